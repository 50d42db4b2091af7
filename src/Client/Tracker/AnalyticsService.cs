using System.Globalization;
using System.Text;
using Engine;
using Engine.Services;

namespace Tracker;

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
