using System.Collections.Frozen;

namespace Vespal.Engine.Input;

/// <summary>
/// Control paths of the form "&lt;Keyboard&gt;/enter": a device tag (a device kind or a layout
/// name) and a control name below it. Tags and names match ignoring case.
/// </summary>
public static class InputControlPaths
{
    /// <summary>The path of every control the devices have, with its readable name.</summary>
    static readonly FrozenDictionary<string, string> Known;
    static readonly FrozenSet<string> TwoAxis;

    static InputControlPaths()
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var twoAxis = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        InputDevice[] prototypes = [new Keyboard(), new Mouse(), new Gamepad(), new Touchscreen()];
        foreach (var device in prototypes)
            foreach (var control in device.Controls)
            {
                all[control.Path] = control.DisplayName;
                if (control is Vector2Control) twoAxis.Add(control.Path);
            }
        Known = all.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);
        TwoAxis = twoAxis.ToFrozenSet(StringComparer.OrdinalIgnoreCase);
    }

    public static IEnumerable<string> All => Known.Keys;

    /// <summary>True for a path that names a control of some device kind.</summary>
    public static bool IsKnown(string? path) => path is not null && Known.ContainsKey(path);

    /// <summary>True for a path of a two-axis control: a stick, the d-pad, a mouse value.</summary>
    public static bool IsTwoAxis(string? path) => path is not null && TwoAxis.Contains(path);

    /// <summary>Readable text for a path: "Enter", "South Button"; the path itself when unknown, "" when empty.</summary>
    public static string DisplayName(string? path) =>
        string.IsNullOrEmpty(path) ? "" : Known.GetValueOrDefault(path, path);

    /// <summary>Splits "&lt;Tag&gt;/a/b" into "Tag" and "a/b"; "&lt;Tag&gt;" alone gives an empty name.</summary>
    public static bool TryParse(string? path, out string tag, out string name)
    {
        tag = name = "";
        if (string.IsNullOrEmpty(path) || path[0] != '<') return false;
        var close = path.IndexOf('>');
        if (close < 2) return false;
        tag = path[1..close];
        if (close == path.Length - 1) return true;
        if (path[close + 1] != '/' || close + 2 >= path.Length) return false;
        name = path[(close + 2)..];
        return true;
    }

    /// <summary>True when the tag names the device's kind or its own layout.</summary>
    public static bool TagMatches(string tag, InputDevice device) =>
        tag.Equals(device.Kind.ToString(), StringComparison.OrdinalIgnoreCase)
        || tag.Equals(device.Layout, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Pattern match as rebinding settings use it: "&lt;Gamepad&gt;/dpad" covers the d-pad and its
    /// parts, "&lt;Keyboard&gt;" every key, and a bare device word such as "Mouse" every control of it.
    /// </summary>
    public static bool Covers(string pattern, InputControl control)
    {
        if (!pattern.StartsWith('<'))
            return TagMatches(pattern, control.Device);
        if (!TryParse(pattern, out var tag, out var name) || !TagMatches(tag, control.Device)) return false;
        if (name.Length == 0) return true;
        return control.Name.Equals(name, StringComparison.OrdinalIgnoreCase)
            || (control.Name.Length > name.Length
                && control.Name[name.Length] == '/'
                && control.Name.StartsWith(name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Adds the control the path names on every device of the list, in device order.</summary>
    internal static void Resolve(string? path, InputDeviceList devices, List<InputControl> into)
    {
        if (!TryParse(path, out var tag, out var name) || name.Length == 0) return;
        foreach (var device in devices)
        {
            if (!TagMatches(tag, device)) continue;
            var control = device.FindControl(name);
            if (control is not null) into.Add(control);
        }
    }

}
