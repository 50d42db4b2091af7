using Engine;

namespace Tracker;

/// <summary>Writes events to the log only.</summary>
public sealed class LogOnlyAnalytics : AnalyticsService
{
    public override void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Log.Info("Analytics " + Describe(name, parameters));
}
