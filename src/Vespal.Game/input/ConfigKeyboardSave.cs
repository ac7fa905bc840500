/*
 * Gives the shared rebinding code its keyboard rules: which bindings belong to the scheme, and how
 * a picked key is compared and accepted.
 */
using Vespal.Engine.Input;

namespace Vespal.Game;

/// <summary>The keyboard and mouse binding overrides; it writes and reads the overrides sub-block of "ConfigSave".</summary>
public sealed class ConfigKeyboardSave(IBindingOverrides overrides)
    : BindingOverridesSave(overrides, KeyboardBindingGroup, KeyboardDevicePath)
{
    public const string KeyboardBindingGroup = "Keyboard&Mouse";
    public const string KeyboardDevicePath = "<Keyboard>";

    protected override bool IsGamepad => false;
    protected override string[] ExcludedControls { get; } = ["Mouse"];

    public int FindKeyboardBindingIndex(InputAction? action) => FindBindingIndex(action);

    /// <summary>
    /// The path must already be normalized, because the search normalizes only the bindings it
    /// compares with it.
    /// </summary>
    public bool FindKeyboardConflict(InputActionMap? map, InputAction action, int index, string? path, out InputAction? other, out int otherIndex) =>
        FindConflict(map, action, index, path, out other, out otherIndex);

    protected override string Compared(string path) => InputIconManager.NormalizeKeyboardPath(path);

    /// <summary>
    /// A key without an icon type is refused; the rebinding then restores the old override and
    /// listens again.
    /// </summary>
    protected override bool Accepts(string path) => InputIconManager.KeyboardKeyFromEffectivePath(path) != InputIconManager.KeyboardKeyIconType.None;
}
