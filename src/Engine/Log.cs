namespace Engine;

/// <summary>
/// Application log: one line per message, to stderr, to the sinks the host adds (the log file) and to the captures
/// of the flow of control that wrote it (a test's own lines, even when other tests log at the same time). Debug lines
/// reach only the sinks that ask for them and the captures; stderr gets information and above.
/// </summary>
public static class Log
{
    private static readonly List<(Action<string> Sink, LogLevel Minimum)> Sinks = new();
    private static readonly object Gate = new();
    private static readonly AsyncLocal<Action<string>[]?> Captures = new();

    public static bool WriteToConsole { get; set; } = true;

    /// <param name="sink">Receives each line.</param>
    /// <param name="minimum">The least important lines it takes.</param>
    public static IDisposable AddSink(Action<string> sink, LogLevel minimum = LogLevel.Info)
    {
        var entry = (sink, minimum);
        lock (Gate) Sinks.Add(entry);
        return new Unsubscriber(() => { lock (Gate) Sinks.Remove(entry); });
    }

    /// <summary>
    /// Hands <paramref name="sink"/> the lines written on this flow of control and the work it starts, until the
    /// handle is disposed; lines of other flows do not reach it.
    /// </summary>
    public static IDisposable Capture(Action<string> sink)
    {
        var previous = Captures.Value;
        Captures.Value = [.. previous ?? [], sink];
        return new Unsubscriber(() => Captures.Value = previous);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, "DEBUG", message);
    public static void Info(string message) => Write(LogLevel.Info, "INFO", message);
    public static void Warn(string message) => Write(LogLevel.Warn, "WARN", message);
    public static void Error(string message) => Write(LogLevel.Error, "ERROR", message);
    public static void Error(string message, Exception e) => Write(LogLevel.Error, "ERROR", $"{message}: {e.GetType().Name}: {e.Message}");

    private static void Write(LogLevel level, string label, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {label} {message}";
        (Action<string> Sink, LogLevel Minimum)[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        if (WriteToConsole && level >= LogLevel.Info) Console.Error.WriteLine(line);
        foreach (var (sink, minimum) in sinks)
            if (level >= minimum) Deliver(sink, line);
        if (Captures.Value is { } captures)
            foreach (var sink in captures) Deliver(sink, line);
    }

    private static void Deliver(Action<string> sink, string line)
    {
        try { sink(line); } catch { /* a broken sink must not break logging */ }
    }

    private sealed class Unsubscriber(Action dispose) : IDisposable
    {
        private Action? _dispose = dispose;
        public void Dispose() { _dispose?.Invoke(); _dispose = null; }
    }
}
