namespace Vespal.Engine.Input;

/// <summary>
/// Listens for the next control the player presses and makes it the override of one binding.
/// Configure, then <see cref="Start"/>; it runs in the input step of every later frame until it
/// completes, is cancelled or is disposed. Dispose stops it without calling anything.
/// </summary>
public sealed class InputRebindingOperation : IDisposable
{
    readonly InputSystem system;
    readonly List<string> excluded = [];
    readonly List<string> mustMatch = [];
    readonly List<string> cancelPaths = [];
    Action<InputRebindingOperation>? onComplete;
    Action<InputRebindingOperation>? onCancel;

    internal InputRebindingOperation(InputSystem system, InputAction action, int bindingIndex)
    {
        if ((uint)bindingIndex >= (uint)action.Bindings.Count)
            throw new ArgumentOutOfRangeException(nameof(bindingIndex), bindingIndex, $"{action} has {action.Bindings.Count} bindings.");
        this.system = system;
        Action = action;
        BindingIndex = bindingIndex;
    }

    public InputAction Action { get; }
    public int BindingIndex { get; }
    public InputBinding Binding => Action.Bindings[BindingIndex];

    /// <summary>
    /// The binding group the new control is for. Its "&amp;"-separated words name the device kinds
    /// it may come from: "Keyboard&amp;Mouse" takes keyboard and mouse, "Gamepad" pads.
    /// </summary>
    public string? BindingGroup { get; private set; }

    public bool IsStarted { get; private set; }
    public bool IsCompleted { get; private set; }
    public bool IsCanceled { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>The control that completed the rebinding.</summary>
    public InputControl? SelectedControl { get; private set; }

    public InputRebindingOperation WithBindingGroup(string group) { BindingGroup = group; return this; }

    /// <summary>Never picks controls the pattern covers: "Mouse" for any mouse control, "&lt;Gamepad&gt;/dpad" for the d-pad and its parts.</summary>
    public InputRebindingOperation WithControlsExcluding(string pattern) { excluded.Add(pattern); return this; }

    /// <summary>Only picks controls one of these patterns covers, such as "&lt;Keyboard&gt;".</summary>
    public InputRebindingOperation WithControlsHavingToMatchPath(string pattern) { mustMatch.Add(pattern); return this; }

    /// <summary>A press of this control cancels, whatever devices the rebinding is for.</summary>
    public InputRebindingOperation WithCancelingThrough(string path) { cancelPaths.Add(path); return this; }

    public InputRebindingOperation OnComplete(Action<InputRebindingOperation> callback) { onComplete = callback; return this; }

    public InputRebindingOperation OnCancel(Action<InputRebindingOperation> callback) { onCancel = callback; return this; }

    public InputRebindingOperation Start()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (IsStarted) return this;
        IsStarted = true;
        system.AddRebinding(this);
        return this;
    }

    /// <summary>Ends a started rebinding as if the cancel control was pressed.</summary>
    public void Cancel()
    {
        if (!IsListening) return;
        Finish(canceled: true);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        system.RemoveRebinding(this);
    }

    bool IsListening => IsStarted && !IsCompleted && !IsCanceled && !IsDisposed;

    /// <summary>One input step: a cancel press wins over a candidate in the same frame.</summary>
    internal void Process(IReadOnlyList<InputDevice> changed)
    {
        if (!IsListening) return;
        foreach (var device in changed)
            foreach (var control in device.Controls)
                if (control.WasPressedThisFrame && cancelPaths.Any(p => InputControlPaths.Covers(p, control)))
                {
                    Finish(canceled: true);
                    return;
                }

        foreach (var device in changed)
        {
            if (!GroupAllows(device)) continue;
            foreach (var control in device.Controls)
            {
                if (control is not ButtonControl || control.IsSynthetic || !control.WasPressedThisFrame) continue;
                if (mustMatch.Count > 0 && !mustMatch.Any(p => InputControlPaths.Covers(p, control))) continue;
                if (excluded.Any(p => InputControlPaths.Covers(p, control))) continue;
                SelectedControl = control;
                // The override is in place before anyone hears of the completion.
                Action.ApplyBindingOverride(BindingIndex, control.Path);
                Finish(canceled: false);
                return;
            }
        }
    }

    bool GroupAllows(InputDevice device)
    {
        if (string.IsNullOrEmpty(BindingGroup)) return true;
        var kinds = BindingGroup.Split('&', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var known = kinds.Where(k => Enum.TryParse<InputDeviceKind>(k, ignoreCase: true, out _)).ToArray();
        // A group that names no device kind restricts nothing.
        return known.Length == 0 || known.Any(k => InputControlPaths.TagMatches(k, device));
    }

    void Finish(bool canceled)
    {
        if (canceled) IsCanceled = true; else IsCompleted = true;
        system.RemoveRebinding(this);
        var callback = canceled ? onCancel : onComplete;
        try { callback?.Invoke(this); }
        catch (Exception e) { Log.Error($"A rebinding {(canceled ? "cancel" : "complete")} callback of {Action} failed: {e}", Action); }
    }
}
