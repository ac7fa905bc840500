/*
 * Evaluates one named action: it samples the bound controls, detects presses, changes and
 * releases, and raises Performed and Canceled. Evaluate is the per-step entry point and does
 * nothing while the action is disabled. It calls Sample, which has Resolve refresh the cached
 * controls if needed and then picks the strongest binding; the result is compared with the state
 * left by the previous step, and Fire reports the difference. Enable and Disable reset that same
 * state, and override changes only mark the cache stale, so they take effect at the next sample.
 */
using System.Numerics;

namespace Vespal.Engine.Input;

public enum InputActionType
{
    /// <summary>Performs once when its strongest control crosses the press point; cancels on release.</summary>
    Button,

    /// <summary>A Vector2 that performs on every change while non-zero and cancels on returning to zero.</summary>
    Value,
}

/// <summary>
/// A named action of a map with its bindings. It acts only while enabled and only once its asset
/// belongs to an <see cref="InputSystem"/>, whose input step evaluates it.
/// </summary>
public sealed class InputAction
{
    public const string ButtonControlType = "Button";
    public const string Vector2ControlType = "Vector2";

    readonly InputBinding[] bindings;
    /// <summary>
    /// Runs parallel to the bindings, as does the parts array: entry i holds the controls that
    /// binding i currently matches.
    /// </summary>
    readonly List<InputControl>[] resolved;
    readonly CompositePart[] parts;
    int resolvedDevicesVersion = -1;
    /// <summary>
    /// Forces the first Resolve and the one after an override change; device changes are noticed
    /// through the version number instead.
    /// </summary>
    bool resolveDirty = true;

    bool pressed;
    /// <summary>
    /// Set when a button action is enabled with its control already held; blocks presses until the
    /// actuation falls below the press point.
    /// </summary>
    bool waitForRelease;
    bool inProgress;
    float actuation;
    Vector2 value;
    /// <summary>
    /// Here -1 means no press so far. The frame is kept instead of a flag, so WasPressedThisFrame
    /// lapses by itself when the frame count moves on.
    /// </summary>
    long pressedFrame = -1;
    long releasedFrame = -1;

    internal InputAction(string name, InputActionType type, IReadOnlyList<InputBinding> bindings)
    {
        Name = name;
        Type = type;
        this.bindings = [.. bindings];
        resolved = new List<InputControl>[this.bindings.Length];
        parts = new CompositePart[this.bindings.Length];
        for (var i = 0; i < this.bindings.Length; i++)
        {
            var binding = this.bindings[i];
            // Links the binding back to this action and its position, which override loading uses
            // to address it. A binding object can therefore belong to only one action.
            binding.Action = this;
            binding.Index = i;
            resolved[i] = [];
            if (binding.IsPartOfComposite) parts[i] = CompositeParts.Of(binding.Name);
        }
    }

    public string Name { get; }

    public InputActionMap Map { get; internal set; } = null!;

    /// <summary>"Map/Action", as the overrides JSON names it.</summary>
    public string FullName => $"{Map.Name}/{Name}";

    public InputActionType Type { get; }

    /// <summary>"Button" for button actions, "Vector2" for value actions.</summary>
    public string ExpectedControlType => Type == InputActionType.Button ? ButtonControlType : Vector2ControlType;

    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool Enabled { get; private set; }

    /// <summary>The control that drove the last performed callback.</summary>
    public InputControl? ActiveControl { get; private set; }

    public event Action<InputActionContext>? Performed;

    public event Action<InputActionContext>? Canceled;

    /// <summary>A button action's actuation now (0 to 1); 0 while disabled.</summary>
    public float ReadValue() => Type == InputActionType.Button ? actuation : value.Length();

    /// <summary>A value action's vector now; (0,0) while disabled and once it was cancelled.</summary>
    public Vector2 ReadVector2() => value;

    public bool IsPressed => Type == InputActionType.Button ? pressed : inProgress;

    public bool WasPressedThisFrame => Frame is { } f && pressedFrame == f;

    public bool WasReleasedThisFrame => Frame is { } f && releasedFrame == f;

    /// <summary>
    /// Null until the map, its asset and the asset's system are all connected; until then Sample
    /// reports no input and the frame queries return false.
    /// </summary>
    InputSystem? System => Map?.Asset?.System;

