using System.Globalization;
using System.Text.Json;

namespace Vespal.Engine.Movie;

/// <summary>Reads a movie's size, frame rate, length and tracks with the ffprobe program.</summary>
internal static class FfmpegProbe
{
    const int MaxPixels = 3840 * 2160;

    /// <summary>The arguments for a file: it is always named through the file protocol, so no path can be taken for a URL or an option.</summary>
    public static string[] Arguments(string fullPath) =>
    [
        "-v", "error", "-protocol_whitelist", "file",
        "-of", "json",
        "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate,duration:format=duration",
        "file:" + fullPath,
    ];

    /// <summary>Parses ffprobe's answer; throws <see cref="FormatException"/> with a reason when the movie cannot be played.</summary>
    public static (MovieInfo Info, string FrameRateText) Parse(string json) => ParseWithRates(json) is var (info, rate, _) ? (info, rate) : default;

    /// <summary>
    /// As <see cref="Parse"/>, and whether the picture's frame rate is constant: its average and its
    /// base rate are one and the same, so a decoder needs no filter to give frames at that rate.
    /// </summary>
    public static (MovieInfo Info, string FrameRateText, bool ConstantRate) ParseWithRates(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        JsonElement? video = null;
        bool hasAudio = false;
        if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in streams.EnumerateArray())
            {
                var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                if (type == "video" && video is null) video = s;
                else if (type == "audio") hasAudio = true;
            }
        }
        if (video is not { } v) throw new FormatException("it has no video track");

        int width = v.TryGetProperty("width", out var w) && w.TryGetInt32(out var wi) ? wi : 0;
        int height = v.TryGetProperty("height", out var h) && h.TryGetInt32(out var hi) ? hi : 0;
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) throw new FormatException($"its picture size {width} x {height} is not supported");

        string rateText = "";
        double rate = 0;
        foreach (var key in new[] { "avg_frame_rate", "r_frame_rate" })
        {
            if (v.TryGetProperty(key, out var r) && TryRate(r.GetString(), out rate))
            {
                rateText = r.GetString()!;
                break;
            }
        }
        if (rate <= 0) throw new FormatException("its frame rate is unknown");

        double duration = Seconds(root.TryGetProperty("format", out var f) ? f : default);
        if (duration <= 0) duration = Seconds(v);
        bool constant = v.TryGetProperty("avg_frame_rate", out var avg) && v.TryGetProperty("r_frame_rate", out var baseRate)
            && avg.ValueKind == JsonValueKind.String && avg.GetString() == baseRate.GetString() && avg.GetString() == rateText;
        return (new MovieInfo(width, height, rate, duration, hasAudio), rateText, constant);
    }

    /// <summary>"30/1" or "30000/1001", 1 to 240 frames a second.</summary>
    static bool TryRate(string? text, out double rate)
    {
        rate = 0;
        var parts = text?.Split('/');
        if (parts is not { Length: 2 }
            || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var num)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var den)
            || num <= 0 || den <= 0) return false;
        rate = (double)num / den;
        return rate is >= 1 and <= 240;
    }

    static double Seconds(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("duration", out var d)
        && double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s > 0
            ? s : 0;
}
