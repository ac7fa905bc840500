namespace Vespal.Game;

/// <summary>The keyboard and mouse binding overrides; it writes and reads the overrides sub-block of "ConfigSave".</summary>
public sealed class ConfigKeyboardSave(IBindingOverrides overrides)
    : BindingOverridesSave(overrides, KeyboardBindingGroup, KeyboardDevicePath)
{
    public const string KeyboardBindingGroup = "Keyboard&Mouse";
    public const string KeyboardDevicePath = "<Keyboard>";
}
