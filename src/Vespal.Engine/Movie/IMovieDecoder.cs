using Vespal.Engine.Audio;

namespace Vespal.Engine.Movie;

/// <summary>Opens movie files for <see cref="MoviePlayback"/>.</summary>
public interface IMovieDecoder
{
    /// <summary>Starts opening the file and returns at once; the decoding goes on off the main thread.</summary>
    IMovieStream Open(string path);
}

public enum MovieStreamState { Opening, Ready, Failed }

/// <summary>Size, frame rate and length of a movie; the length is 0 when the file does not tell.</summary>
public readonly record struct MovieInfo(int Width, int Height, double FrameRate, double Duration, bool HasAudio);

/// <summary>One decoded picture; <see cref="Index"/> counts frames from 0 at the movie's frame rate.</summary>
public sealed class MovieFrame(int index, byte[] pixels)
{
    public int Index { get; } = index;
    public byte[] Pixels { get; } = pixels;
}

/// <summary>
/// A movie being decoded. Frames come out in order through a small bounded queue; the caller
/// hands each frame back when done with it so its buffer is used again.
/// </summary>
public interface IMovieStream : IDisposable
{
    MovieStreamState State { get; }

    /// <summary>What went wrong, once <see cref="State"/> is failed.</summary>
    string? Error { get; }

    /// <summary>Valid once ready.</summary>
    MovieInfo Info { get; }

    /// <summary>The first audio track, decoded; null when the movie has none. Valid once ready.</summary>
    AudioClip? Audio { get; }

    /// <summary>The next frame if one is decoded.</summary>
    bool TryTakeFrame(out MovieFrame? frame);

    /// <summary>Every frame has been decoded and taken; no more will come.</summary>
    bool Exhausted { get; }

    void ReturnFrame(MovieFrame frame);
}
