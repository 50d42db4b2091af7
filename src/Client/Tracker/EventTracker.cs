using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Tracker;

/// <summary>The game's analytics events, sent at once to every tracker in <see cref="Trackers"/>.</summary>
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

        public override string ToString() => $"{Name}={(object?)LongValue ?? (object?)StringValue ?? DoubleValue}";
    }

    private static List<ITracker>? trackers;

    /// <summary>The trackers events go to; the first read without a list set makes the default one.</summary>
    [AllowNull]
    public static List<ITracker> Trackers
    {
        get
        {
            if (trackers == null) Initialize();
            return trackers!;
        }
        set => trackers = value;
    }

    public static void Initialize() => trackers = new List<ITracker> { new AnalyticsTracker() };

    public static void ScreenView(string screenName) => Send("screen_view", new List<TrackerData>
    {
        TrackerData.Text("screen_class", screenName),
        TrackerData.Text("screen_name", screenName),
    });

    public static void LevelStart(string levelName) => Send("level_start", new List<TrackerData>
    {
        TrackerData.Text("level_name", levelName),
    });

    public static void LevelEnd(string levelName, bool success) => Send("level_end", new List<TrackerData>
    {
        TrackerData.Text("level_name", levelName),
        TrackerData.Integer("success", success ? 1 : 0),
    });

    public static void LevelOpen(int levelNumber) => Send("level_open", new List<TrackerData>
    {
        TrackerData.Integer("level_number", levelNumber),
    });

    public static void Login() => Send("login", new List<TrackerData>
    {
        TrackerData.Text("method", "email"),
    });

    public static void SingUp() => Send("sign_up", new List<TrackerData>
    {
        TrackerData.Text("method", "Email"),
    });

    public static void EarnVirtualCurrency(int value) => Send("earn_virtual_currency", new List<TrackerData>
    {
        TrackerData.Integer("value", value),
        TrackerData.Text("virtual_currency_name", "coin"),
    });

    public static void SpendVirtualCurrency(int value, string itemName) => Send("spend_virtual_currency", new List<TrackerData>
    {
        TrackerData.Integer("value", value),
        TrackerData.Text("virtual_currency_name", "coin"),
        TrackerData.Text("item_name", itemName),
    });

    public static void SelectItem(string itemListName, string itemName) => Send("select_item", new List<TrackerData>
    {
        TrackerData.Text("item_id", itemName),
        TrackerData.Text("item_name", itemName),
        TrackerData.Text("item_list_name", itemListName),
        TrackerData.Text("item_list_id", itemListName),
    });

    public static void AdRewardedComplete(string adName) => Send("ad_impression", new List<TrackerData>
    {
        TrackerData.Text("currency", "IRR"),
        TrackerData.Text("ad_platform", AdNetworkName),
        TrackerData.Text("ad_source", AdNetworkName),
        TrackerData.Text("ad_format", "Rewarded"),
        TrackerData.Text("ad_unit_name", adName),
        TrackerData.Integer("value", 200),
    });

    /// <summary>Sends to each tracker in order; one that throws is logged and the others still get the event.</summary>
    public static void Send(string name, List<TrackerData> parameters)
    {
        foreach (var tracker in Trackers.ToArray())
        {
            try { tracker.Send(name, parameters); }
            catch (Exception e) { Log.Error($"Tracker {tracker.GetType().Name} failed on event {name}", e); }
        }
    }

    public static void Send(string name)
    {
        foreach (var tracker in Trackers.ToArray())
        {
            try { tracker.Send(name); }
            catch (Exception e) { Log.Error($"Tracker {tracker.GetType().Name} failed on event {name}", e); }
        }
    }
}
