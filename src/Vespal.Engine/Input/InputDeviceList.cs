using System.Collections;

namespace Vespal.Engine.Input;

public enum InputDeviceChange { Added, Removed }

/// <summary>
/// The devices in the order they were added. Device sources add and remove them during the input
/// step; everyone else reads.
/// </summary>
public sealed class InputDeviceList : IReadOnlyList<InputDevice>
{
    readonly List<InputDevice> devices = [];
    int nextId = 1;

    /// <summary>Goes up with every add and remove, so bindings know when to look their controls up again.</summary>
    public int Version { get; private set; }

    /// <summary>Raised inside the input step, right after the list changed.</summary>
    public event Action<InputDevice, InputDeviceChange>? Changed;

    public int Count => devices.Count;
    public InputDevice this[int index] => devices[index];

    public Keyboard? Keyboard => First<Keyboard>();
    public Mouse? Mouse => First<Mouse>();

    /// <summary>The first touchscreen; null when the platform reports none.</summary>
    public Touchscreen? Touchscreen => First<Touchscreen>();

    /// <summary>The pad used or connected last; null without one.</summary>
    public Gamepad? CurrentGamepad { get; private set; }

    public IEnumerable<Gamepad> Gamepads => devices.OfType<Gamepad>();

    public void Add(InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (device.IsAdded) throw new InvalidOperationException($"{device} is in a device list already.");
        device.DeviceId = nextId++;
        device.IsAdded = true;
        devices.Add(device);
        Version++;
        if (device is Gamepad pad) CurrentGamepad = pad;
        Changed?.Invoke(device, InputDeviceChange.Added);
    }

    public bool Remove(InputDevice device)
    {
        if (!devices.Remove(device)) return false;
        device.IsAdded = false;
        Version++;
        if (ReferenceEquals(device, CurrentGamepad)) CurrentGamepad = devices.OfType<Gamepad>().LastOrDefault();
        Changed?.Invoke(device, InputDeviceChange.Removed);
        return true;
    }

    internal void NoteUsed(Gamepad pad) => CurrentGamepad = pad;

    T? First<T>() where T : InputDevice
    {
        foreach (var d in devices)
            if (d is T t) return t;
        return null;
    }

    public IEnumerator<InputDevice> GetEnumerator() => devices.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
