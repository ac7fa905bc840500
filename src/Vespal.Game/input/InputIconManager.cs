/*
 * Maps input binding paths to icon sprites for the rebinding display. A path is first matched to a
 * logical pad button or a keyboard key, and that value is then looked up in the icon set of the
 * pad family or keyboard. The built-in sets load lazily: LoadBuiltinSets only stores the resource
 * source, and the first sprite lookup reads the art through EnsureSets. The path-parsing methods
 * are static and need neither the sets nor an instance. InputBindManager is a separate lookup with
 * its own sets, keyed by logical button even for the keyboard.
 */
using Vespal.Engine;
using Vespal.Engine.Images;
using InputType = Vespal.Game.InputManager.InputType;

namespace Vespal.Game;

/// <summary>One pad family's button icons.</summary>
public sealed class GamePadKeyIcon
{
    public sealed record KeyIconMap(InputType InputType, Sprite? Sprite);

    /// <summary>
    /// A label written by PadSet; lookups pick a set by the manager's field, not by this value.
    /// </summary>
    public GamepadIconType GamepadIconType;
    public KeyIconMap[] KeyIconMaps = [];
}

/// <summary>The keyboard's key icons, each with an outlined form.</summary>
public sealed class KeyboardKeyIcon
{
    /// <summary>
    /// Either sprite may be null, since EnsureSets keeps a key when just one of its two images is
    /// found.
    /// </summary>
    public sealed record KeyIconMap(InputIconManager.KeyboardKeyIconType InputType, Sprite? Sprite, Sprite? SpriteOutline);

    public KeyIconMap[] KeyIconMaps = [];
}

/// <summary>Turns binding paths into logical buttons or keyboard keys and finds their icons.</summary>
public sealed class InputIconManager : SingletonComponent<InputIconManager>
{
    public enum KeyboardKeyIconType
    {
        None = 0,
        /// <summary>
        /// Letters and digits must stay contiguous and in order, because
        /// KeyboardKeyFromEffectivePath computes them as an offset from A or Num0. Member names are
        /// also the file names EnsureSets asks for, so renaming one changes which image is loaded.
        /// </summary>
        A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
        Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
        Space, Enter, Escape, Tab, Backspace, UpArrow, DownArrow, LeftArrow, RightArrow, Shift, Ctrl, Alt,
    }

    /// <summary>
    /// Reading these fields directly does not trigger the pending load, and that load replaces
    /// whatever they held before.
    /// </summary>
    public GamePadKeyIcon? xbox, playStation, nintendo;
    public KeyboardKeyIcon? keyboard;

    /// <summary>
    /// Modifiers appear here only in their side-neutral form, so "leftShift" is not found until
    /// NormalizeKeyboardPath has turned it into "shiftKey".
    /// </summary>
    static readonly Dictionary<string, KeyboardKeyIconType> specialMap = new(StringComparer.Ordinal)
    {
        ["space"] = KeyboardKeyIconType.Space,
        ["enter"] = KeyboardKeyIconType.Enter,
        ["numpadEnter"] = KeyboardKeyIconType.Enter,
        ["escape"] = KeyboardKeyIconType.Escape,
        ["tab"] = KeyboardKeyIconType.Tab,
        ["backspace"] = KeyboardKeyIconType.Backspace,
        ["upArrow"] = KeyboardKeyIconType.UpArrow,
        ["downArrow"] = KeyboardKeyIconType.DownArrow,
        ["leftArrow"] = KeyboardKeyIconType.LeftArrow,
        ["rightArrow"] = KeyboardKeyIconType.RightArrow,
        ["shiftKey"] = KeyboardKeyIconType.Shift,
        ["shift"] = KeyboardKeyIconType.Shift,
        ["ctrlKey"] = KeyboardKeyIconType.Ctrl,
        ["ctrl"] = KeyboardKeyIconType.Ctrl,
        ["altKey"] = KeyboardKeyIconType.Alt,
        ["alt"] = KeyboardKeyIconType.Alt,
    };

