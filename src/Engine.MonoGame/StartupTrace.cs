using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Engine.MonoGame;

/// <summary>
/// Marks along the way from process start to the first shown frame, for finding where start-up time goes. Off unless
/// HOKM_REPORT_FIRST_FRAME=1; then each mark is printed once the first frame is out, as
/// <c>startup NAME MS</c> in milliseconds since the process started, with the time the marking thread had spent
/// compiling methods by then.
/// </summary>
internal static class StartupTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("HOKM_REPORT_FIRST_FRAME") == "1";

    private static readonly ConcurrentQueue<(string Name, long Ticks, double Jit)> Marks = new();
    private static readonly long Origin = Stopwatch.GetTimestamp();
    private static bool _printed;

    public static void Mark(string name)
    {
        if (Enabled && !_printed) Marks.Enqueue((name, Stopwatch.GetTimestamp(), System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds));
    }

    /// <summary>Milliseconds from process start to <paramref name="timestamp"/>, a <see cref="Stopwatch"/> reading.</summary>
    public static double SinceProcessStart(long timestamp)
    {
        using var self = Process.GetCurrentProcess();
        var originFromStart = (DateTime.Now - self.StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(Origin).TotalMilliseconds;
        return originFromStart + Stopwatch.GetElapsedTime(Origin, timestamp).TotalMilliseconds;
    }

    public static void Print()
    {
        if (!Enabled || _printed) return;
        _printed = true;
        foreach (var (name, ticks, jit) in Marks.OrderBy(m => m.Ticks))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {name} {SinceProcessStart(ticks):F1} (jit on that thread so far {jit:F1})"));
    }
}
