namespace AssetGen;

/// A calm 20 s loop in a Shur-like mode on D: plucked-string melody (Karplus-Strong)
/// over a soft drone. The loop is made seamless by folding note tails back onto the
/// start and running the reverb to its steady state.
static class Music
{
    public const int Rate = 22050;
    const double Bpm = 96, Beat = 60 / Bpm;
    const int Beats = 32;
    const double Lead = 0.06;
    static readonly int Loop = (int)Math.Round(Beats * Beat * Rate); // 20 s

    // scale degrees in cents above D4: D, E half-flat, F, G, A, Bb, C
    static readonly double[] Cents = [0, 150, 300, 500, 700, 800, 1000];
    const double D4 = 293.66;

    static double Freq(int degree)
    {
        int oct = (int)Math.Floor(degree / 7.0);
        int d = degree - oct * 7;
        return D4 * Math.Pow(2, oct + Cents[d] / 1200);
    }

    // (scale degree, beats, tremolo); degree 99 is a rest
    static readonly (int deg, double beats, bool roll)[] Melody =
    [
        (0, 1, false), (1, 0.5, false), (2, 0.5, false), (3, 1, false), (2, 0.5, false), (1, 0.5, false),
        (0, 2, true), (-1, 0.5, false), (0, 0.5, false), (1, 1, false),
        (2, 1, false), (3, 0.5, false), (4, 0.5, false), (5, 1, false), (4, 0.5, false), (3, 0.5, false),
        (4, 3, true), (3, 0.5, false), (2, 0.5, false),
        (3, 1, false), (2, 0.5, false), (1, 0.5, false), (2, 1, false), (3, 0.5, false), (4, 0.5, false),
        (5, 0.5, false), (4, 0.5, false), (3, 0.5, false), (2, 0.5, false), (1, 2, true),
        (2, 0.5, false), (1, 0.5, false), (0, 1, false), (-1, 1, false), (1, 0.5, false), (2, 0.5, false),
        (1, 1, false), (0, 3, true),
    ];

    // low plucks per bar: (beat in bar, degree)
    static readonly int[][] Bass =
    [
        [-14, -10], [-14, -10], [-11, -14], [-10, -14], [-11, -14], [-12, -10], [-14, -10], [-14, -10],
    ];

    public static float[] Render()
    {
        int tail = Rate * 4;
        var dry = new double[Loop + tail];
        var rng = new Rng(1402);

        // events start a little after the loop point, so the seam falls inside ringing tails
        double t = Lead;
        foreach (var (deg, beats, roll) in Melody)
        {
            double dur = beats * Beat;
            if (deg != 99)
            {
                double f = Freq(deg);
                if (roll)
                {
                    // santur-style tremolo: quick soft re-strikes through the note
                    int hits = (int)(dur / 0.085);
                    var strikes = new List<(double time, double amp)>();
                    for (int h = 0; h < hits; h++)
                        strikes.Add((t + h * 0.085, h == 0 ? 0.9 : 0.32 + 0.08 * Math.Sin(h * 0.7)));
                    Note(dry, f, strikes, 2.4, rng, 0.5);
                }
                else Note(dry, f, [(t, 0.85)], 2.4, rng, 0.5);
            }
            t += dur;
        }
        if (Math.Abs(t - Lead - Beats * Beat) > 1e-9) throw new InvalidOperationException("melody length is not 32 beats");

        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = Lead + bar * 4 * Beat;
            Note(dry, Freq(Bass[bar][0]), [(b0, 0.7)], 3.2, rng, 0.25);
            Note(dry, Freq(Bass[bar][1]), [(b0 + 2 * Beat, 0.45)], 3.2, rng, 0.25);
            Note(dry, Freq(Bass[bar][1] + 7), [(b0 + 3.5 * Beat, 0.18)], 1.8, rng, 0.4);
            Drum(dry, b0, 0.22);
            Drum(dry, b0 + 2.5 * Beat, 0.10);
            Drum(dry, b0 + 3 * Beat, 0.14);
        }

        // fold everything that rings past the loop end back onto the start
        var loop = new double[Loop];
        for (int i = 0; i < dry.Length; i++) loop[i % Loop] += dry[i];

        // drone on D and A with whole numbers of cycles per loop, swelling gently
        double seconds = (double)Loop / Rate;
        double[] droneHz = [Math.Round(73.42 * seconds) / seconds, Math.Round(110.0 * seconds) / seconds, Math.Round(146.83 * seconds) / seconds];
        double[] droneAmp = [0.05, 0.028, 0.018];
        for (int i = 0; i < Loop; i++)
        {
            double tt = (double)i / Rate;
            double swell = 0.75 + 0.25 * Math.Sin(2 * Math.PI * tt / seconds * 2);
            double s = 0;
            for (int k = 0; k < droneHz.Length; k++)
            {
                double ph = 2 * Math.PI * droneHz[k] * tt;
                s += droneAmp[k] * (Math.Sin(ph) + 0.3 * Math.Sin(2 * ph) + 0.12 * Math.Sin(3 * ph));
            }
            loop[i] += s * swell;
        }

