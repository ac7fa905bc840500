using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// Turns the "UI" action map into the game's logical buttons and decides, through a stack of input
/// layers, what each button does: only the top layer is live. Every screen that takes input pushes a
/// layer when it opens. Around the stack it keeps each layer's widget to focus again, lets the
/// key-help bar press a button for the player, and answers the binding questions of rebinding.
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

    /// <summary>What a button does in a layer: nothing, the layer's own callbacks, or those of the layer below.</summary>
    public enum KeyInputParam { Block = 0, Override = 1, Handover = 2 }

    public enum InputModuleType { Default = 0, RStick = 1 }

    public const string ActionMapName = "UI";
    public const string KeyboardScheme = "Keyboard&Mouse";
    public const string GamepadScheme = "Gamepad";

    /// <summary>Stored in every layer but never bound or shown.</summary>
    public static readonly InputType[] ignoreInputTypes =
    [
        InputType.None, InputType.LStickLeft, InputType.LStickRight, InputType.LStickUp, InputType.LStickDown,
        InputType.RStickLeft, InputType.RStickRight, InputType.RStickUp, InputType.RStickDown,
    ];

    static readonly InputType[] AllTypes = [.. Enum.GetValues<InputType>().Where(t => t != InputType.None).Order()];

    /// <summary>One logical button in one layer.</summary>
    public sealed class InputSettingsKey
    {
        public InputType inputType;
        public string? text;
        public KeyInputParam param;
        public Action<InputSettingsKey>? onClick;
        public Action<InputSettingsKey>? onRelease;
        public int inputSettingsId;
        public bool isRightClick;

        public static InputSettingsKey Create(InputType inputType, string? text, KeyInputParam param, Action<InputSettingsKey>? onClick = null,
            Action<InputSettingsKey>? onRelease = null, bool isRightClick = false) =>
            new() { inputType = inputType, text = text, param = param, onClick = onClick, onRelease = onRelease, isRightClick = isRightClick };

        public override string ToString() => $"{inputType} {param} (layer {inputSettingsId})";
    }

    /// <summary>One input layer: a key for every logical button.</summary>
    public sealed class InputSettings
    {
        public readonly record struct ExtraHelpData(InputType inputType, string title);

        readonly Dictionary<InputType, InputSettingsKey> data = [];
        readonly List<ExtraHelpData> extraHelpData = [];
        InputModuleType moduleType;
        internal Selectable? focusObject;
        internal int id;

        public bool ShowMobileToolbar { get; private set; }

        /// <summary>
        /// A dialog's layer: it stays on top while it is open, so a layer pushed meanwhile (a story
        /// scene starting under a question) goes below it, and emptying the stack keeps it.
        /// </summary>
        public bool IsModal { get; set; }
        public IReadOnlyDictionary<InputType, InputSettingsKey> Data => data;
        public InputModuleType ModuleType => moduleType;
        public int Id => id;
        public Selectable? FocusObject => focusObject;
        public IReadOnlyList<ExtraHelpData> ExtraHelpDataList => extraHelpData;

        public InputSettingsKey? this[InputType type] => data.GetValueOrDefault(type);

        /// <summary>
        /// A layer of the given keys; every other button gets a key of <paramref name="defaultParam"/>
        /// without text or callbacks. A button given twice keeps its first key, with an error.
        /// </summary>
        public static InputSettings Create(IEnumerable<InputSettingsKey>? data, InputModuleType moduleType, KeyInputParam defaultParam, bool showMobileToolbar)
        {
            var settings = new InputSettings { moduleType = moduleType, ShowMobileToolbar = showMobileToolbar };
            foreach (var key in data ?? [])
            {
                if (key is null) continue;
                if (!settings.data.TryAdd(key.inputType, key))
                    Log.Error($"An input layer was given {key.inputType} twice; the first key is kept.");
            }
            foreach (var type in AllTypes)
                if (!settings.data.ContainsKey(type)) settings.data.Add(type, InputSettingsKey.Create(type, null, defaultParam));
            return settings;
        }

        internal void SetInputSettingsId(int depth)
        {
            id = depth;
            foreach (var key in data.Values) key.inputSettingsId = depth;
        }

        /// <summary>Takes over, once, the keys of the layer below for every Handover key.</summary>
        internal void Marge(InputSettings? below)
        {
            if (below is null) return;
            foreach (var key in data.Values)
            {
                if (key.param != KeyInputParam.Handover || below[key.inputType] is not { } from) continue;
                key.inputType = from.inputType;
                key.param = from.param;
                key.onClick = from.onClick;
                key.onRelease = from.onRelease;
                key.text = from.text;
            }
        }

        /// <summary>Directions always reach the focus memory, so a press with nothing selected finds the remembered widget.</summary>
        internal void SetEmptyFocusSettings()
        {
            foreach (var type in (ReadOnlySpan<InputType>)[InputType.Left, InputType.Right, InputType.Up, InputType.Down])
            {
                var key = data[type];
                if (key.param == KeyInputParam.Block) key.param = KeyInputParam.Override;
                key.onClick += OnEmptyFocus;
            }
        }

        public void SetFocus(Selectable? focus, bool isFocus)
        {
            focusObject = focus;
            if (isFocus) StartDelayFocus();
        }

        public void RestoreFocus()
        {
            if (focusObject is { IsAlive: true } f && f.Owner.ActiveInHierarchy) StartDelayFocus();
        }

        public void OnEmptyFocus(InputSettingsKey key)
        {
            if (Instance is not { } manager || manager.EventSystem is not { } es) return;
            if (es.SelectedObject is null && focusObject is { IsAlive: true } f && f.Owner.ActiveInHierarchy && key.inputSettingsId == id)
                StartDelayFocus();
        }

        public void AddKeyHelp(InputType type, string title) => extraHelpData.Add(new ExtraHelpData(type, title));

        public void RemoveKeyHelp(InputType type) => extraHelpData.RemoveAll(e => e.inputType == type);

        void StartDelayFocus() => Instance?.StartRoutine(DelayFocus());

        IEnumerator DelayFocus()
        {
            yield return null;
            // The widget may have gone in that frame (a dialog closed fast): select nothing then.
            if (focusObject is not { IsAlive: true } f || !f.Owner.ActiveInHierarchy) yield break;
            // A layer pushed over this one in that frame (a dialog over a screen that just opened) keeps the focus.
            if (Instance is { } manager && manager.Top is { } top && top != this) yield break;
            if (Instance?.EventSystem is not { } es) yield break;
            es.ClearSelection();
            es.SetSelected(f.Owner);
        }
    }

    /// <summary>The input action asset whose "UI" map the buttons come from (scene setting).</summary>
    public InputActionAsset? actionAsset;

    /// <summary>The key-help bar that the live layer fills (scene setting).</summary>
    public KeyHelp? keyHelp;

    /// <summary>The right-stick move action, enabled at the first frame (scene setting; found in the map when unset).</summary>
    public InputAction? rStickMove;

    /// <summary>The Override keys of the layer applied last, for inspection.</summary>
    public IReadOnlyList<InputSettingsKey> debugCurrentSettings => debugCurrent;
    public int debugInputSettingsCount;

    readonly List<InputSettingsKey> debugCurrent = [];

    readonly Dictionary<InputType, InputKeyAction> keyActions = [];
    readonly Stack<InputSettings> stackSettings = new();
    InputActionMap? actionMap;
    ActionUiInput? inputModule;
    InputAction? defaultMove;
    InputKeyAction? rightClickAction;
    bool built;

    static readonly (InputType Type, string Action, InputKeyAction.KeyDir Dir)[] ButtonTable =
    [
        (InputType.Circle, "Circle", InputKeyAction.KeyDir.None),
        (InputType.Cross, "Cross", InputKeyAction.KeyDir.None),
        (InputType.Square, "Square", InputKeyAction.KeyDir.None),
        (InputType.Triangle, "Triangle", InputKeyAction.KeyDir.None),
        (InputType.L1, "L1", InputKeyAction.KeyDir.None),
        (InputType.L2, "L2", InputKeyAction.KeyDir.None),
        (InputType.L3, "L3", InputKeyAction.KeyDir.None),
        (InputType.R1, "R1", InputKeyAction.KeyDir.None),
        (InputType.R2, "R2", InputKeyAction.KeyDir.None),
        (InputType.R3, "R3", InputKeyAction.KeyDir.None),
        (InputType.Left, "Navigate", InputKeyAction.KeyDir.Left),
        (InputType.Right, "Navigate", InputKeyAction.KeyDir.Right),
        (InputType.Up, "Navigate", InputKeyAction.KeyDir.Up),
        (InputType.Down, "Navigate", InputKeyAction.KeyDir.Down),
        (InputType.RStick, "RStick", InputKeyAction.KeyDir.None),
        (InputType.Start, "Start", InputKeyAction.KeyDir.None),
        (InputType.Select, "Select", InputKeyAction.KeyDir.None),
    ];

    /// <summary>The layers, top first.</summary>
    public IReadOnlyCollection<InputSettings> Layers => stackSettings;

    public int Count => stackSettings.Count;

    public InputSettings? Top => stackSettings.Count > 0 ? stackSettings.Peek() : null;

    public InputActionMap? ActionMap => actionMap ??= actionAsset?.FindActionMap(ActionMapName);

    /// <summary>The key action of a logical button, or null for the types without one.</summary>
    public InputKeyAction? GetKeyAction(InputType type)
    {
        EnsureKeyActions();
        return keyActions.GetValueOrDefault(type);
    }

    internal EventSystem? EventSystem => EventSystem.Current(World);

    KeyHelp? Bar => keyHelp is { IsAlive: true } ? keyHelp : keyHelp = World.FindFirst<KeyHelp>(includeInactive: true);

    protected override void OnStart() => EnsureKeyActions();

    /// <summary>Builds the button table once; a layer pushed before the first frame builds it first.</summary>
    void EnsureKeyActions()
    {
        if (built) return;
        built = true;
        var map = ActionMap;
        rStickMove ??= map?.FindAction("RStickMove");
        rStickMove?.Enable();
        inputModule = EventSystem?.Input as ActionUiInput;
        defaultMove = inputModule?.Actions.Move;
        if (map is null) Log.Warning("InputManager: there is no \"UI\" action map; the logical buttons do nothing.", this);
        rightClickAction = new InputKeyAction(map, "OnceRightClick", InputKeyAction.KeyDir.None);
        foreach (var (type, action, dir) in ButtonTable) keyActions[type] = new InputKeyAction(map, action, dir);
    }

    /// <summary>Makes the layer the live top layer.</summary>
    public void PushSettings(InputSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        EnsureKeyActions();
        if (!settings.IsModal && Top is { IsModal: true })
        {
            PushUnderModal(settings);
            return;
        }
        var current = Top;
        settings.SetInputSettingsId(stackSettings.Count);
        settings.Marge(current);
        if (EventSystem is { IsSelectionChanging: false } es) es.ClearSelection();
        settings.SetEmptyFocusSettings();
        stackSettings.Push(settings);
        ApplySettings(settings);
        debugInputSettingsCount = stackSettings.Count;
    }

    // The open dialogs keep the keys and the focus; the new layer becomes live when they close.
    void PushUnderModal(InputSettings settings)
    {
        var modal = new Stack<InputSettings>();
        while (Top is { IsModal: true }) modal.Push(stackSettings.Pop());
        var current = Top;
        settings.SetInputSettingsId(stackSettings.Count);
        settings.Marge(current);
        settings.SetEmptyFocusSettings();
        stackSettings.Push(settings);
        while (modal.Count > 0)
        {
            var layer = modal.Pop();
            layer.SetInputSettingsId(stackSettings.Count);
            stackSettings.Push(layer);
        }
        debugInputSettingsCount = stackSettings.Count;
    }

    /// <summary>Removes the top layer and makes the one below live. The last layer's callbacks stay bound.</summary>
    public void PopSettings()
    {
        if (stackSettings.Count == 0) return;
        EventSystem?.ClearSelection();
        Bar?.Clear();
        stackSettings.Pop();
        if (Top is { } top)
        {
            ApplySettings(top);
            foreach (var extra in top.ExtraHelpDataList) Bar?.Add(extra.inputType, extra.title);
        }
        debugInputSettingsCount = stackSettings.Count;
    }

    /// <summary>
    /// Empties the stack and turns every button off (loading a save does). The layers of open
    /// dialogs stay, live, so a question asked during the load can still be answered.
    /// </summary>
    public void ResetKeyActions()
    {
        EnsureKeyActions();
        Bar?.Clear();
        var modal = stackSettings.Where(l => l.IsModal).Reverse().ToList();
        stackSettings.Clear();
        foreach (var action in keyActions.Values) action.Disable();
        foreach (var layer in modal)
        {
            layer.SetInputSettingsId(stackSettings.Count);
            stackSettings.Push(layer);
        }
        if (Top is { } top) ApplySettings(top);
        debugInputSettingsCount = stackSettings.Count;
    }

    void ApplySettings(InputSettings settings)
    {
        if (inputModule is not null) inputModule.Actions.Move = defaultMove;
        var bar = Bar;
        bar?.Clear();
        bar?.SetMobileToolbarVisible(settings.ShowMobileToolbar);
        InputSettingsKey? rightClick = null;
        debugCurrent.Clear();
        foreach (var type in AllTypes)
        {
            if (settings[type] is not { } key || Array.IndexOf(ignoreInputTypes, key.inputType) >= 0
                || !keyActions.TryGetValue(key.inputType, out var action)) continue;
            if (key.param == KeyInputParam.Override)
            {
                if (!string.IsNullOrEmpty(key.text)) bar?.Add(key.inputType, key.text);
                action.SetOnButton(key, key.onClick, key.onRelease);
                if (key.isRightClick) rightClick = key;
                debugCurrent.Add(key);
            }
            else action.Disable();
        }
        if (rightClick is not null) rightClickAction?.SetOnButton(rightClick, rightClick.onClick, rightClick.onRelease);
        else rightClickAction?.Disable();
        settings.RestoreFocus();
        defaultMove?.Enable();
    }

    public void SetFocus(Selectable? focusObject, bool isFocus)
    {
        if (Top is not { } top || focusObject is null) return;
        top.SetFocus(focusObject, isFocus);
    }

    public void AddKeyHelp(InputType inputType, string title)
    {
        if (Top is not { } top) return;
        top.AddKeyHelp(inputType, title);
        Bar?.Add(inputType, title);
    }

    public void RemoveKeyHelp(InputType inputType)
    {
        if (Top is not { } top) return;
        top.RemoveKeyHelp(inputType);
        Bar?.Remove(inputType);
    }

    public void RefreshKeyHelp() => Bar?.Refresh();

    /// <summary>The live layer's key of a button when it is Override; else null.</summary>
    public InputSettingsKey? GetPointerKey(InputType type) =>
        Top?[type] is { param: KeyInputParam.Override } key ? key : null;

    /// <summary>A pointer press on the bar's entry of a button: its action, or for Cross without one, submit to the selected widget.</summary>
    public void ClickPointerKey(InputType type)
    {
        if (GetPointerKey(type) is not { } key) return;
        if (key.onClick is { } click)
        {
            click(key);
            return;
        }
        if (type != InputType.Cross || EventSystem is not { } es || es.SelectedObject is not { } selected) return;
        if (selected.GetComponent<Selectable>() is { IsActive: true } s && s.IsInteractable()) es.SendSubmit(selected);
    }

    // ----- binding queries (rebinding) -----

    public InputAction? GetInputAction(InputType inputType, out string? partName)
    {
        var map = ActionMap;
        partName = inputType switch
        {
            InputType.Left => "Left",
            InputType.Right => "Right",
            InputType.Up => "Up",
            InputType.Down => "Down",
            _ => null,
        };
        return partName is not null ? map?.FindAction("Navigate") : map?.FindAction(inputType.ToString());
    }

    public string[]? GetInputActionBindingEffectivePath(InputType inputType, bool isKeyboard)
    {
        if (GetInputAction(inputType, out var part) is not { } action) return null;
        var (scheme, tag) = isKeyboard ? (KeyboardScheme, "<Keyboard>") : (GamepadScheme, "<Gamepad>");
        var indices = part is null ? FindBindingIndicesByScheme(action, scheme, tag) : FindCompositeIndex(action, part, isKeyboard);
        var paths = new List<string>();
        foreach (var i in indices)
        {
            if (i < 0) continue;
            var path = action.Bindings[i].EffectivePath;
            paths.Add(isKeyboard ? InputIconManager.NormalizeKeyboardPath(path) : path);
        }
        return [.. paths];
    }

    static bool IsSchemeBinding(InputBinding b, string scheme, string tag) =>
        !b.IsComposite && !b.IsPartOfComposite
        && ((b.Groups ?? "").Contains(scheme, StringComparison.Ordinal) || (tag.Length > 0 && !string.IsNullOrEmpty(b.EffectivePath) && b.EffectivePath.Contains(tag, StringComparison.Ordinal)));

    public static int[] FindBindingIndicesByScheme(InputAction? action, string schemeName, string fallbackLayoutTag)
    {
        if (action is null) return [];
        var found = new List<int>();
        for (var i = 0; i < action.Bindings.Count; i++)
            if (IsSchemeBinding(action.Bindings[i], schemeName, fallbackLayoutTag)) found.Add(i);
        return [.. found];
    }

    public static int FindBindingIndexByScheme(InputAction? action, string schemeName, string fallbackLayoutTag) =>
        FindBindingIndicesByScheme(action, schemeName, fallbackLayoutTag) is [var first, ..] ? first : -1;

    static int[] CompositePartIndices(InputAction? action, string partName, string scheme, string tag)
    {
        if (action is null) return [];
        var found = new List<int>();
        for (var i = 0; i < action.Bindings.Count; i++)
        {
            var b = action.Bindings[i];
            if (b.IsPartOfComposite && string.Equals(b.Name, partName, StringComparison.OrdinalIgnoreCase)
                && ((b.Groups ?? "").Contains(scheme, StringComparison.Ordinal) || b.EffectivePath.Contains(tag, StringComparison.Ordinal)))
                found.Add(i);
        }
        return [.. found];
    }

    public static int[] FindKeyboardCompositePartBindingIndices(InputAction? action, string partName) => CompositePartIndices(action, partName, KeyboardScheme, "<Keyboard>");
    public static int[] FindGamepadCompositePartBindingIndices(InputAction? action, string partName) => CompositePartIndices(action, partName, GamepadScheme, "<Gamepad>");
    public static int FindKeyboardCompositePartBindingIndex(InputAction? action, string partName) => FindKeyboardCompositePartBindingIndices(action, partName) is [var f, ..] ? f : -1;
    public static int FindGamepadCompositePartBindingIndex(InputAction? action, string partName) => FindGamepadCompositePartBindingIndices(action, partName) is [var f, ..] ? f : -1;

    public static int[] FindCompositeIndex(InputAction? action, string part, bool isKeyboard) =>
        isKeyboard ? FindKeyboardCompositePartBindingIndices(action, part) : FindGamepadCompositePartBindingIndices(action, part);

    /// <summary>Copies one binding's path onto another as an override.</summary>
    public static void ApplySameOverride(InputAction? fromAction, int fromIndex, InputAction? toAction, int toIndex)
    {
        if (fromAction is null || toAction is null || fromIndex < 0 || toIndex < 0) return;
        if (fromIndex >= fromAction.Bindings.Count || toIndex >= toAction.Bindings.Count) return;
        var from = fromAction.Bindings[fromIndex];
        var path = !string.IsNullOrEmpty(from.OverridePath) ? from.OverridePath : from.EffectivePath;
        if (!string.IsNullOrEmpty(path)) toAction.ApplyBindingOverride(toIndex, path);
    }

    public static void SyncSubmitWithCross(InputActionMap? uiMap, bool isGamepad) => Sync(uiMap, "Cross", "Submit", isGamepad);

    public static void SyncCancelWithCircle(InputActionMap? uiMap, bool isGamepad) => Sync(uiMap, "Circle", "Cancel", isGamepad);

    static void Sync(InputActionMap? map, string fromName, string toName, bool isGamepad)
    {
        if (map?.FindAction(fromName) is not { } from || map.FindAction(toName) is not { } to) return;
        var (scheme, tag) = isGamepad ? (GamepadScheme, "<Gamepad>") : (KeyboardScheme, "<Keyboard>");
        ApplySameOverride(from, FindBindingIndexByScheme(from, scheme, tag), to, FindBindingIndexByScheme(to, scheme, tag));
    }
}
