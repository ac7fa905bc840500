using Vespal.Engine.Movie;

namespace Vespal.Engine.Tests.Movie;

/// <summary>Keeps the size and first pixel of every frame shown.</summary>
internal sealed class RecordingSink : IMovieFrameSink
{
    public readonly List<(int Width, int Height, int Bytes, byte R, byte G, byte B, byte A)> Frames = [];

    public void ShowFrame(int width, int height, ReadOnlySpan<byte> rgba) =>
        Frames.Add((width, height, rgba.Length, rgba[0], rgba[1], rgba[2], rgba[3]));
}
