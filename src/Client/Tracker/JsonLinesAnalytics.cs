using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.Services;

namespace Tracker;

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