    // Searched in order: the first substring the path holds decides ("rightStickPress" before "rightStick").
    static readonly (string Part, InputType Type)[] PadParts =
    [
        ("buttonSouth", InputType.Cross), ("buttonEast", InputType.Circle), ("buttonWest", InputType.Square), ("buttonNorth", InputType.Triangle),
        ("leftShoulder", InputType.L1), ("rightShoulder", InputType.R1), ("leftTrigger", InputType.L2), ("rightTrigger", InputType.R2),
        ("leftStickPress", InputType.L3), ("rightStickPress", InputType.R3),
        ("dpad/up", InputType.Up), ("dpad/down", InputType.Down), ("dpad/left", InputType.Left), ("dpad/right", InputType.Right),
        ("leftStick/up", InputType.LStickUp), ("leftStick/down", InputType.LStickDown), ("leftStick/left", InputType.LStickLeft), ("leftStick/right", InputType.LStickRight),
        ("rightStick/up", InputType.RStickUp), ("rightStick/down", InputType.RStickDown), ("rightStick/left", InputType.RStickLeft), ("rightStick/right", InputType.RStickRight),
        ("start", InputType.Start), ("select", InputType.Select), ("rightStick", InputType.RStick),
    ];

    /// <summary>
    /// The match is by substring and ignores the device prefix: "&lt;Gamepad&gt;/rightStick/up"
    /// reaches RStickUp before the bare "rightStick" entry, while "&lt;Gamepad&gt;/leftStick"
    /// matches nothing. No match gives null rather than the enum's default, because value 0 is
    /// Circle, a real button.
    /// </summary>
    public static InputType? GamepadFromEffectivePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var (part, type) in PadParts)
            if (path.Contains(part, StringComparison.Ordinal)) return type;
        return null;
    }

    /// <summary>The text after the last "/", or null when there is none.</summary>
    public static string? GetControlNameFromPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var slash = path.LastIndexOf('/');
        // A path ending in "/" also gives null, so a non-null result is never empty.
        return slash < 0 || slash == path.Length - 1 ? null : path[(slash + 1)..];
    }

    /// <summary>
    /// Expects a path already passed through NormalizeKeyboardPath; a raw
    /// "&lt;Keyboard&gt;/rightCtrl" gives None. The prefix test is case-sensitive, and a bare
    /// "space" without it gives None too.
    /// </summary>
    public static KeyboardKeyIconType KeyboardKeyFromEffectivePath(string? path)
    {
        if (path is null || !path.StartsWith("<Keyboard>/", StringComparison.Ordinal)) return KeyboardKeyIconType.None;
        var name = GetControlNameFromPath(path);
        if (string.IsNullOrEmpty(name)) return KeyboardKeyIconType.None;
        if (specialMap.TryGetValue(name, out var special)) return special;
        if (name.Length == 1)
        {
            var c = name[0];
            // For "<Keyboard>/c" the offset is 2, and A (1) + 2 is C (3). Upper-case letters fall
            // through to None.
            if (c is >= 'a' and <= 'z') return KeyboardKeyIconType.A + (c - 'a');
            if (c is >= '0' and <= '9') return KeyboardKeyIconType.Num0 + (c - '0');
        }
        return KeyboardKeyIconType.None;
    }

    /// <summary>Left and right modifiers count as one key.</summary>
    public static string NormalizeKeyboardPath(string path) => GetControlNameFromPath(path) switch
    {
        "leftShift" or "rightShift" => "<Keyboard>/shiftKey",
        "leftCtrl" or "rightCtrl" => "<Keyboard>/ctrlKey",
        "leftAlt" or "rightAlt" => "<Keyboard>/altKey",
        _ => path,
    };

    /// <summary>
    /// A family without its own case uses the Xbox set, unlike InputBindManager, which goes to its
    /// keyboard set instead.
    /// </summary>
    GamePadKeyIcon? SetFor(GamepadIconType type)
    {
        EnsureSets();
        return type switch
        {
            GamepadIconType.Nintendo => nintendo,
            GamepadIconType.PlayStation => playStation,
            _ => xbox,
        };
    }

    public Sprite? GetGamepadInputIconSprite(GamepadIconType type, InputType inputType) =>
        SetFor(type)?.KeyIconMaps.FirstOrDefault(m => m.InputType == inputType)?.Sprite;

    /// <summary>
    /// An unmatched path becomes InputType.None, which PadSet leaves out, so the built-in sets
    /// return null for it.
    /// </summary>
    public Sprite? GetGamepadInputIconSprite(GamepadIconType type, string? effectivePath) =>
        GetGamepadInputIconSprite(type, GamepadFromEffectivePath(effectivePath) ?? InputType.None);

    public Sprite? GetKeyboardInputIconSprite(KeyboardKeyIconType key)
    {
        EnsureSets();
        return keyboard?.KeyIconMaps.FirstOrDefault(m => m.InputType == key)?.Sprite;
    }

    public Sprite? GetKeyboardInputIconSprite(string? effectivePath) => GetKeyboardInputIconSprite(KeyboardKeyFromEffectivePath(effectivePath));

    Vespal.Engine.Assets.BuiltinResources? pendingResources;

    /// <summary>
    /// Takes the four icon sets from the art in the package, read at the first lookup (only rebinding
    /// shows them); entries whose file is missing have no sprite.
    /// </summary>
    public void LoadBuiltinSets(Vespal.Engine.Assets.BuiltinResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        pendingResources = resources;
    }

    /// <summary>
    /// Runs before each sprite lookup but does work only while a source is pending. Another
    /// LoadBuiltinSets call makes the next lookup rebuild all four sets.
    /// </summary>
    void EnsureSets()
    {
        if (pendingResources is not { } resources) return;
        // Cleared before loading, so a load that throws is not tried again by later lookups.
        pendingResources = null;
        xbox = PadSet(resources, GamepadIconType.Xbox, "Xbox");
        playStation = PadSet(resources, GamepadIconType.PlayStation, "PlayStation");
        nintendo = PadSet(resources, GamepadIconType.Nintendo, "Nintendo");
        var keys = new List<KeyboardKeyIcon.KeyIconMap>();
        foreach (var key in Enum.GetValues<KeyboardKeyIconType>())
        {
            if (key == KeyboardKeyIconType.None) continue;
            var sprite = resources.Load<Sprite>($"{IconFolder}/Keyboard/{key}");
            var outline = resources.Load<Sprite>($"{IconFolder}/Keyboard/{key}_Outline");
            // A key with only an outline is kept, yet GetKeyboardInputIconSprite still returns
            // null for it.
            if (sprite is not null || outline is not null) keys.Add(new(key, sprite, outline));
        }
        keyboard = new KeyboardKeyIcon { KeyIconMaps = [.. keys] };
    }

    /// <summary>The folder of the key and pad icons under the package's resources.</summary>
    public const string IconFolder = "UI/InputIcons";

    static GamePadKeyIcon PadSet(Vespal.Engine.Assets.BuiltinResources resources, GamepadIconType family, string folder)
    {
        var maps = new List<GamePadKeyIcon.KeyIconMap>();
        foreach (var type in Enum.GetValues<InputType>())
        {
            if (type == InputType.None) continue;
            // Buttons without an image get no entry, so their lookup ends in null.
            if (resources.Load<Sprite>($"{IconFolder}/{folder}/{type}") is { } sprite) maps.Add(new(type, sprite));
        }
        return new GamePadKeyIcon { GamepadIconType = family, KeyIconMaps = [.. maps] };
    }
}

/// <summary>Icons for the pad in use with a keyboard fallback; nothing calls it on the player's path.</summary>
public sealed class InputBindManager : SingletonComponent<InputBindManager>
{
    public GamePadKeyIcon? xbox, playStation, nintendo, keyboard;

    public Sprite? GetKeyIconSprite(InputType inputType)
    {
        var set = GamepadTypeDetector.GetCurrentGamepadIconType() switch
        {
            GamepadIconType.Nintendo => nintendo,
            GamepadIconType.PlayStation => playStation,
            GamepadIconType.Xbox => xbox,
            _ => null,
        };
        // The keyboard set is tried when the pad family is unlisted, its set is null, the button
        // has no entry, or the entry's sprite is null.
        return set?.KeyIconMaps.FirstOrDefault(m => m.InputType == inputType)?.Sprite
            ?? keyboard?.KeyIconMaps.FirstOrDefault(m => m.InputType == inputType)?.Sprite;
    }
}
