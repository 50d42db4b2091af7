/*
 * Builds the sound clips by calculation, with no recorded samples. `All` pairs each file name with
 * the method that renders it, so nothing is computed until a caller invokes the delegate. Deal and
 * Trick shape filtered noise from fixed-seed generators, while the won and lost clips are short
 * scores handed to Notes. Each renderer adds its layers into one buffer, then fades it and
 * normalises it last, so the peak level applies to the faded result.
 */
namespace AssetGen;

/// Sounds for the table's moments: the deal, a trick gathered, a hand won or lost, a game won or lost.
static class MomentSounds
{
    const int Rate = 44100;

    public static (string File, Func<float[]> Render)[] All =>
    [
        ("Deal.wav", Deal),
        ("Trick.wav", Trick),
        ("HandWon.wav", HandWon),
        ("HandLost.wav", HandLost),
        ("GameWon.wav", GameWon),
        ("GameLost.wav", GameLost),
    ];

    /// A quick run of card flicks, as a dealer's thumb sends cards round the table.
    static float[] Deal()
    {
        var o = new float[(int)(Rate * 0.75)];
        var rng = new Rng(31);
        for (int k = 0; k < 9; k++)
        {
            // Flicks sit 72 ms apart with up to 6 ms of jitter. The earliest start is 0.006 s, so
            // the index stays non-negative, and the last flick ends by 0.644 s, inside the 0.75 s
            // buffer.
            int start = (int)(Rate * (0.012 + k * 0.072 + rng.Range(-0.006f, 0.006f)));
            // Fresh filters for each flick keep one card's ringing out of the next. Timing, pitch,
            // gain and noise all draw from one generator, so reordering the draws changes every
            // later flick.
            var bp = new Biquad(Biquad.Kind.BandPass, 2400 + rng.Range(-400, 600), 1.1, Rate);
            var hp = new Biquad(Biquad.Kind.HighPass, 500, 0.7, Rate);
            double gain = 0.7 + 0.3 * rng.NextDouble();
            for (int i = 0; start + i < o.Length && i < Rate * 0.05; i++)
            {
                double t = (double)i / Rate;
                double env = (1 - Math.Exp(-t / 0.0005)) * Math.Exp(-t / 0.009);
                o[start + i] += (float)(hp.Process(bp.Process(rng.Signed()) * env * 2.5) * gain);
            }
        }
        Audio.Fade(o, Rate, 0.03);
        Audio.Normalize(o, 0.55f);
        return o;
    }

    /// Four cards swept together off the felt: a soft swish rising in pitch, then a low tap.
    static float[] Trick()
    {
        var o = new float[(int)(Rate * 0.32)];
        var rng = new Rng(47);
        var lp = new Biquad(Biquad.Kind.LowPass, 3500, 0.7, Rate);
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double swish = Math.Sin(Math.PI * Math.Min(1, t / 0.2)) * (t < 0.2 ? 1 : 0) * 0.4;
            // The tap starts 10 ms before the swish reaches zero at 0.2 s, so the two overlap
            // without a gap.
            double ts = t - 0.19;
            double tap = ts >= 0 ? Math.Sin(2 * Math.PI * 210 * ts) * Math.Exp(-ts / 0.02) * 0.6 : 0;
            double slap = ts >= 0 ? rng.Signed() * Math.Exp(-ts / 0.004) * 0.5 : 0;
            o[i] = (float)(lp.Process(rng.Signed() * swish + slap) + tap);
        }
        Audio.Fade(o, Rate, 0.04);
        Audio.Normalize(o, 0.55f);
        return o;
    }

    static float[] HandWon() => Notes([(72, 0.0, 0.5), (76, 0.09, 0.5), (79, 0.18, 0.7)], 0.9, 0.5f);

    static float[] HandLost() => Notes([(67, 0.0, 0.45), (63, 0.16, 0.8)], 0.95, 0.4f, bright: false);

    static float[] GameWon() =>
        Notes([(72, 0.0, 0.4), (76, 0.12, 0.4), (79, 0.24, 0.4), (84, 0.36, 1.4), (76, 0.36, 1.4), (79, 0.36, 1.4)], 1.9, 0.6f);

    static float[] GameLost() =>
        Notes([(67, 0.0, 0.5), (66, 0.28, 0.5), (65, 0.56, 0.5), (60, 0.84, 1.2), (63, 0.84, 1.2)], 2.1, 0.45f, bright: false);

    /// Bell-like notes (MIDI number, start, length in seconds) mixed into one clip.
    static float[] Notes((int Midi, double Start, double Length)[] notes, double seconds, float peak, bool bright = true)
    {
        var o = new float[(int)(Rate * seconds)];
        foreach (var (midi, start, length) in notes)
        {
            // MIDI 69 is 440 Hz and twelve steps double it, so 72 gives about 523 Hz.
            double f = 440 * Math.Pow(2, (midi - 69) / 12.0);
            int s0 = (int)(start * Rate);
            for (int i = 0; s0 + i < o.Length; i++)
            {
                double t = (double)i / Rate;
                // Length sets the decay rate, not a cut-off: a 0.5 s note has fallen to about 11%
                // at 0.5 s and rings on until the clip ends.
                double env = (1 - Math.Exp(-t / 0.004)) * Math.Exp(-t / (length * 0.45));
                double w = 2 * Math.PI * f * t;
                double tone = Math.Sin(w) + (bright ? 0.35 : 0.15) * Math.Sin(2 * w) * Math.Exp(-t / 0.15)
                              + (bright ? 0.18 : 0.05) * Math.Sin(3.01 * w) * Math.Exp(-t / 0.08);
                o[s0 + i] += (float)(tone * env);
            }
        }
        Audio.Fade(o, Rate, 0.08);
        Audio.Normalize(o, peak);
        return o;
    }
}
