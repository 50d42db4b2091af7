/*
 * Estimates the range of a true win share from a count of wins; 5 of 10 gives about 0.237 to
 * 0.763.
 */
namespace Simulator;

/// <summary>The Wilson score interval of a proportion at 95%.</summary>
internal static class Wilson
{
    public static (double Low, double High) Interval(long successes, long trials)
    {
        // Without trials nothing is known, and the division below would give NaN.
        if (trials == 0)
            return (0, 1);
        const double z = 1.959964;
        double n = trials;
        double p = successes / n;
        double denominator = 1 + z * z / n;
        double centre = (p + z * z / (2 * n)) / denominator;
        double half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n)) / denominator;
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
