namespace Engine;

/// <summary>Application log: one line per message, to stderr and to the sinks the host adds (the log file, tests).</summary>
public static class Log
{
    private static readonly List<Action<string>> Sinks = new();
    private static readonly object Gate = new();

    public static bool WriteToConsole { get; set; } = true;

    public static IDisposable AddSink(Action<string> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Unsubscriber(() => { lock (Gate) Sinks.Remove(sink); });
    }

    public static void Info(string message) => Write("INFO", message);
    public static void Warn(string message) => Write("WARN", message);
    public static void Error(string message) => Write("ERROR", message);
    public static void Error(string message, Exception e) => Write("ERROR", $"{message}: {e.GetType().Name}: {e.Message}");

    private static void Write(string level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {level} {message}";
        Action<string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        if (WriteToConsole) Console.Error.WriteLine(line);
        foreach (var sink in sinks)
        {
            try { sink(line); } catch { /* a broken sink must not break logging */ }
        }
    }

    private sealed class Unsubscriber(Action dispose) : IDisposable
    {
        private Action? _dispose = dispose;
        public void Dispose() { _dispose?.Invoke(); _dispose = null; }
    }
}
