/*
 * Checks properties of Noise.Perlin and RandomSource over many samples: range, spread, smoothness
 * and repeatability. The random sources have fixed seeds and the noise is sampled at fixed points,
 * so a run gives the same result as the last.
 */
namespace Vespal.Engine.Tests;

public class NoiseAndRandomTests
{
    [Fact]
    public void Perlin_stays_in_0_to_1_spreads_over_it_and_is_smooth()
    {
        float min = 1, max = 0, largestStep = 0;
        for (int i = 0; i < 400; i++)
        {
            // Sampled at j = 0 for this row, so the inner loop begins at 1. Carrying prev over
            // from the row before would measure a jump between rows as if it were a step of 0.01.
            float prev = Noise.Perlin(-50 + i * 0.37f, -20f);
            for (int j = 1; j < 400; j++)
            {
                float n = Noise.Perlin(-50 + i * 0.37f, -20 + j * 0.01f);
                min = Math.Min(min, n);
                max = Math.Max(max, n);
                largestStep = Math.Max(largestStep, Math.Abs(n - prev));
                prev = n;
            }
        }
        // One range checks two things: the lowest sample must not fall below 0 and must come down
        // to 0.2 or less. The next line mirrors this for the highest.
        Assert.InRange(min, 0f, 0.2f);
        Assert.InRange(max, 0.8f, 1f);
        Assert.True(largestStep < 0.05f, $"a step of 0.01 moved the noise by {largestStep}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(1e6f, 12f)]
    public void Perlin_is_one_half_on_whole_numbers(float x, float y) => Assert.Equal(0.5f, Noise.Perlin(x, y), 5);

    [Fact]
    public void Perlin_of_a_time_line_varies_and_repeats_exactly()
    {
        var a = Enumerable.Range(0, 100).Select(i => Noise.Perlin(i * 0.13f + 0.5f, 0)).ToArray();
        var b = Enumerable.Range(0, 100).Select(i => Noise.Perlin(i * 0.13f + 0.5f, 0)).ToArray();
        Assert.Equal(a, b);
        Assert.True(a.Max() - a.Min() > 0.3f);
        // NaN gives the middle value and does not spread into the caller's results.
        Assert.Equal(0.5f, Noise.Perlin(float.NaN, 0));
    }

    [Fact]
    public void Random_ranges_keep_their_bounds_and_reach_them()
    {
        var random = new RandomSource(7);
        // The upper bound is exclusive for integers, so -2 to 3 yields five values. An empty or
        // reversed integer range returns its first argument, while the float version accepts its
        // bounds in either order.
        var ints = Enumerable.Range(0, 2000).Select(_ => random.Range(-2, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { -2, -1, 0, 1, 2 }, ints);
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, -10));

        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(random.Range(1.5f, 2.5f), 1.5f, 2.5f);
            Assert.InRange(random.Range(2.5f, 1.5f), 1.5f, 2.5f);
            Assert.InRange(random.Value, 0f, 1f);
        }
        Assert.Equal(new RandomSource(3).Value, new RandomSource(3).Value);
    }
}
