namespace Vespal.Engine.Movie;

/// <summary>
/// Decodes movies with the ffmpeg and ffprobe programs found on PATH: pictures as raw RGBA at the
/// movie's frame rate through a pipe, and the first audio track as 48 kHz float stereo.
/// </summary>
public sealed class FfmpegMovieDecoder : IMovieDecoder
{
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
        return FfmpegMovieStream.Start(ffmpegProgram, ffprobeProgram, fullPath, queueCapacity);
    }
}
