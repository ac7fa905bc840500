namespace Vespal.Engine.Movie;

/// <summary>Where a movie's pictures go: a render texture in the game, a recorder in tests.</summary>
public interface IMovieFrameSink
{
    /// <summary>
    /// Shows one frame: <paramref name="width"/> x <paramref name="height"/> pixels of RGBA, 4 bytes
    /// each, top row first. Called on the main thread; the pixels are only valid during the call.
    /// </summary>
    void ShowFrame(int width, int height, ReadOnlySpan<byte> rgba);
}
