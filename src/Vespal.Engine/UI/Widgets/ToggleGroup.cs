namespace Vespal.Engine.UI;

/// <summary>Toggles of which at most one is on; with <see cref="AllowSwitchOff"/> off, one always is once any was.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> toggles = [];

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public Toggle? FirstActiveToggle() => toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>Switches every toggle off, ignoring <see cref="AllowSwitchOff"/>.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
                if (notify) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>A toggle turned on: the others go off.</summary>
    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == toggle || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>With switching off not allowed, one toggle is on from the first frame: the first that is, or the first.</summary>
    protected override void OnStart()
    {
        if (AllowSwitchOff || toggles.Count == 0) return;
        var on = FirstActiveToggle();
        if (on is null) toggles[0].IsOn = true;
        else NotifyToggleOn(on, notify: true);
    }
}
