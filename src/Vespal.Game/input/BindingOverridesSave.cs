using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The stored binding overrides of one control scheme, a sub-block of "ConfigSave":
/// int32 version 1, then the overrides of the whole action asset as JSON text (no length of its own).
/// The text holds every scheme, so only the keyboard owner writes and reads it. It also rebinds one
/// logical button of its scheme interactively, swapping keys with a button that used the new one.
/// </summary>
public abstract class BindingOverridesSave
{
    public const int VERSION = 1;
    public const string CancelPath = "<Keyboard>/escape";

    InputRebindingOperation? operation;

    protected BindingOverridesSave(IBindingOverrides overrides, string bindingGroup, string devicePath)
    {
        Overrides = overrides ?? throw new ArgumentNullException(nameof(overrides));
        BindingGroup = bindingGroup;
        DevicePath = devicePath;
    }

    /// <summary>The overrides of the whole asset.</summary>
    public IBindingOverrides Overrides { get; }

    /// <summary>The binding group of the scheme, for example "Keyboard&amp;Mouse".</summary>
    public string BindingGroup { get; }

    /// <summary>The control paths of the scheme's devices start with this, for example "&lt;Keyboard&gt;".</summary>
    public string DevicePath { get; }

    /// <summary>The rebinding that listens now, or null.</summary>
    public InputRebindingOperation? Operation => operation;

    protected abstract bool IsGamepad { get; }

    /// <summary>Control patterns a rebinding never picks.</summary>
    protected abstract string[] ExcludedControls { get; }

    public void Write(BinaryWriter writer)
    {
        writer.Write(VERSION);
        writer.Write(Overrides.SaveOverridesAsJson());
    }

    /// <summary>
    /// Reads the sub-block and applies its overrides (every override present is removed first).
    /// A version of 2 or more is logged, nothing more is read and no override is applied: it
    /// returns false, because the end of the sub-block cannot be found.
    /// </summary>
    public bool Read(BinaryReader reader)
    {
        var version = reader.ReadInt32();
        if (version >= 2)
        {
            Log.Error($"{GetType().Name}: {EngineTexts.UnsupportedVersion(version)}");
            return false;
        }
        Overrides.LoadOverridesFromJson(reader.ReadCheckedString());
        return true;
    }

    /// <summary>Removes the overrides of this scheme.</summary>
    public void Reset() => Overrides.RemoveOverrides(BindingGroup, DevicePath);

    public static bool ShouldResetBinding(InputBinding binding, string bindingGroup, string devicePath) =>
        (binding.Groups ?? "").Contains(bindingGroup, StringComparison.Ordinal)
        || binding.EffectivePath.Contains(devicePath, StringComparison.Ordinal);

    public bool ShouldResetBinding(InputBinding binding) => ShouldResetBinding(binding, BindingGroup, DevicePath);

