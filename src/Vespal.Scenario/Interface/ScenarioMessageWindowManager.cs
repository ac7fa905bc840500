using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The message windows below the engine's object (found also when inactive). The engine writes
/// each page into <see cref="CurrentWindow"/>; <see cref="Open"/> and <see cref="Close"/> show and
/// hide the windows.
/// </summary>
public class ScenarioMessageWindowManager : ScenarioEngineComponent
{
    readonly List<ScenarioMessageWindow> windows = [];
    int foundAt = -1;
    ScenarioMessageWindow? current;

    /// <summary>Every message window below the engine's object, inactive ones included, in tree order.</summary>
    public IReadOnlyList<ScenarioMessageWindow> Windows
    {
        get
        {
            if (foundAt != World.HierarchyVersion)
            {
                windows.Clear();
                var root = Engine?.Owner ?? Owner;
                root.GetComponentsInChildren(includeInactive: true, windows);
                foundAt = World.HierarchyVersion;
            }
            return windows;
        }
    }

    /// <summary>The window pages go to: the one chosen, else the first.</summary>
    public ScenarioMessageWindow? CurrentWindow
    {
        get
        {
            if (current is { IsAlive: true }) return current;
            var all = Windows;
            return all.Count > 0 ? all[0] : null;
        }
    }

    public bool IsShow { get; private set; }

    /// <summary>Makes the window of that object name the current one; false when there is none.</summary>
    public bool ChangeCurrentWindow(string name)
    {
        foreach (var window in Windows)
        {
            if (window.Name != name) continue;
            var old = CurrentWindow;
            current = window;
            if (IsShow && old != window)
            {
                SetShown(old, false);
                SetShown(window, true);
            }
            return true;
        }
        Log.Warning($"There is no message window named \"{name}\".");
        return false;
    }

    /// <summary>Shows the current window.</summary>
    public virtual void Open()
    {
        IsShow = true;
        SetShown(CurrentWindow, true);
    }

    /// <summary>Hides every window.</summary>
    public virtual void Close()
    {
        IsShow = false;
        foreach (var window in Windows) SetShown(window, false);
    }

    void SetShown(ScenarioMessageWindow? window, bool shown)
    {
        // A window that shares an object with the engine or this manager is shown by the flag alone.
        if (window is null || window.Owner == Owner || window.Owner == Engine?.Owner) return;
        window.Owner.SetActive(shown);
    }
}