        double mean = loop.Average();
        for (int i = 0; i < Loop; i++) loop[i] -= mean;
        var wet = Reverb(loop);
        var outp = new float[Loop];
        for (int i = 0; i < Loop; i++) outp[i] = (float)(loop[i] * 0.8 + wet[i] * 0.35);
        Audio.Normalize(outp, 0.25f); // about -12 dBFS peak
        return outp;
    }

    /// Two slightly detuned Karplus-Strong strings (a santur course) struck at the given times.
    static void Note(double[] buf, double freq, List<(double time, double amp)> strikes, double t60, Rng rng, double brightness)
    {
        foreach (double detune in new[] { -2.5, 2.5 })
        {
            double f = freq * Math.Pow(2, detune / 1200);
            var s = new KsString(f, Rate, t60, brightness);
            int start = (int)(strikes[0].time * Rate);
            int length = (int)((strikes[^1].time - strikes[0].time + t60 * 1.3) * Rate);
            int next = 0;
            for (int i = 0; i < length && start + i < buf.Length; i++)
            {
                while (next < strikes.Count && (int)(strikes[next].time * Rate) - start <= i)
                {
                    s.Strike(strikes[next].amp * 0.5, rng);
                    next++;
                }
                buf[start + i] += s.Tick();
            }
        }
    }

    /// Soft frame-drum thump.
    static void Drum(double[] buf, double time, double amp)
    {
        int start = (int)(time * Rate);
        int n = (int)(0.35 * Rate);
        double ph = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            double f = 70 + 60 * Math.Exp(-t / 0.03);
            ph += 2 * Math.PI * f / Rate;
            buf[start + i] += amp * Math.Sin(ph) * (1 - Math.Exp(-t / 0.002)) * Math.Exp(-t / 0.09);
        }
    }

    /// Schroeder reverb run over the loop three times so its tail wraps around.
    static double[] Reverb(double[] x)
    {
        int[] combLen = new[] { 1116, 1188, 1277, 1356 }.Select(v => v * Rate / 44100).ToArray();
        int[] apLen = [556 * Rate / 44100, 225 * Rate / 44100];
        var combs = combLen.Select(l => new double[l]).ToArray();
        var combPos = new int[combs.Length];
        var combLp = new double[combs.Length];
        var aps = apLen.Select(l => new double[l]).ToArray();
        var apPos = new int[aps.Length];
        const double feedback = 0.8, damp = 0.3;
        var y = new double[x.Length];
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < x.Length; i++)
            {
                double input = x[i] * 0.25, acc = 0;
                for (int k = 0; k < combs.Length; k++)
                {
                    double o = combs[k][combPos[k]];
                    combLp[k] = o * (1 - damp) + combLp[k] * damp;
                    combs[k][combPos[k]] = input + combLp[k] * feedback;
                    combPos[k] = (combPos[k] + 1) % combs[k].Length;
                    acc += o;
                }
                for (int k = 0; k < aps.Length; k++)
                {
                    double b = aps[k][apPos[k]];
                    aps[k][apPos[k]] = acc + b * 0.5;
                    acc = b - acc;
                    apPos[k] = (apPos[k] + 1) % aps[k].Length;
                }
                if (pass == 2) y[i] = acc;
            }
        return y;
    }
}

/// Karplus-Strong string with an allpass for fine tuning.
sealed class KsString
{
    readonly double[] _line;
    readonly double _loss, _bright, _apC;
    int _pos;
    double _prev, _apX, _apY;

    public KsString(double freq, int rate, double t60, double brightness)
    {
        double period = rate / freq;
        // the averaging loop filter adds half a sample of delay
        double exact = period - 0.5 * (1 - brightness);
        int n = (int)Math.Floor(exact - 0.1);
        double frac = exact - n;
        _apC = (1 - frac) / (1 + frac);
        _line = new double[n];
        _loss = Math.Pow(10, -3.0 / (freq * t60));
        _bright = brightness;
    }

    public void Strike(double amp, Rng rng)
    {
        // a softened noise burst: the hammer is felt-covered
        double lp = 0;
        for (int i = 0; i < _line.Length; i++)
        {
            lp += (rng.Signed() - lp) * 0.55;
            _line[(_pos + i) % _line.Length] += lp * amp;
        }
    }

    public double Tick()
    {
        double x = _line[_pos];
        double filtered = _bright * x + (1 - _bright) * 0.5 * (x + _prev);
        _prev = x;
        // first-order allpass fractional delay
        double ap = _apC * filtered + _apX - _apC * _apY;
        _apX = filtered; _apY = ap;
        _line[_pos] = ap * _loss;
        _pos = (_pos + 1) % _line.Length;
        return x;
    }
}
