namespace Vespal.Engine.Input;

/// <summary>
/// Where devices come from: the desktop host's poller or a scripted source in tests. Called once
/// at the start of every input step to add or remove devices and write their state for this frame.
/// </summary>
public interface IInputDeviceSource
{
    void Poll(InputDeviceList devices);
}
