/*
 * Turns the argument list into an immutable record of options, or into null and an error message.
 * Parse walks the arguments once: it splits off an inline value, handles the flags that take none,
 * fetches the value for the rest, and then checks it by option. The two TryParse helpers check the
 * moments and the window size. The first mistake ends the parse, and a repeated option keeps its
 * last value.
 */
using System.Globalization;

namespace Vespal.Desktop;

/// <summary>The executable's options, read from its arguments.</summary>
internal sealed record CommandLine
{
    public const string Usage =
        "usage: Vespal [--data-dir DIR] [--frames N] [--screenshot FILE [--screenshot-at SECONDS[,SECONDS...]]] [--frame-stats FILE] [--size WxH] [--fullscreen] [--scene NAME] [--layout mobile|desktop]";

    /// <summary>The largest window side accepted, in pixels.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// Null in this and the other nullable options means the option was not given; defaults are
    /// left to the caller.
    /// </summary>
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>Moments of the game's clock, in seconds and in order, for one picture each; null for the last frame's picture.</summary>
    public IReadOnlyList<double>? ScreenshotAt { get; init; }
    public string? FrameStats { get; init; }
    /// <summary>
    /// Width and Height are set together by --size, so either both are null or both lie in 1 to
    /// MaxSide.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public string? Scene { get; init; }

    /// <summary>"desktop" turns the mobile layout off (Quit on the title, window settings at boot); null keeps the default.</summary>
    public string? Layout { get; init; }
    public bool Help { get; init; }

    /// <summary>Reads "--name value" and "--name=value"; on a mistake returns null with a message naming it.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, inline = "";
            var hasInline = false;
            // Splits at the first '=', so a value may contain more of them: "--size=1280x720" has
            // it at 6 and gives "--size" and "1280x720". An index of 2 would mean an empty name;
            // "--=x" stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            switch (name)
            {
                // With an inline value, as in "--help=1", the flags fall through to the
                // unknown-option error.
                case "-h" or "--help" when !hasInline:
                    result = result with { Help = true };
                    continue;
                case "--fullscreen" when !hasInline:
                    result = result with { Fullscreen = true };
                    continue;
                // Leaves the switch to fetch a value below, while the flags above go straight on
                // to the next argument.
                case "--data-dir" or "--frames" or "--screenshot" or "--screenshot-at" or "--frame-stats" or "--size" or "--scene" or "--layout":
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    return null;
            }

            // A following argument that starts with "--" counts as the next option, not as a
            // value. One with a single dash is taken, so "--frames -5" fails on its range; a value
            // that starts with "--" has to be written inline.
            string value;
            if (hasInline) value = inline;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else
            {
                error = $"{name} needs a value";
                return null;
            }
            // Catches "--scene=" as well as an empty argument after the name.
            if (value.Length == 0)
            {
                error = $"{name} needs a value";
                return null;
            }

            switch (name)
            {
                case "--data-dir":
                    result = result with { DataDir = value };
                    break;
                case "--screenshot":
                    result = result with { Screenshot = value };
                    break;
                case "--screenshot-at":
                    if (!TryParseMoments(value, out var moments))
                    {
                        error = $"--screenshot-at wants seconds of at least 0, in order and separated by commas (like 0.5,2.5), not '{value}'";
                        return null;
                    }
                    result = result with { ScreenshotAt = moments };
                    break;
                case "--frame-stats":
                    result = result with { FrameStats = value };
                    break;
                case "--scene":
                    result = result with { Scene = value };
                    break;
                case "--layout":
                    if (value is not ("mobile" or "desktop"))
                    {
                        error = $"--layout wants mobile or desktop, not '{value}'";
                        return null;
                    }
                    result = result with { Layout = value };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so signs, spaces and separators fail,
                    // as does a number too large for an int.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames wants a whole number of at least 1, not '{value}'";
                        return null;
                    }
                    result = result with { Frames = frames };
                    break;
                case "--size":
                    if (!TryParseSize(value, out var w, out var h))
                    {
                        error = $"--size wants WIDTHxHEIGHT in pixels, each 1 to {MaxSide} (like 1280x720), not '{value}'";
                        return null;
                    }
                    result = result with { Width = w, Height = h };
                    break;
            }
        }
        // Checked after the loop so that the two options may come in either order.
        if (result.ScreenshotAt is not null && result.Screenshot is null)
        {
            error = "--screenshot-at needs --screenshot FILE to name its pictures";
            return null;
        }
        return result;
    }

    /// <summary>
    /// Accepts strictly rising moments: "0.5,2.5" gives 0.5 and 2.5, while "1,1", "2,1" and "1,,2"
    /// fail. The array is complete only when the result is true.
    /// </summary>
    static bool TryParseMoments(string text, out double[] moments)
    {
        var parts = text.Split(',');
        moments = new double[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            // The style allows no sign or exponent, which keeps negatives out. The finite check is
            // still needed, because "NaN" parses and would pass the order test, its comparisons
            // being false.
            if (!double.TryParse(parts[i], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out moments[i])
                || !double.IsFinite(moments[i]) || i > 0 && moments[i] <= moments[i - 1])
                return false;
        }
        return true;
    }

    /// <summary>
    /// Splits at the first x, so "1280x720" gives 1280 and 720, while "x720", "1280x" and "1x2x3"
    /// fail. The test for x &gt; 0 must come first, since slicing with -1 would throw. After a
    /// false result the out values may be half filled.
    /// </summary>
    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide;
    }
}
