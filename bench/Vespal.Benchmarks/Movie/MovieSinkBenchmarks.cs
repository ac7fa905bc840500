using BenchmarkDotNet.Attributes;
using Vespal.Engine.Images;
using Vespal.Engine.Movie;

namespace Vespal.Benchmarks.Movie;

/// <summary>
/// The main thread's share of showing one 1280 x 720 movie frame: copied into a texture of its own
/// size, and fitted into the 1920 x 1080 render texture the closing movie plays into.
/// </summary>
[MemoryDiagnoser]
public class MovieSinkBenchmarks
{
    readonly byte[] frame = new byte[1280 * 720 * 4];
    MovieTextureSink intoTexture = null!;
    MovieTextureSink intoTarget = null!;

    [GlobalSetup]
    public void Setup()
    {
        new Random(3).NextBytes(frame);
        intoTexture = new MovieTextureSink(new Texture2D(1280, 720));
        intoTarget = new MovieTextureSink(new RenderTexture(1920, 1080, depth: 24));
    }

    [Benchmark(Description = "1280x720 frame into a texture of its size")]
    public void IntoTexture() => intoTexture.ShowFrame(1280, 720, frame);

    [Benchmark(Description = "1280x720 frame fitted into a 1920x1080 render texture")]
    public void IntoRenderTexture() => intoTarget.ShowFrame(1280, 720, frame);
}