    /// <summary>The first binding of the scheme that is not a composite, or -1.</summary>
    protected int FindBindingIndex(InputAction? action)
    {
        if (action is null) return -1;
        for (var i = 0; i < action.Bindings.Count; i++)
        {
            var b = action.Bindings[i];
            if (!b.IsComposite && (b.Groups ?? "").Contains(BindingGroup, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The path a binding is compared by: keyboard paths with either-side modifiers as one key.</summary>
    protected abstract string Compared(string path);

    /// <summary>
    /// The first other binding of the scheme in the map that uses <paramref name="path"/>; Submit and
    /// Cancel never count, since they follow Cross and Circle.
    /// </summary>
    protected bool FindConflict(InputActionMap? map, InputAction currentAction, int currentIndex, string? path, out InputAction? other, out int otherIndex)
    {
        other = null;
        otherIndex = -1;
        if (map is null || string.IsNullOrEmpty(path)) return false;
        foreach (var action in map.Actions)
        {
            if (action.Name.Contains("Submit", StringComparison.Ordinal) || action.Name.Contains("Cancel", StringComparison.Ordinal)) continue;
            for (var i = 0; i < action.Bindings.Count; i++)
            {
                if (ReferenceEquals(action, currentAction) && i == currentIndex) continue;
                var b = action.Bindings[i];
                if (b.IsComposite || string.IsNullOrEmpty(b.Groups) || !b.Groups.Contains(BindingGroup, StringComparison.Ordinal)) continue;
                if (Compared(b.EffectivePath) != path) continue;
                other = action;
                otherIndex = i;
                return true;
            }
        }
        return false;
    }

    /// <summary>Rebinds the scheme's binding of a logical button; the four directions rebind their part of "Navigate".</summary>
    public void StartRebind(InputManager.InputType inputType, Action<string>? onComplete, Action<string>? onInvalid, Action? onCancel)
    {
        if (InputManager.Instance?.GetInputAction(inputType, out var part) is not { } action) return;
        var index = part is null ? FindBindingIndex(action)
            : IsGamepad ? InputManager.FindGamepadCompositePartBindingIndex(action, part) : InputManager.FindKeyboardCompositePartBindingIndex(action, part);
        StartRebind(action, index, onComplete, onInvalid, onCancel);
    }

    /// <summary>
    /// Listens for the next control of the scheme and makes it the binding's override. The map is off
    /// and the blocker up while it listens; Escape cancels. A rebinding already listening is dropped
    /// without its callbacks.
    /// </summary>
    public void StartRebind(InputAction action, int index, Action<string>? onComplete, Action<string>? onInvalid, Action? onCancel)
    {
        ArgumentNullException.ThrowIfNull(action);
        operation?.Dispose();
        operation = null;
        if (index < 0 || index >= action.Bindings.Count) return;
        if (action.Map.Asset.System is not { } system)
        {
            Log.Error($"{action} belongs to no input system; it cannot be rebound.");
            return;
        }
        var map = action.Map;
        var wasEnabled = action.Enabled;
        map.Disable();
        Blocker?.Enable();
        var binding = action.Bindings[index];
        var state = new RebindState(action, index, map, InputIconManager.NormalizeKeyboardPath(binding.EffectivePath), binding.OverridePath, wasEnabled,
            onComplete, onInvalid, onCancel);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "rebind target: action={0}, index={1}, name={2}, path={3}, groups={4}",
            action.Name, index, binding.Name, binding.Path, binding.Groups));
        var op = system.Rebind(action, index).WithBindingGroup(BindingGroup);
        foreach (var excluded in ExcludedControls) op.WithControlsExcluding(excluded);
        operation = op.WithControlsHavingToMatchPath(DevicePath)
            .WithCancelingThrough(CancelPath)
            .OnComplete(o => Completed(o, state))
            .OnCancel(o => Canceled(o, state))
            .Start();
    }

    sealed record RebindState(InputAction Action, int Index, InputActionMap Map, string OldNormalized, string? OriginalOverridePath, bool WasEnabled,
        Action<string>? OnComplete, Action<string>? OnInvalid, Action? OnCancel);

    void Completed(InputRebindingOperation op, RebindState s)
    {
        op.Dispose();
        if (ReferenceEquals(operation, op)) operation = null;
        var binding = s.Action.Bindings[s.Index];
        var picked = binding.EffectivePath;
        var compared = Compared(picked);
        if (!IsGamepad && compared != picked) s.Action.ApplyBindingOverride(s.Index, compared);
        if (!Accepts(compared))
        {
            // Refused: the old binding comes back and we listen again. The map stays off meanwhile,
            // or the next key would both act in the interface and be captured.
            s.Action.ApplyBindingOverride(s.Index, s.OriginalOverridePath);
            s.OnInvalid?.Invoke(compared);
            Blocker?.Disable();
            StartRebind(s.Action, s.Index, s.OnComplete, s.OnInvalid, s.OnCancel);
            return;
        }
        InputAction? conflict = null;
        if (FindConflict(s.Map, s.Action, s.Index, compared, out var other, out var otherIndex) && s.OldNormalized.Length > 0)
        {
            if (IsGamepad) other!.Disable();
            other!.ApplyBindingOverride(otherIndex, s.OldNormalized);
            conflict = other;
        }
        s.OnComplete?.Invoke(s.Action.GetBindingDisplayString(s.Index));
        InputManager.SyncSubmitWithCross(s.Map, IsGamepad);
        InputManager.SyncCancelWithCircle(s.Map, IsGamepad);
        EnableNextFrame(s.Map, s.WasEnabled ? s.Action : null, conflict);
        Blocker?.Disable();
    }

    void Canceled(InputRebindingOperation op, RebindState s)
    {
        op.Dispose();
        if (ReferenceEquals(operation, op)) operation = null;
        EnableNextFrame(s.Map, s.WasEnabled ? s.Action : null, null);
        Blocker?.Disable();
        s.OnCancel?.Invoke();
    }

    /// <summary>Whether the scheme can show and use the control (a key with an icon, a pad control with a logical button).</summary>
    protected abstract bool Accepts(string path);

    void EnableNextFrame(InputActionMap map, InputAction? action, InputAction? otherAction)
    {
        if (InputManager.Instance is { } input) input.StartRoutine(ActionEnableNextFrame(map, action, otherAction));
        else Enable(map, action, otherAction);
    }

    /// <summary>Waits a frame (the key that ended the rebinding must not act), then turns the map back on.</summary>
    public IEnumerator ActionEnableNextFrame(InputActionMap map, InputAction? action, InputAction? otherAction)
    {
        yield return null;
        // A rebinding that started in that frame keeps the map off.
        if (operation is not null) yield break;
        Enable(map, action, otherAction);
    }

    static void Enable(InputActionMap map, InputAction? action, InputAction? otherAction)
    {
        map.Enable();
        action?.Enable();
        otherAction?.Enable();
    }

    static CanvasBlocker? Blocker => SystemUIManager.Instance?.CanvasBlocker;
}