    long? Frame => System?.FrameCount;

    /// <summary>
    /// Starts listening. Does nothing when enabled already. A control held at this moment does not
    /// perform until it is released and pressed again, so a key that opened a screen or finished
    /// a rebinding does not act twice.
    /// </summary>
    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        Sample(out var a, out var v, out _);
        pressed = false;
        inProgress = false;
        waitForRelease = a >= InputControl.DefaultPressPoint;
        actuation = Type == InputActionType.Button ? a : 0f;
        // Storing the current vector makes Evaluate see no change. A stick held at (0, 1) stays
        // silent until it moves; if it goes straight back to zero, no Canceled follows, because
        // inProgress is false.
        value = Type == InputActionType.Value ? v : default;
    }

    /// <summary>Stops listening. An action held at this moment is cancelled first, to the callbacks subscribed now.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        // Read before the fields are cleared. Clearing them ahead of the callback means a handler
        // already sees the action as released and disabled.
        var wasActive = pressed || inProgress;
        pressed = inProgress = waitForRelease = false;
        actuation = 0f;
        value = default;
        if (!wasActive) return;
        releasedFrame = Frame ?? -1;
        Fire(Canceled, InputActionPhase.Canceled, ActiveControl);
    }

    /// <summary>Overrides a binding's path; a null path removes the override.</summary>
    public void ApplyBindingOverride(int bindingIndex, string? path, string? interactions = null, string? processors = null)
    {
        var binding = BindingAt(bindingIndex);
        if (path is null)
        {
            RemoveBindingOverride(bindingIndex);
            return;
        }
        // A composite reads no control itself, only through the parts that follow it, so a path
        // set here would have no effect.
        if (binding.IsComposite)
        {
            Log.Warning($"Binding {bindingIndex} of {FullName} is a composite; override its parts instead.");
            return;
        }
        binding.OverridePath = path;
        binding.OverrideInteractions = interactions;
        binding.OverrideProcessors = processors;
        // The press state is left alone: if the old control was held and the new one is not, the
        // next Evaluate cancels the action.
        resolveDirty = true;
    }

    public void RemoveBindingOverride(int bindingIndex)
    {
        var binding = BindingAt(bindingIndex);
        if (!binding.HasOverride) return;
        binding.OverridePath = binding.OverrideInteractions = binding.OverrideProcessors = null;
        resolveDirty = true;
    }

    public void RemoveAllBindingOverrides()
    {
        for (var i = 0; i < bindings.Length; i++) RemoveBindingOverride(i);
    }

    public string GetBindingDisplayString(int bindingIndex) => BindingAt(bindingIndex).ToDisplayString();

    InputBinding BindingAt(int index) =>
        (uint)index < (uint)bindings.Length
            ? bindings[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"{FullName} has {bindings.Length} bindings.");

    internal void Evaluate(long frame)
    {
        if (!Enabled) return;
        Sample(out var a, out var v, out var control);
        if (Type == InputActionType.Button)
        {
            actuation = a;
            if (pressed)
            {
                // Press and release share one threshold. A call handles at most one transition, so
                // a release and a new press need separate steps.
                if (a >= InputControl.DefaultPressPoint) return;
                pressed = false;
                releasedFrame = frame;
                Fire(Canceled, InputActionPhase.Canceled, ActiveControl);
            }
            else if (waitForRelease)
            {
                if (a < InputControl.DefaultPressPoint) waitForRelease = false;
            }
            else if (a >= InputControl.DefaultPressPoint)
            {
                pressed = true;
                pressedFrame = frame;
                ActiveControl = control;
                // State is updated before the callback, so a handler may call Disable, which then
                // finds the action pressed and raises Canceled.
                Fire(Performed, InputActionPhase.Performed, control);
            }
            return;
        }

        // An exact comparison: a steady stick raises nothing, and the smallest movement raises
        // Performed again.
        if (v == value) return;
        value = v;
        if (v != Vector2.Zero)
        {
            // Only the move away from zero counts as the press; later changes perform without
            // renewing the frame.
            if (!inProgress) pressedFrame = frame;
            inProgress = true;
            ActiveControl = control;
            Fire(Performed, InputActionPhase.Performed, control);
        }
        else if (inProgress)
        {
            inProgress = false;
            releasedFrame = frame;
            Fire(Canceled, InputActionPhase.Canceled, ActiveControl);
        }
    }

    /// <summary>The strongest binding now: its actuation, its vector (value actions) and its control.</summary>
    void Sample(out float best, out Vector2 bestVector, out InputControl? bestControl)
    {
        // Candidates must be strictly greater than the best so far, so on a tie the earlier
        // binding wins and a zero reading never supplies a control.
        best = 0f;
        bestVector = default;
        bestControl = null;
        if (System is not { } system) return;
        Resolve(system.Devices);

        for (var i = 0; i < bindings.Length; i++)
        {
            var binding = bindings[i];
            if (binding.IsComposite)
            {
                float up = 0, down = 0, left = 0, right = 0, strongest = 0;
                InputControl? strongestControl = null;
                // The parts of a composite are the unbroken run of part bindings right after it,
                // so the order of the bindings matters.
                var j = i + 1;
                for (; j < bindings.Length && bindings[j].IsPartOfComposite; j++)
                {
                    var a = Strongest(resolved[j], out var c);
                    if (a > strongest) { strongest = a; strongestControl = c; }
                    switch (parts[j])
                    {
                        case CompositePart.Up: up = MathF.Max(up, a); break;
                        case CompositePart.Down: down = MathF.Max(down, a); break;
                        case CompositePart.Left: left = MathF.Max(left, a); break;
                        case CompositePart.Right: right = MathF.Max(right, a); break;
                    }
                }
                var v = new Vector2(right - left, up - down);
                var length = v.Length();
                // Keeps diagonals no stronger than a single direction: up and right at 1 give (1,
                // 1), length about 1.41, scaled to about (0.71, 0.71). Opposite directions held
                // equally cancel to zero.
                if (length > 1f) { v /= length; length = 1f; }
                if (length > best) { best = length; bestVector = v; bestControl = strongestControl; }
                // Leaves i on the last part so that the loop's increment reaches the next binding:
                // a composite at 0 with four parts ends with j = 5 and i = 4.
                i = j - 1;
                continue;
            }
            if (binding.IsPartOfComposite) continue;
            foreach (var control in resolved[i])
            {
                if (Type == InputActionType.Value)
                {
                    // A value action takes whole vectors only; a single button can contribute
                    // solely as a composite part.
                    if (control is not Vector2Control vc) continue;
                    var v = vc.ReadValue();
                    var length = v.Length();
                    if (length > best) { best = length; bestVector = v; bestControl = control; }
                }
                else
                {
                    var a = MathF.Min(1f, control.Actuation);
                    if (a > best) { best = a; bestControl = control; }
                }
            }
        }
    }

    /// <summary>
    /// Gives 0 and a null control when the list is empty or nothing is actuated, so an unmatched
    /// part adds nothing to its composite.
    /// </summary>
    static float Strongest(List<InputControl> controls, out InputControl? strongest)
    {
        var best = 0f;
        strongest = null;
        foreach (var c in controls)
        {
            var a = MathF.Min(1f, c.Actuation);
            if (a > best) { best = a; strongest = c; }
        }
        return best;
    }

    void Resolve(InputDeviceList devices)
    {
        // Path matching runs only after an override change or a new device list version; otherwise
        // the cached lists serve every sample.
        if (!resolveDirty && resolvedDevicesVersion == devices.Version) return;
        for (var i = 0; i < bindings.Length; i++)
        {
            resolved[i].Clear();
            if (!bindings[i].IsComposite) InputControlPaths.Resolve(bindings[i].EffectivePath, devices, resolved[i]);
        }
        resolvedDevicesVersion = devices.Version;
        resolveDirty = false;
    }

    void Fire(Action<InputActionContext>? handlers, InputActionPhase phase, InputControl? control)
    {
        if (handlers is null) return;
        var context = new InputActionContext(this, phase, control);
        // Handlers are called one by one so that an exception in one is logged and the rest still
        // run. The list is fixed at this point, so subscribing or unsubscribing inside a handler
        // counts from the next event.
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<InputActionContext>)handler)(context); }
            catch (Exception e) { Log.Error($"A {phase} callback of {FullName} failed: {e}", this); }
        }
    }

    public override string ToString() => Map is null ? Name : FullName;
}
