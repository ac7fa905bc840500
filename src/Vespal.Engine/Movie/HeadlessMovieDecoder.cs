using Vespal.Engine.Audio;

namespace Vespal.Engine.Movie;

/// <summary>
/// A stand-in decoder for tests and hosts without a movie program: every file "plays" as a
/// movie of a set length with small frames whose first byte counts the frame, and a silent
/// audio track of the same length, so the movie ends by the audio clock.
/// </summary>
public sealed class HeadlessMovieDecoder(double length = 8, int width = 16, int height = 9, double frameRate = 30, bool withAudio = true) : IMovieDecoder
{
    readonly List<string> opened = [];

    /// <summary>When set, every open fails with this message.</summary>
    public string? FailWith { get; set; }

    /// <summary>The paths opened so far.</summary>
    public IReadOnlyList<string> Opened => opened;

    public IMovieStream Open(string path)
    {
        opened.Add(path);
        return FailWith is { } message
            ? new FakeStream(message)
            : new FakeStream(new MovieInfo(width, height, frameRate, length, withAudio), withAudio ? Silence(path, length) : null);
    }

    static AudioClip Silence(string path, double seconds) =>
        new(Path.GetFileName(path), new float[(int)Math.Round(seconds * 8000)], 1, 8000);

    sealed class FakeStream : IMovieStream
    {
        readonly int frameCount;
        readonly Stack<byte[]> pool = new();
        int next;

        public FakeStream(string error)
        {
            State = MovieStreamState.Failed;
            Error = error;
        }

        public FakeStream(MovieInfo info, AudioClip? audio)
        {
            State = MovieStreamState.Ready;
            Info = info;
            Audio = audio;
            frameCount = (int)Math.Round(info.Duration * info.FrameRate);
        }

        public MovieStreamState State { get; }
        public string? Error { get; }
        public MovieInfo Info { get; }
        public AudioClip? Audio { get; }
        public bool Exhausted => next >= frameCount;

        public bool TryTakeFrame(out MovieFrame? frame)
        {
            frame = null;
            if (Exhausted) return false;
            var pixels = pool.Count > 0 ? pool.Pop() : new byte[Info.Width * Info.Height * 4];
            pixels[0] = (byte)next;
            frame = new MovieFrame(next++, pixels);
            return true;
        }

        public void ReturnFrame(MovieFrame frame) => pool.Push(frame.Pixels);

        public void Dispose() => next = frameCount;
    }
}
