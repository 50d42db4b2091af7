/*
 * Computes short sounds sample by sample and saves them as mono 16-bit WAV files. Generate gathers
 * one job per file and runs them in parallel; Button and Card create their own Rng and filters, so
 * they share no state. Both mix tones and filtered noise shaped by exponential envelopes, then
 * call Fade and finally Normalize, so the peak is set on the faded result. Biquad remembers
 * earlier samples and must be fed in time order.
 */
namespace AssetGen;

/// Synthesised sounds: background music loop, button click, card snap and the table's moments.
static class Audio
{
    public static void Generate(string outRoot)
    {
        Directory.CreateDirectory(outRoot);
        var jobs = new Action[]
        {
            () => WriteWav(Path.Combine(outRoot, "Music.wav"), Music.Render(), Music.Rate),
            () => WriteWav(Path.Combine(outRoot, "Button.wav"), Button(), 44100),
            () => WriteWav(Path.Combine(outRoot, "Card.wav"), Card(), 44100),
        };
        jobs = [.. jobs, .. MomentSounds.All.Select(m => (Action)(() => WriteWav(Path.Combine(outRoot, m.File), m.Render(), 44100)))];
        Parallel.Invoke(jobs);
    }

    /// 16-bit PCM mono WAV with a plain RIFF header (no metadata chunks).
    public static void WriteWav(string path, float[] samples, int rate)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = samples.Length * 2;
        // The RIFF size counts everything after its own field: 4 bytes for WAVE, 24 for the fmt
        // chunk and 8 for the data header make 36, plus the samples.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        // One channel of two-byte samples gives rate * 2 bytes per second, a block of 2 bytes and
        // 16 bits per sample.
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // Clamping stops loud samples from wrapping round to the opposite sign: 1.2 scales to
        // about 39321 and is stored as 32767.
        foreach (float s in samples)
            w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
    }

    static float[] Button()
    {
        const int rate = 44100;
        int n = (int)(rate * 0.085);
        var o = new float[n];
        var rng = new Rng(11);
        var lp = new Biquad(Biquad.Kind.LowPass, 5000, 0.7, rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double f = 520 + 700 * Math.Exp(-t / 0.012);
            // The pitch falls from 1220 Hz towards 520 Hz, so the phase is summed step by step;
            // multiplying the current frequency by the time would bend the sweep.
            phase += 2 * Math.PI * f / rate;
            double env = (1 - Math.Exp(-t / 0.0008)) * Math.Exp(-t / 0.016);
            double tone = Math.Sin(phase) * env + 0.25 * Math.Sin(phase * 2.01) * env * Math.Exp(-t / 0.006);
            double click = lp.Process(rng.Signed()) * Math.Exp(-t / 0.0018) * 0.5;
            o[i] = (float)(tone + click);
        }
        Fade(o, rate, 0.010);
        Normalize(o, 0.5f);
        return o;
    }

    static float[] Card()
    {
        const int rate = 44100;
        int n = (int)(rate * 0.12);
        var o = new float[n];
        var rng = new Rng(23);
        var bp = new Biquad(Biquad.Kind.BandPass, 2800, 0.9, rate);
        var bp2 = new Biquad(Biquad.Kind.BandPass, 6500, 1.2, rate);
        var hp = new Biquad(Biquad.Kind.HighPass, 300, 0.7, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double noise = rng.Signed();
            // quick swish into a snap: short rising noise, then the slap and its decay
            double swish = t < 0.02 ? Math.Pow(t / 0.02, 2) * 0.35 : 0;
            // The snap starts 20 ms in, at sample 882, when the swish has risen to its peak.
            // Before that ts is negative, and the snap and thump are held at zero because their
            // exponentials would grow.
            double ts = t - 0.02;
            double snap = ts >= 0 ? (1 - Math.Exp(-ts / 0.0006)) * Math.Exp(-ts / 0.018) : 0;
            double body = bp.Process(noise) * (swish + snap) + 0.5 * bp2.Process(noise) * snap;
            double thump = ts >= 0 ? Math.Sin(2 * Math.PI * 170 * ts) * Math.Exp(-ts / 0.012) * 0.35 : 0;
            o[i] = (float)hp.Process(body * 2.2 + thump);
        }
        Fade(o, rate, 0.02);
        Normalize(o, 0.6f);
        return o;
    }

    /// <summary>
    /// Fades out the end of the buffer in place along a half cosine: the last sample is multiplied
    /// by 0 and the gain rises to nearly 1 going backwards. A buffer shorter than the fade is faded
    /// over its whole length.
    /// </summary>
    public static void Fade(float[] o, int rate, double seconds)
    {
        int n = Math.Min(o.Length, (int)(rate * seconds));
        for (int i = 0; i < n; i++) o[o.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
    }

    public static void Normalize(float[] o, float peak)
    {
        float m = 0;
        foreach (float s in o) m = Math.Max(m, Math.Abs(s));
        // A silent or empty buffer is left as it is, which avoids dividing by zero.
        if (m <= 0) return;
        float k = peak / m;
        for (int i = 0; i < o.Length; i++) o[i] *= k;
    }
}

/// RBJ cookbook biquad.
sealed class Biquad
{
    public enum Kind { LowPass, HighPass, BandPass }
    readonly double _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// The last two inputs and outputs. One instance therefore serves one signal; sharing it would
    /// mix their histories.
    /// </summary>
    double _x1, _x2, _y1, _y2;

    public Biquad(Kind kind, double freq, double q, int rate)
    {
        double w = 2 * Math.PI * freq / rate, cw = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2, a0 = 1 + alpha, a1 = -2 * cw, a2 = 1 - alpha;
        switch (kind)
        {
            case Kind.LowPass: b0 = (1 - cw) / 2; b1 = 1 - cw; b2 = b0; break;
            case Kind.HighPass: b0 = (1 + cw) / 2; b1 = -(1 + cw); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        // Dividing by a0 once here spares Process that division for each sample.
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older value must move before the newer one overwrites it.
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}
