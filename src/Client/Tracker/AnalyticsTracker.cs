using Engine;

namespace Tracker;

/// <summary>Records events with the game's analytics service; a failure is logged, never thrown.</summary>
public sealed class AnalyticsTracker(AnalyticsService _analytics) : ITracker
{
    public void Send(string name, List<EventTracker.TrackerData> parameters)
    {
        try
        {
            _analytics.LogEvent(name, Convert(parameters));
        }
        catch (Exception e)
        {
            Log.Error($"Analytics event {name} was not recorded", e);
        }
    }

    public void Send(string name)
    {
        try
        {
            _analytics.LogEvent(name, Array.Empty<AnalyticsParameter>());
        }
        catch (Exception e)
        {
            Log.Error($"Analytics event {name} was not recorded", e);
        }
    }

    /// <summary>An integer wins over text, text over a float; an entry with none of them is left out.</summary>
    internal static List<AnalyticsParameter> Convert(List<EventTracker.TrackerData> parameters)
    {
        var converted = new List<AnalyticsParameter>(parameters.Count);
        foreach (var p in parameters)
        {
            if (p.LongValue is { } l) converted.Add(new AnalyticsParameter(p.Name, l));
            else if (p.StringValue != null) converted.Add(new AnalyticsParameter(p.Name, p.StringValue));
            else if (p.DoubleValue is { } d) converted.Add(new AnalyticsParameter(p.Name, d));
        }
        return converted;
    }
}
