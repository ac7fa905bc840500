namespace Vespal.Game;

/// <summary>The gamepad binding overrides. The keyboard owner stores the text of every scheme, so this one is only reset.</summary>
public sealed class ConfigGamepadSave(IBindingOverrides overrides)
    : BindingOverridesSave(overrides, GamepadBindingGroup, GamepadDevicePath)
{
    public const string GamepadBindingGroup = "Gamepad";
    public const string GamepadDevicePath = "<Gamepad>";
}
