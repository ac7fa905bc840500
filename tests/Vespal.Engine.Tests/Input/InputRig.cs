/*
 * Gives the input tests a hand-stepped input system, small JSON assets and readable callback logs.
 * With turns action tuples into JSON through AssetJson, loads it and passes the asset to the
 * constructor, which connects it to a scripted source. Tests then queue input on Source, call Step
 * to process it, and read either the actions or a log from Record. TestContent serves tests that
 * need the real asset from disk.
 */
using Vespal.Engine.Input;

namespace Vespal.Engine.Tests.Input;

/// <summary>An input system on scripted devices with one asset, stepped by hand.</summary>
internal sealed class InputRig
{
    /// <summary>
    /// Runs one update at once, so input a test scripts later shows up as a change in its first
    /// Step. The asset is not enabled here; a test that expects action callbacks must enable it or
    /// the action itself.
    /// </summary>
    public InputRig(InputActionAsset asset)
    {
        Source = new ScriptedInputSource();
        System = new InputSystem(Source);
        Asset = asset;
        System.AddAsset(asset);
        System.Update();
    }

    public ScriptedInputSource Source { get; }
    public InputSystem System { get; }
    public InputActionAsset Asset { get; }

    /// <summary>
    /// Throws on an unknown name, so a typo in a test fails at the lookup and not later on a null.
    /// </summary>
    public InputAction this[string name] => Asset.FindAction(name) ?? throw new ArgumentException(name);

    /// <summary>
    /// One update is one frame; zero frames does nothing.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) System.Update();
    }

    /// <summary>A map "UI" with one action per (name, type, paths); ids are made up.</summary>
    public static InputRig With(params (string Name, string Type, string[] Paths)[] actions) =>
        new(InputActionAsset.FromJson(AssetJson(actions), "test asset"));

    /// <summary>
    /// Names, types and paths go into the JSON unescaped, so they must not contain quotes or
    /// backslashes.
    /// </summary>
    public static string AssetJson(params (string Name, string Type, string[] Paths)[] actions)
    {
        var list = actions.Select(a =>
        {
            // A "2DVector:" path expands to a header plus one binding per part, already joined by
            // commas. With four directions, that single string adds five entries to the flat
            // bindings array.
            var bindings = a.Paths.Select(p => p.StartsWith("2DVector:", StringComparison.Ordinal)
                ? Composite(p["2DVector:".Length..].Split(','))
                : Binding(p, "", ""));
            // Actions of type "Value" are declared as Vector2; others leave the field out.
            var vector = a.Type == "Value" ? ",\"expectedControlType\":\"Vector2\"" : "";
            return $"{{\"name\":\"{a.Name}\",\"type\":\"{a.Type}\"{vector},\"bindings\":[{string.Join(",", bindings)}]}}";
        });
        return $"{{\"name\":\"Test\",\"maps\":[{{\"name\":\"UI\",\"actions\":[{string.Join(",", list)}]}}]}}";
    }

    /// <summary>
    /// The extra text lands just before the closing brace, so it must be empty or start with a
    /// comma.
    /// </summary>
    static string Binding(string path, string name, string extra) =>
        $"{{\"id\":\"{Guid.NewGuid()}\",\"name\":\"{name}\",\"path\":\"{path}\",\"groups\":\"{Groups(path)}\"{extra}}}";

    // "2DVector:up,down,left,right" paths.
    static string Composite(string[] parts)
    {
        // Parts get their names by position, so the order of paths matters. Fewer than four leaves
        // out the last directions, and more than four runs past this array and throws.
        string[] names = ["up", "down", "left", "right"];
        var items = new List<string> { $"{{\"id\":\"{Guid.NewGuid()}\",\"name\":\"Dirs\",\"path\":\"2DVector\",\"isComposite\":true}}" };
        for (var i = 0; i < parts.Length; i++) items.Add(Binding(parts[i], names[i], ",\"isPartOfComposite\":true"));
        return string.Join(",", items);
    }

    /// <summary>
    /// Everything that is not a gamepad path, mouse paths included, counts as "Keyboard&amp;Mouse".
    /// </summary>
    static string Groups(string path) => path.StartsWith("<Gamepad>", StringComparison.Ordinal) ? "Gamepad" : "Keyboard&Mouse";

    /// <summary>Counts and records the callbacks of an action.</summary>
    public static List<string> Record(InputAction action)
    {
        // The returned list is live: it keeps growing as later steps raise callbacks, so it must
        // be requested before the input under test is stepped.
        var log = new List<string>();
        action.Performed += c => log.Add($"performed {Format(c.ReadVector2(), c.ReadValue(), action)}");
        action.Canceled += c => log.Add($"canceled {Format(c.ReadVector2(), c.ReadValue(), action)}");
        return log;
    }

    /// <summary>
    /// Value actions print as "(x,y)" and others as one number, with at most two decimals: 1 gives
    /// "1" and 0.456 gives "0.46". The invariant culture keeps the decimal point the same on every
    /// machine.
    /// </summary>
    static string Format(System.Numerics.Vector2 v, float value, InputAction action) =>
        action.Type == InputActionType.Value
            ? FormattableString.Invariant($"({v.X:0.##},{v.Y:0.##})")
            : FormattableString.Invariant($"{value:0.##}");
}

/// <summary>Finds the repository's content folder from the test's own folder.</summary>
internal static class TestContent
{
    /// <summary>
    /// Looked up once, when the class is first used; if the folder is missing, whatever touches
    /// this class fails.
    /// </summary>
    public static string Root { get; } = AppPaths.FindContentRoot()
        ?? throw new DirectoryNotFoundException($"No content folder beside or above {AppContext.BaseDirectory}");

    public static string GameAssetPath => Path.Combine(Root, "data", "input", "VespalInput.inputactions.json");
}
