namespace Simulator;

/// <summary>Durations in buckets 2% wide from 10 ns up, so quantiles cost no list of every decision.</summary>
internal sealed class TimeHistogram
{
    private const double Floor = 10;
    private static readonly double Step = Math.Log(1.02);
    private readonly long[] _buckets = new long[1400];

    public long Count { get; private set; }
    public double Max { get; private set; }

    public void Add(double ns)
    {
        int bucket = ns <= Floor ? 0 : Math.Min(_buckets.Length - 1, (int)(Math.Log(ns / Floor) / Step));
        _buckets[bucket]++;
        Count++;
        Max = Math.Max(Max, ns);
    }

    public void Add(TimeHistogram other)
    {
        for (int i = 0; i < _buckets.Length; i++)
            _buckets[i] += other._buckets[i];
        Count += other.Count;
        Max = Math.Max(Max, other.Max);
    }

    /// <summary>Upper edge of the bucket holding quantile <paramref name="q"/>, in nanoseconds.</summary>
    public double Quantile(double q)
    {
        if (Count == 0)
            return 0;
        long rank = (long)Math.Ceiling(q * Count);
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank)
                return Math.Min(Max, Floor * Math.Exp((i + 1) * Step));
        }
        return Max;
    }
}
