namespace Vespal.Engine.Input;

/// <summary>
/// The input service: devices from one source, the action assets, the raw-event hook, rebinding
/// and the cursor state. A world calls <see cref="Update"/> once per frame in its input phase.
/// </summary>
public sealed class InputSystem
{
    readonly IInputDeviceSource source;
    readonly List<InputActionAsset> assets = [];
    readonly List<InputDevice> changed = [];
    readonly List<InputRebindingOperation> rebindings = [];
    readonly List<InputRebindingOperation> rebindingsThisFrame = [];

    public InputSystem(IInputDeviceSource source)
    {
        this.source = source;
    }

    public InputDeviceList Devices { get; } = new();

    /// <summary>Input steps run so far; "this frame" means the latest of them.</summary>
    public long FrameCount { get; private set; }

    public IReadOnlyList<InputActionAsset> Assets => assets;

    /// <summary>
    /// Raw events: during each input step, one state event per device whose state changed, before
    /// any action callback. A mouse's delta in the event is the whole movement of that frame.
    /// </summary>
    public event Action<InputStateEvent, InputDevice>? RawEvent;

    /// <summary>Whether the host shows the pointer. The host applies it each frame.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Whether the host confines and hides the pointer for relative movement.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Lets this system evaluate the asset's actions. An asset belongs to one system.</summary>
    public void AddAsset(InputActionAsset asset)
    {
        if (asset.System == this) return;
        if (asset.System is not null) throw new InvalidOperationException($"{asset} belongs to another input system.");
        asset.System = this;
        assets.Add(asset);
    }

    public void RemoveAsset(InputActionAsset asset)
    {
        if (asset.System != this) return;
        asset.Disable();
        assets.Remove(asset);
        asset.System = null;
    }

    /// <summary>Prepares an interactive rebinding of one binding; configure it, then Start it.</summary>
    public InputRebindingOperation Rebind(InputAction action, int bindingIndex) => new(this, action, bindingIndex);

    /// <summary>The input step: poll devices, run the raw-event hook and rebindings, then action callbacks.</summary>
    public void Update()
    {
        FrameCount++;
        source.Poll(Devices);

        changed.Clear();
        foreach (var device in Devices)
            if (device.Commit()) changed.Add(device);

        foreach (var device in changed)
            if (device is Gamepad pad) Devices.NoteUsed(pad);

        if (RawEvent is { } hook && changed.Count > 0) RunHook(hook);

        if (rebindings.Count > 0)
        {
            rebindingsThisFrame.Clear();
            rebindingsThisFrame.AddRange(rebindings);
            foreach (var op in rebindingsThisFrame) op.Process(changed);
        }

        // Index loops: a callback may enable, disable or add actions while we walk them.
        for (var a = 0; a < assets.Count; a++)
        {
            var maps = assets[a].Maps;
            for (var m = 0; m < maps.Count; m++)
            {
                var actions = maps[m].Actions;
                for (var i = 0; i < actions.Count; i++) actions[i].Evaluate(FrameCount);
            }
        }
    }

    void RunHook(Action<InputStateEvent, InputDevice> hook)
    {
        var handlers = hook.GetInvocationList();
        foreach (var device in changed)
        {
            var e = new InputStateEvent(device, FrameCount, device.CurrentStateArray);
            foreach (var handler in handlers)
            {
                try { ((Action<InputStateEvent, InputDevice>)handler)(e, device); }
                catch (Exception ex) { Log.Error($"A raw input event handler failed: {ex}", device); }
            }
        }
    }

    internal void AddRebinding(InputRebindingOperation op)
    {
        if (!rebindings.Contains(op)) rebindings.Add(op);
    }

    internal void RemoveRebinding(InputRebindingOperation op) => rebindings.Remove(op);
}
