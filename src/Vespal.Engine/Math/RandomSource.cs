namespace Vespal.Engine;

/// <summary>
/// Uniform random numbers with the usual game ranges. One per owner; seed it for repeatable tests.
/// Not thread-safe: use it from one thread.
/// </summary>
public sealed class RandomSource
{
    const int Steps = 1 << 24; // float precision of 0..1
    readonly Random random;

    public RandomSource() => random = new Random();

    public RandomSource(int seed) => random = new Random(seed);

    /// <summary>A value in 0..1, both ends included.</summary>
    public float Value => random.Next(0, Steps + 1) / (float)Steps;

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A number between the two bounds, both included (in either order).</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * Value;
}
