using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.Services;

namespace Tracker;

/// <summary>One recorded event parameter: an integer (long), a text (string) or a float (double).</summary>
public sealed record AnalyticsParameter
{
    public AnalyticsParameter(string name, long value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, string value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, double value) { Name = name; Value = value; }

    public string Name { get; }
    /// <summary>A long, a string or a double.</summary>
    public object Value { get; }

    public override string ToString() => Name + "=" + System.Convert.ToString(Value, CultureInfo.InvariantCulture);
}

/// <summary>
/// Where analytics events are recorded: a container singleton, a <see cref="JsonLinesAnalytics"/> in the data
/// directory in the game, <see cref="LogOnlyAnalytics"/> where none is given.
/// </summary>
public abstract class AnalyticsService
{
    public const string CrashFilePrefix = "crash-";

    public abstract void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>
    /// Writes a crash-&lt;time&gt;.txt report into <paramref name="directory"/> (the data directory by default) and
    /// returns its path, or null if it could not be written. Never throws: it runs from the unhandled-exception handler.
    /// </summary>
    public static string? ReportCrash(Exception exception, string? directory = null)
    {
        try
        {
            var dir = directory ?? DataDirectory.Resolve();
            Directory.CreateDirectory(dir);
            var now = DateTime.UtcNow;
            var stamp = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(dir, $"{CrashFilePrefix}{stamp}.txt");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{CrashFilePrefix}{stamp}-{n}.txt");

            var report = new StringBuilder()
                .Append("time: ").AppendLine(now.ToString("O", CultureInfo.InvariantCulture))
                .Append("version: ").AppendLine(global::Update.AppVersion.OfEntryAssembly().Value)
                .Append("os: ").AppendLine(Environment.OSVersion.ToString())
                .Append("runtime: ").AppendLine(Environment.Version.ToString())
                .AppendLine()
                .AppendLine(exception.ToString())
                .ToString();
            File.WriteAllText(path, report, new UTF8Encoding(false));
            Log.Error($"Crash: {exception.GetType().Name}: {exception.Message}; report written to {path}");
            return path;
        }
        catch (Exception e)
        {
            try { Log.Error("The crash report could not be written", e); } catch { /* nothing left to tell */ }
            return null;
        }
    }

    internal static string Describe(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        parameters.Count == 0 ? name : name + " " + string.Join(' ', parameters);
}

/// <summary>Writes events to the log only.</summary>
public sealed class LogOnlyAnalytics : AnalyticsService
{
    public override void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Log.Info("Analytics " + Describe(name, parameters));
}

/// <summary>
/// Appends each event as one JSON line {"time":..., "name":..., "params":{...}} to a file, and a short line to the log.
/// Integers and floats are JSON numbers, texts are strings written without escaping non-ASCII letters.
/// </summary>
public sealed class JsonLinesAnalytics : AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly object _gate = new();
    private readonly Func<DateTime> _utcNow;

    public JsonLinesAnalytics(string path, Func<DateTime>? utcNow = null)
    {
        FilePath = path;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
    }

    /// <summary>The events file in the game's data directory.</summary>
    public static JsonLinesAnalytics InDataDirectory() => new(Path.Combine(DataDirectory.Resolve(), FileName));

    public string FilePath { get; }

    public override void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var line = Format(_utcNow(), name, parameters);
        lock (_gate) File.AppendAllText(FilePath, line + "\n", Utf8);
        Log.Info("Analytics " + Describe(name, parameters));
    }

    internal static string Format(DateTime utc, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case long l: w.WriteNumber(p.Name, l); break;
                    case string s: w.WriteString(p.Name, s); break;
                    // JSON has no NaN or infinity.
                    case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                    default: w.WriteNull(p.Name); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Utf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
