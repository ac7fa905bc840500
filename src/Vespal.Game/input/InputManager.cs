namespace Vespal.Game;

/// <summary>
/// The stack of input layers: the top layer decides what each logical button does. This holds
/// the layers; binding them to the devices is the input layer's.
/// </summary>
public sealed class InputManager : SingletonComponent<InputManager>
{
    public enum InputType
    {
        Circle = 0, Cross = 1, Square = 2, Triangle = 3, L1 = 4, L2 = 5, L3 = 6, R1 = 7, R2 = 8, R3 = 9,
        Left = 10, Right = 11, Up = 12, Down = 13, Start = 14, Select = 15, RStick = 16,
        LStickLeft = 17, LStickRight = 18, LStickUp = 19, LStickDown = 20,
        RStickLeft = 21, RStickRight = 22, RStickUp = 23, RStickDown = 24, None = 25,
    }

    /// <summary>What a button does in a layer: nothing, the layer's own action, or the action of the layer below.</summary>
    public enum KeyInputParam { Block = 0, Override = 1, Handover = 2 }

    /// <summary>Which input module a layer uses.</summary>
    public enum ModuleType { Default = 0 }

    /// <summary>How one logical button behaves in one layer.</summary>
    public sealed class InputSettingsKey
    {
        public InputType InputType { get; private init; }
        public string Text { get; private init; } = "";
        public KeyInputParam Param { get; private init; }
        public Action? OnClick { get; private init; }
        public Action? OnRelease { get; private init; }
        public bool IsRightClick { get; private init; }

        public static InputSettingsKey Create(InputType inputType, string text, KeyInputParam param, Action? onClick = null,
            Action? onRelease = null, bool isRightClick = false) =>
            new() { InputType = inputType, Text = text ?? "", Param = param, OnClick = onClick, OnRelease = onRelease, IsRightClick = isRightClick };
    }

    /// <summary>One input layer: an entry for every logical button.</summary>
    public sealed class InputSettings
    {
        readonly Dictionary<InputType, InputSettingsKey> keys = [];

        public ModuleType ModuleType { get; private init; }
        public KeyInputParam DefaultParam { get; private init; }
        public bool ShowMobileToolbar { get; private init; }

        /// <summary>The entry of a button: the given one, else one with the layer's default behaviour.</summary>
        public InputSettingsKey this[InputType type] =>
            keys.TryGetValue(type, out var key) ? key : InputSettingsKey.Create(type, "", DefaultParam);

        public static InputSettings Create(IEnumerable<InputSettingsKey>? data, ModuleType moduleType, KeyInputParam defaultParam, bool showMobileToolbar)
        {
            var settings = new InputSettings { ModuleType = moduleType, DefaultParam = defaultParam, ShowMobileToolbar = showMobileToolbar };
            foreach (var key in data ?? []) settings.keys[key.InputType] = key;
            return settings;
        }
    }

    readonly List<InputSettings> stack = [];

    public int Count => stack.Count;

    public InputSettings? Top => stack.Count > 0 ? stack[^1] : null;

    public void PushSettings(InputSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        stack.Add(settings);
    }

    public void PopSettings()
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
    }

    /// <summary>Empties the stack (loading a save does).</summary>
    public void ResetKeyActions() => stack.Clear();
}
