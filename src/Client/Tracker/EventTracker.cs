/*
 * Forwards every static call to the EventTrackerService that AppServices holds, so game code can
 * report an event without being handed the service. The facade keeps no state: the tracker list
 * lives in the service, and reading or setting Trackers here reaches that same list. Parameters
 * travel as TrackerData, which the AnalyticsTracker later turns into typed AnalyticsParameter
 * values.
 */
using System.Diagnostics.CodeAnalysis;
using Engine.Services;

namespace Tracker;

/// <summary>The current game's analytics events: a facade over its <see cref="EventTrackerService"/>.</summary>
public static class EventTracker
{
    /// <summary>The name the ad events give the ad network.</summary>
    public const string AdNetworkName = "LocalAds";

    /// <summary>One event parameter; the first of long, string, double that is set is its value.</summary>
    public sealed class TrackerData
    {
        public string Name;
        public string? StringValue;
        public double? DoubleValue;
        /// <summary>
        /// Checked first, then StringValue, then DoubleValue, both in ToString and in
        /// AnalyticsTracker.Convert; keep the two orders the same. With all three null, Convert
        /// drops the entry.
        /// </summary>
        public long? LongValue;

        public TrackerData(string name, string? stringValue = null, double? doubleValue = null, long? longValue = null)
        {
            Name = name;
            StringValue = stringValue;
            DoubleValue = doubleValue;
            LongValue = longValue;
        }

        public static TrackerData Text(string name, string value) => new(name, stringValue: value);
        public static TrackerData Integer(string name, long value) => new(name, longValue: value);
        public static TrackerData Float(string name, double value) => new(name, doubleValue: value);

        /// <summary>
        /// The casts to object give the three types a common one for the ?? chain.
        /// Integer("success", 0) prints "success=0", since zero is a set value; with nothing set
        /// only "success=" is left.
        /// </summary>
        public override string ToString() => $"{Name}={(object?)LongValue ?? (object?)StringValue ?? DoubleValue}";
    }

    /// <summary>
    /// Looked up on each use instead of being kept in a static field, which would tie the facade to
    /// the first service it met.
    /// </summary>
    private static EventTrackerService Current => AppServices.Get<EventTrackerService>();

    /// <summary>The current game's trackers; the first read without a list set makes the default one.</summary>
    [AllowNull]
    public static List<ITracker> Trackers
    {
        get => Current.Trackers;
        // Null is allowed and discards the list, so the next read builds the default one again.
        set => Current.Trackers = value;
    }

    public static void Initialize() => Current.Initialize();
    public static void ScreenView(string screenName) => Current.ScreenView(screenName);
    public static void LevelStart(string levelName) => Current.LevelStart(levelName);
    public static void LevelEnd(string levelName, bool success) => Current.LevelEnd(levelName, success);
    public static void LevelOpen(int levelNumber) => Current.LevelOpen(levelNumber);
    public static void Login() => Current.Login();
    public static void SingUp() => Current.SingUp();
    public static void EarnVirtualCurrency(int value) => Current.EarnVirtualCurrency(value);
    public static void SpendVirtualCurrency(int value, string itemName) => Current.SpendVirtualCurrency(value, itemName);
    public static void SelectItem(string itemListName, string itemName) => Current.SelectItem(itemListName, itemName);
    public static void AdRewardedComplete(string adName) => Current.AdRewardedComplete(adName);
    public static void Send(string name, List<TrackerData> parameters) => Current.Send(name, parameters);
    public static void Send(string name) => Current.Send(name);
}
