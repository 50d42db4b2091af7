using System.Globalization;

namespace Engine.MonoGame.Text;

/// <summary>
/// Visual ordering for right-to-left paragraphs. Uses ICU when the native library loads,
/// otherwise a small built-in approximation (RTL base, Latin and digit runs kept LTR).
/// </summary>
public static class BidiLayout
{
    private const byte RtlParagraph = 1;

    private static readonly Lazy<bool> IcuReady = new(InitIcu, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int _icuBroken;

    /// <summary>True when ICU loaded and has not failed since.</summary>
    public static bool IsIcuAvailable => IcuReady.Value && Volatile.Read(ref _icuBroken) == 0;

    /// <summary>Splits on '\n' (a trailing '\r' is dropped) and orders each line as its own RTL paragraph.</summary>
    public static IReadOnlyList<BidiLine> GetLines(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<BidiLine>();
        foreach (var (start, length) in SplitLines(text))
            lines.Add(new BidiLine(start, length, GetRuns(text, start, length)));
        return lines;
    }

    /// <summary>(start, length) of each '\n'-separated line, without the separator or a trailing '\r'.</summary>
    internal static List<(int Start, int Length)> SplitLines(string text)
    {
        var lines = new List<(int, int)>();
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int len = end - start;
            if (len > 0 && text[end - 1] == '\r')
                len--;
            lines.Add((start, len));
            if (nl < 0)
                return lines;
            start = nl + 1;
        }
    }

    /// <summary>Visual runs, left to right, of text[start..start+length) as one RTL paragraph (no line breaks inside).</summary>
    public static IReadOnlyList<BidiRun> GetRuns(string text, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start + length, text.Length);
        if (length == 0)
            return Array.Empty<BidiRun>();

        if (IsIcuAvailable)
        {
            var runs = TryIcuRuns(text.Substring(start, length), start);
            if (runs != null)
                return runs;
        }
        return FallbackRuns(text.AsSpan(start, length), start);
    }

    private static bool InitIcu()
    {
        try
        {
            Icu.Wrapper.Init();
            using var probe = new Icu.BiDi();
            probe.SetPara("a", RtlParagraph, null);
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[text] ICU unavailable ({e.GetType().Name}: {e.Message}); using built-in bidi approximation.");
            return false;
        }
    }

    private static List<BidiRun>? TryIcuRuns(string line, int offset)
    {
        try
        {
            using var bidi = new Icu.BiDi();
            bidi.SetPara(line, RtlParagraph, null);
            int count = bidi.CountRuns();
            var runs = new List<BidiRun>(count);
            for (int i = 0; i < count; i++)
            {
                var dir = bidi.GetVisualRun(i, out int runStart, out int runLength);
                runs.Add(new BidiRun(offset + runStart, runLength, dir == Icu.BiDi.BiDiDirection.RTL));
            }
            return runs;
        }
        catch (Exception e)
        {
            if (Interlocked.Exchange(ref _icuBroken, 1) == 0)
                Console.Error.WriteLine($"[text] ICU bidi failed ({e.GetType().Name}: {e.Message}); using built-in bidi approximation.");
            return null;
        }
    }

    private enum CharClass : byte { Rtl, Ltr, Number, Neutral }

    /// <summary>
    /// Approximation of the Unicode bidi algorithm for an RTL paragraph with no explicit
    /// embeddings: strong RTL at level 1, Latin and digits at level 2, neutrals resolved
    /// from their neighbours (digits count as RTL for that unless they follow Latin).
    /// </summary>
    internal static List<BidiRun> FallbackRuns(ReadOnlySpan<char> line, int offset)
    {
        int n = line.Length;
        var cls = new CharClass[n];
        var prevStrong = CharClass.Rtl;
        for (int i = 0; i < n; i++)
        {
            // Combining marks take the class of their base.
            var c = i > 0 && char.GetUnicodeCategory(line[i]) == UnicodeCategory.NonSpacingMark ? cls[i - 1] : Classify(line[i]);
            if (c == CharClass.Number && prevStrong == CharClass.Ltr)
                c = CharClass.Ltr; // digits after Latin belong to the Latin run
            if (c is CharClass.Rtl or CharClass.Ltr)
                prevStrong = c;
            cls[i] = c;
        }

        // Separators between digits ("2.5", "1,000", "10:30") and sign/percent next to digits join the number.
        for (int i = 0; i < n; i++)
        {
            if (cls[i] != CharClass.Neutral)
                continue;
            char ch = line[i];
            bool prevNum = i > 0 && char.IsDigit(line[i - 1]);
            bool nextNum = i + 1 < n && char.IsDigit(line[i + 1]);
            if (IsNumberSeparator(ch) && prevNum && nextNum)
                cls[i] = cls[i - 1];
            else if (IsNumberAffix(ch) && (prevNum || nextNum))
                cls[i] = prevNum ? cls[i - 1] : cls[i + 1];
        }

        var level = new byte[n];
        for (int i = 0; i < n; i++)
        {
            switch (cls[i])
            {
                case CharClass.Rtl:
                    level[i] = 1;
                    break;
                case CharClass.Ltr:
                case CharClass.Number:
                    level[i] = 2;
                    break;
                default:
                    int j = i;
                    while (j < n && cls[j] == CharClass.Neutral)
                        j++;
                    var before = i > 0 ? cls[i - 1] : CharClass.Rtl;
                    var after = j < n ? cls[j] : CharClass.Rtl;
                    byte lv = before == CharClass.Ltr && after == CharClass.Ltr ? (byte)2 : (byte)1;
                    for (int k = i; k < j; k++)
                        level[k] = lv;
                    i = j - 1;
                    break;
            }
        }

        // Levels are only 1 or 2, so visual order is the logical run list reversed.
        var runs = new List<BidiRun>();
        int s = 0;
        for (int i = 1; i <= n; i++)
        {
            if (i == n || level[i] != level[s])
            {
                runs.Add(new BidiRun(offset + s, i - s, level[s] == 1));
                s = i;
            }
        }
        runs.Reverse();
        return runs;
    }

    private static CharClass Classify(char c)
    {
        if (c is >= '0' and <= '9' || c is >= '\u0660' and <= '\u0669' || c is >= '\u06F0' and <= '\u06F9')
            return CharClass.Number;
        if (c is >= '\u0590' and <= '\u08FF' || c is >= '\uFB1D' and <= '\uFDFF' || c is >= '\uFE70' and <= '\uFEFC')
            return c == '\u060C' ? CharClass.Neutral : CharClass.Rtl;
        if (char.IsLetter(c))
            return CharClass.Ltr;
        return CharClass.Neutral;
    }

    private static bool IsNumberSeparator(char c) => c is '.' or ',' or ':' or '/' or '\u066B' or '\u066C';

    private static bool IsNumberAffix(char c) => c is '%' or '\u066A' or '+' or '-' or '$' or '#';
}
