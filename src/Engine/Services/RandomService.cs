namespace Engine.Services;

public sealed class RandomService(Random? random = null) : IRandom
{
    private readonly Random _random = random ?? new Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        // NextDouble is in [0, 1); stretching by a hair past 1 and clamping makes the upper bound reachable.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(minInclusive + (maxInclusive - minInclusive) * t);
    }
}
