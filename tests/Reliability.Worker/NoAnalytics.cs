using Tracker;

namespace Reliability.Worker;

/// <summary>Analytics that record nothing, so standard output carries only the worker's own lines.</summary>
internal sealed class NoAnalytics : AnalyticsService
{
    public override void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }
}
