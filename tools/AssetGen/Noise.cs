/*
 * Turns coordinates and a seed into repeatable noise without stored tables. Fbm sums octaves of
 * Value, which blends four Lattice corners, each scaled from a Hash.
 */
namespace AssetGen;

/// Hash-based value noise; the same inputs always give the same values.
static class Noise
{
    static uint Hash(int x, int y, uint seed)
    {
        uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ seed * 0xcb1ab31fu;
        h ^= h >> 13; h *= 0x85ebca6bu; h ^= h >> 16; h *= 0xc2b2ae35u; h ^= h >> 16;
        return h;
    }

    /// Uniform value in [-1, 1] for a lattice point.
    public static float Lattice(int x, int y, uint seed) => Hash(x, y, seed) / (float)uint.MaxValue * 2f - 1f;

    public static float Value(float x, float y, uint seed)
    {
        // Floor, unlike a plain cast, keeps negative cells continuous: -0.3 falls in cell -1 with
        // fraction 0.7.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, seed), b = Lattice(x0 + 1, y0, seed);
        float c = Lattice(x0, y0 + 1, seed), d = Lattice(x0 + 1, y0 + 1, seed);
        return (a + (b - a) * sx) + ((c + (d - c) * sx) - (a + (b - a) * sx)) * sy;
    }

    public static float Fbm(float x, float y, uint seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            // Each octave gets its own seed, so the layers do not repeat one pattern. Dividing by
            // the summed amplitudes keeps the result within [-1, 1].
            sum += amp * Value(x, y, seed + (uint)o * 101u);
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }
}
