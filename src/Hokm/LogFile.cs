using Engine;

namespace Hokm;

/// <summary>
/// Copies the application log into a file in the data directory, starting afresh when it grows large: information
/// and above, or debug lines too when the setting "Log:Debug" is true.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private const long MaxBytes = 2_000_000;
    private readonly StreamWriter _writer;
    private readonly IDisposable _sink;

    private LogFile(StreamWriter writer, LogLevel minimum)
    {
        _writer = writer;
        _sink = Log.AddSink(line =>
        {
            lock (_writer) { _writer.WriteLine(line); _writer.Flush(); }
        }, minimum);
    }

    public static LogFile Open(string path, bool debug = false)
    {
        var append = !File.Exists(path) || new FileInfo(path).Length < MaxBytes;
        return new LogFile(new StreamWriter(path, append) { AutoFlush = false }, debug ? LogLevel.Debug : LogLevel.Info);
    }

    public void Dispose()
    {
        _sink.Dispose();
        _writer.Dispose();
    }
}
