/*
 * Turns tracker parameters into one line of text for tests to compare, joined by spaces in list
 * order.
 */
using System.Globalization;
using Tracker;

namespace Client.Tests.Services;

/// <summary>Writes event parameters as "name=1L" (integer), "name='text'" (text) or "name=1.5d" (float).</summary>
internal static class TrackerDataText
{
    public static string Of(IEnumerable<EventTracker.TrackerData> parameters) => string.Join(" ", parameters.Select(Of));

    public static string Of(EventTracker.TrackerData p)
    {
        // Exactly one of the three values must be set; none or several fails the test, naming the
        // parameter. An empty string counts as set.
        var set = (p.LongValue.HasValue ? 1 : 0) + (p.StringValue != null ? 1 : 0) + (p.DoubleValue.HasValue ? 1 : 0);
        Assert.True(set == 1, $"parameter {p.Name} carries {set} values");
        if (p.LongValue is { } l) return $"{p.Name}={l}L";
        if (p.StringValue != null) return $"{p.Name}='{p.StringValue}'";
        return $"{p.Name}={p.DoubleValue!.Value.ToString(CultureInfo.InvariantCulture)}d";
    }
}
