/*
 * Tests the bounds of the random ranges: integers leave out the maximum, floats may reach it. A
 * seeded Random gives repeatable bulk draws, while a fixed source forces the lowest and highest
 * results, which random draws would hardly ever hit.
 */
using Engine.Services;

namespace Engine.Tests;

public class RandomServiceTests
{
    /// <summary>A source that always draws the same fraction, to reach the ends of a range.</summary>
    private sealed class FixedRandom(double fraction) : Random
    {
        public override double NextDouble() => fraction;
        /// <summary>
        /// Works in long, because the width from int.MinValue to int.MaxValue does not fit in an
        /// int.
        /// </summary>
        public override int Next(int minValue, int maxValue) =>
            (int)(minValue + (long)Math.Floor((maxValue - (long)minValue) * fraction));
    }

    /// <summary>
    /// The largest double below 1, the highest fraction a source can give. For 10 to 20 it yields
    /// floor(9.99…) = 9, so 19.
    /// </summary>
    private const double LargestBelowOne = 1.0 - 1.0 / (1L << 53);

    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 7)]
    [InlineData(-5, 5)]
    [InlineData(0, 52)]
    public void Integers_cover_min_to_max_minus_one_and_never_max(int min, int max)
    {
        var random = new RandomService(new Random(1234));
        var seen = new HashSet<int>();
        // 5000 draws over at most 52 values, with a fixed seed, so each value turns up and the
        // outcome does not vary.
        for (var i = 0; i < 5000; i++) seen.Add(random.Range(min, max));

        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(0.0, 10, 20, 10)]
    [InlineData(LargestBelowOne, 10, 20, 19)]
    [InlineData(LargestBelowOne, int.MinValue, int.MaxValue, int.MaxValue - 1)]
    public void Integer_ends_come_from_the_ends_of_the_source(double fraction, int min, int max, int expected) =>
        Assert.Equal(expected, new RandomService(new FixedRandom(fraction)).Range(min, max));

    /// <summary>
    /// Random.Next throws when the maximum is below the minimum; the service returns the minimum
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(5, int.MinValue)]
    public void An_empty_integer_range_gives_its_min(int min, int max) =>
        Assert.Equal(min, new RandomService(new Random(1)).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1000f, -999.9f)]
    [InlineData(1e-3f, 1e7f)]
    [InlineData(-1.5f, 16777216f)]
    [InlineData(3f, 3f)]
    public void Floats_stay_within_min_and_max_both_included(float min, float max)
    {
        Assert.Equal(min, new RandomService(new FixedRandom(0)).Range(min, max));
        var top = new RandomService(new FixedRandom(LargestBelowOne)).Range(min, max);
        Assert.Equal(max, top, max == 0 ? 1e-6f : Math.Abs(max) * 1e-6f);
        // Rounding to float can push a result slightly past the maximum. The line above allows a
        // small error, but this one allows none.
        Assert.InRange(top, min, max);

        var random = new RandomService(new Random(99));
        for (var i = 0; i < 2000; i++) Assert.InRange(random.Range(min, max), min, max);
    }
}
