/*
 * Counts latencies without locks in raw memory that several processes write at once, so every
 * update is an interlocked operation on a fixed offset. Percentiles are found by walking the
 * buckets, exact to one bucket width.
 */
namespace ServerLoad;

/// <summary>Latencies in microseconds, 10 µs buckets up to 2 s, in the run's shared memory.</summary>
internal sealed unsafe class Histogram(byte* at)
{
    private const int BucketMicros = 10;
    /// <summary>
    /// 200,000 buckets cover everything below 2 s; the last one takes all longer times.
    /// </summary>
    private const int Buckets = 200_001;
    /// <summary>Bytes taken: count, max, the buckets.</summary>
    public const int Size = (2 + Buckets) * 8 + 8;

    private ref long CountField => ref *(long*)at;
    private ref long MaxField => ref *(long*)(at + 8);
    private ref long Bucket(long i) => ref *(long*)(at + 16 + i * 8);

    public long Count => Volatile.Read(ref CountField);
    public long Max => Volatile.Read(ref MaxField);

    /// <summary>
    /// 1,234 µs goes to bucket 123. The bucket is raised before the count, so a reader's total is
    /// already present in the buckets.
    /// </summary>
    public void Add(long micros)
    {
        Interlocked.Increment(ref Bucket(Math.Clamp(micros / BucketMicros, 0, Buckets - 1)));
        Interlocked.Increment(ref CountField);
        long max;
        // Retries only while this value is still the larger one, so a racing smaller maximum
        // cannot overwrite it.
        while (micros > (max = Volatile.Read(ref MaxField)) && Interlocked.CompareExchange(ref MaxField, micros, max) != max)
        {
        }
    }

    /// <summary>
    /// Returns the upper edge of the bucket holding the ranked value, so 1,234 µs reads as 1,240;
    /// an empty histogram gives 0.
    /// </summary>
    public double Percentile(double p)
    {
        long total = Count;
        if (total == 0)
            return 0;
        long rank = (long)Math.Ceiling(p * total);
        long seen = 0;
        for (int i = 0; i < Buckets; i++)
        {
            seen += Volatile.Read(ref Bucket(i));
            if (seen >= rank)
                return (i + 1) * BucketMicros;
        }
        return Buckets * BucketMicros;
    }
}
