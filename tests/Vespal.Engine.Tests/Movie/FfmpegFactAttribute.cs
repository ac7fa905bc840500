using Vespal.Engine.Movie;

namespace Vespal.Engine.Tests.Movie;

/// <summary>A test that needs the ffmpeg programs; skipped with a reason where they are missing (CI installs them).</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (ExecutableLocator.Find("ffmpeg") is null || ExecutableLocator.Find("ffprobe") is null)
            Skip = "ffmpeg and ffprobe are not on PATH; install the ffmpeg package to run this test";
    }
}
