namespace Vespal.Engine.Movie;

/// <summary>
/// Decodes movies with the ffmpeg and ffprobe programs (named, or found on PATH): pictures as raw
/// RGBA at the movie's frame rate through a pipe, and the first audio track as 48 kHz float stereo.
/// </summary>
public sealed class FfmpegMovieDecoder : IMovieDecoder
{
    /// <summary>Environment variables that name the programs, for a machine whose ffmpeg is not on PATH.</summary>
    public const string FfmpegVariable = "VESPAL_FFMPEG", FfprobeVariable = "VESPAL_FFPROBE";

    readonly string? ffmpeg;
    readonly string? ffprobe;
    readonly int queueCapacity;

    /// <param name="ffmpegPath">The ffmpeg program; found on PATH at each open when null.</param>
    /// <param name="ffprobePath">The ffprobe program; found on PATH at each open when null.</param>
    /// <param name="queueCapacity">Decoded frames kept ready ahead of the picture.</param>
    public FfmpegMovieDecoder(string? ffmpegPath = null, string? ffprobePath = null, int queueCapacity = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(queueCapacity, 1);
        ffmpeg = ffmpegPath;
        ffprobe = ffprobePath;
        this.queueCapacity = queueCapacity;
    }

    /// <summary>A decoder with the programs named by <see cref="FfmpegVariable"/> and <see cref="FfprobeVariable"/>, each found on PATH where its variable is unset or empty.</summary>
    public static FfmpegMovieDecoder FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    internal static FfmpegMovieDecoder FromEnvironment(Func<string, string?> variable)
    {
        static string? Named(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
        return new FfmpegMovieDecoder(Named(variable(FfmpegVariable)), Named(variable(FfprobeVariable)));
    }

    /// <summary>How long the probe of a file may take, start to exit, before it is given up as hung.</summary>
    public TimeSpan ProbeTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>The program each open uses: the one named, else the one on PATH.</summary>
    internal string? FfmpegProgram => Locate("ffmpeg", ffmpeg);

    internal string? FfprobeProgram => Locate("ffprobe", ffprobe);

    /// <summary>The directories searched for the programs; PATH when null. Tests set it.</summary>
    internal string? SearchPath { get; init; }

    /// <summary>Whether both programs are there (the host may log this at start-up).</summary>
    public bool IsAvailable => Locate("ffmpeg", ffmpeg) is not null && Locate("ffprobe", ffprobe) is not null;

    string? Locate(string name, string? given) => given ?? ExecutableLocator.Find(name, SearchPath);

    public IMovieStream Open(string path)
    {
        // The quick checks run here, so their error is there at the very next update.
        var ffmpegProgram = Locate("ffmpeg", ffmpeg);
        var ffprobeProgram = Locate("ffprobe", ffprobe);
        if (ffmpegProgram is null || ffprobeProgram is null)
        {
            var missing = ffmpegProgram is null ? "ffmpeg" : "ffprobe";
            return FfmpegMovieStream.Failed($"the {missing} program was not found on PATH (install the ffmpeg package to play movies)");
        }
        string fullPath;
        try { fullPath = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return FfmpegMovieStream.Failed($"the path is not valid ({e.Message})");
        }
        if (!File.Exists(fullPath)) return FfmpegMovieStream.Failed($"the file {fullPath} does not exist");
        return FfmpegMovieStream.Start(ffmpegProgram, ffprobeProgram, fullPath, queueCapacity, ProbeTimeout);
    }
}
