using System.Globalization;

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
