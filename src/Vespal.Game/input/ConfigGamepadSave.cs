using Vespal.Engine.Input;

namespace Vespal.Game;

/// <summary>The gamepad binding overrides. The keyboard owner stores the text of every scheme, so this one is only reset and rebinds.</summary>
public sealed class ConfigGamepadSave(IBindingOverrides overrides)
    : BindingOverridesSave(overrides, GamepadBindingGroup, GamepadDevicePath)
{
    public const string GamepadBindingGroup = "Gamepad";
    public const string GamepadDevicePath = "<Gamepad>";

    protected override bool IsGamepad => true;
    protected override string[] ExcludedControls { get; } = ["<Gamepad>/dpad", "<Gamepad>/leftStick", "Mouse"];

    public int FindGamepadBindingIndex(InputAction? action) => FindBindingIndex(action);

    public bool FindGamepadConflict(InputActionMap? map, InputAction action, int index, string? path, out InputAction? other, out int otherIndex) =>
        FindConflict(map, action, index, path, out other, out otherIndex);

    protected override string Compared(string path) => path;

    protected override bool Accepts(string path) => InputIconManager.GamepadFromEffectivePath(path) is not null;
}
