/*
 * Checks the prime table and the two functions that choose table sizes from it, GetPrime for a
 * wanted size and ExpandPrime for growth. NextByRule and IsPrime work out the expected primes
 * independently, so the table is tested against a rule and not against a copy of itself.
 */
using Vespal.Game.Sdk.Collections;

namespace Vespal.Game.Tests.Sdk.Collections;

public class HashHelpersTests
{
    [Fact]
    public void The_prime_table_follows_its_rule_from_3_to_the_largest_array_length()
    {
        var primes = HashHelpers.Primes.ToArray();

        Assert.Equal(104, primes.Length);
        Assert.Equal(3, primes[0]);
        Assert.Equal(7, primes[1]);
        Assert.Equal(2146435069, primes[^1]);
        Assert.Equal(HashHelpers.MaxPrimeArrayLength, primes[^1]);
        Assert.All(primes, p => Assert.True(IsPrime(p), $"{p} is not prime"));
        // The loop leaves out both ends: from 3 the rule would give 5, not 7, and the last entry
        // is the cap checked above.
        for (var k = 2; k < primes.Length - 1; k++)
            Assert.Equal(NextByRule(primes[k - 1]), primes[k]);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(100, 107)]
    [InlineData(7199370, 8639249)]
    [InlineData(2146435069, 2146435069)]
    [InlineData(2146435070, 2146435070)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void GetPrime_gives_the_first_table_entry_not_below_its_argument_or_the_argument_past_the_table(int min, int expected)
    {
        Assert.Equal(expected, HashHelpers.GetPrime(min));
    }

    /// <summary>
    /// Doubling 5 gives 10, and the next table prime is 11. Doubling 1073741824 no longer fits an
    /// int, yet the result must still be the cap.
    /// </summary>
    [Theory]
    [InlineData(3, 7)]
    [InlineData(7, 17)]
    [InlineData(5, 11)]
    [InlineData(0, 3)]
    [InlineData(1073741823, 2146435069)]
    [InlineData(1073741824, 2146435069)]
    public void ExpandPrime_doubles_to_the_next_table_prime_and_caps_at_the_largest(int oldSize, int expected)
    {
        Assert.Equal(expected, HashHelpers.ExpandPrime(oldSize));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void GetPrime_of_a_negative_size_fails(int min)
    {
        var error = Assert.Throws<ArgumentException>(() => HashHelpers.GetPrime(min));
        Assert.Equal("Arg_HTCapacityOverflow", error.Message);
        Assert.Null(error.ParamName);
    }

    /// <summary>
    /// At the cap there is no larger size to give, so growth must fail rather than return the same
    /// size again.
    /// </summary>
    [Theory]
    [InlineData(2146435069)]
    [InlineData(int.MaxValue)]
    public void ExpandPrime_from_the_cap_or_beyond_fails(int oldSize)
    {
        var error = Assert.Throws<ArgumentException>(() => HashHelpers.ExpandPrime(oldSize));
        Assert.Equal("Arg_HTCapacityOverflow", error.Message);
    }

    [Fact]
    public void Growth_from_the_default_capacity_follows_the_documented_sequence()
    {
        var sizes = new List<int> { HashHelpers.GetMinPrime() };
        while (sizes.Count < 13) sizes.Add(HashHelpers.ExpandPrime(sizes[^1]));

        Assert.Equal([3, 7, 17, 37, 89, 197, 431, 919, 1931, 4049, 8419, 17519, 36353], sizes);
    }

    /// <summary>
    /// Starts at previous times 1.2, rounded up, and takes the first prime p for which 101 does not
    /// divide p - 1. From 7 it starts at 9 and returns 11; 607 would be refused, as 606 is 6 times
    /// 101.
    /// </summary>
    static int NextByRule(int previous)
    {
        for (long candidate = (previous * 6L + 4) / 5; ; candidate++)
        {
            if (IsPrime(candidate) && (candidate - 1) % 101 != 0) return (int)candidate;
        }
    }

    /// <summary>
    /// Trial division by odd numbers up to the square root, with even numbers settled first.
    /// </summary>
    static bool IsPrime(long n)
    {
        if (n < 2) return false;
        if (n % 2 == 0) return n == 2;
        for (long d = 3; d * d <= n; d += 2)
        {
            if (n % d == 0) return false;
        }
        return true;
    }
}
