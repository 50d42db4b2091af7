/*
 * Turns each game event into an event name with a parameter list and hands it to every tracker.
 * The named methods only build the list; all of them go through Send, which reads Trackers and so
 * creates the default AnalyticsTracker when no list is set. That tracker converts the parameters
 * and passes them to the injected AnalyticsService. The event and parameter names are written into
 * the records as they stand, so changing one breaks continuity with the events already recorded.
 */
using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Tracker;

/// <summary>The game's analytics events, sent at once to every tracker in <see cref="Trackers"/>.</summary>
public sealed class EventTrackerService(AnalyticsService _analytics)
{
    /// <summary>
    /// Null means that no list is set, either before the first use or after null was assigned to
    /// Trackers. An empty list is different: it stays, and events then go nowhere.
    /// </summary>
    private List<ITracker>? _trackers;

    /// <summary>The trackers events go to; the first read without a list set makes the default one.</summary>
    [AllowNull]
    public List<ITracker> Trackers
    {
        get
        {
            // Initialize assigns the field, which is why the null-forgiving return below holds.
            if (_trackers == null) Initialize();
            return _trackers!;
        }
        set => _trackers = value;
    }

    /// <summary>
    /// Replaces the whole list, so trackers added earlier are lost when this is called again.
    /// </summary>
    public void Initialize() => _trackers = new List<ITracker> { new AnalyticsTracker(_analytics) };

    public void ScreenView(string screenName) => Send("screen_view", new List<EventTracker.TrackerData>
    {
        EventTracker.TrackerData.Text("screen_class", screenName),
        EventTracker.TrackerData.Text("screen_name", screenName),
    });

    public void LevelStart(string levelName) => Send("level_start", new List<EventTracker.TrackerData>
    {
        EventTracker.TrackerData.Text("level_name", levelName),
    });

    /// <summary>
    /// Parameters have no boolean form, so the outcome goes out as an integer: LevelEnd("A", false)
    /// is recorded with level_name=A and success=0.
    /// </summary>
    public void LevelEnd(string levelName, bool success) => Send("level_end", new List<EventTracker.TrackerData>
    {
        EventTracker.TrackerData.Text("level_name", levelName),
        EventTracker.TrackerData.Integer("success", success ? 1 : 0),
    });

    public void LevelOpen(int levelNumber) => Send("level_open", new List<EventTracker.TrackerData>
    {
        EventTracker.TrackerData.Integer("level_number", levelNumber),
    });

    public void Login() => Send("login", new List<EventTracker.TrackerData>
    {
        EventTracker.TrackerData.Text("method", "email"),
    });

    public void SingUp() => Send("sign_up", new List<EventTracker.TrackerData>
    {
        EventTracker.TrackerData.Text("method", "Email"),
    });

    public void EarnVirtualCurrency(int value) => Send("earn_virtual_currency", new List<EventTracker.TrackerData>
    {
        EventTracker.TrackerData.Integer("value", value),
        EventTracker.TrackerData.Text("virtual_currency_name", "coin"),
    });

    public void SpendVirtualCurrency(int value, string itemName) => Send("spend_virtual_currency", new List<EventTracker.TrackerData>
    {
        EventTracker.TrackerData.Integer("value", value),
        EventTracker.TrackerData.Text("virtual_currency_name", "coin"),
        EventTracker.TrackerData.Text("item_name", itemName),
    });

    /// <summary>
    /// Callers have only names, so each name also fills the matching id field.
    /// </summary>
    public void SelectItem(string itemListName, string itemName) => Send("select_item", new List<EventTracker.TrackerData>
    {
        EventTracker.TrackerData.Text("item_id", itemName),
        EventTracker.TrackerData.Text("item_name", itemName),
        EventTracker.TrackerData.Text("item_list_name", itemListName),
        EventTracker.TrackerData.Text("item_list_id", itemListName),
    });

    /// <summary>
    /// Only the unit name varies; every other field, including the value of 200, is the same for
    /// each call.
    /// </summary>
    public void AdRewardedComplete(string adName) => Send("ad_impression", new List<EventTracker.TrackerData>
    {
        EventTracker.TrackerData.Text("currency", "IRR"),
        EventTracker.TrackerData.Text("ad_platform", EventTracker.AdNetworkName),
        EventTracker.TrackerData.Text("ad_source", EventTracker.AdNetworkName),
        EventTracker.TrackerData.Text("ad_format", "Rewarded"),
        EventTracker.TrackerData.Text("ad_unit_name", adName),
        EventTracker.TrackerData.Integer("value", 200),
    });

    /// <summary>Sends to each tracker in order; one that throws is logged and the others still get the event.</summary>
    public void Send(string name, List<EventTracker.TrackerData> parameters)
    {
        // Iterates over a copy, because a tracker that adds or removes trackers while handling the
        // event would otherwise break the enumeration. Such a change counts from the next event.
        // Every tracker gets the same parameter list instance, so one that modified it would
        // change what the later ones see.
        foreach (var tracker in Trackers.ToArray())
        {
            // The try sits inside the loop so that a failure ends only this tracker's turn.
            try { tracker.Send(name, parameters); }
            catch (Exception e) { Log.Error($"Tracker {tracker.GetType().Name} failed on event {name}", e); }
        }
    }

    public void Send(string name)
    {
        foreach (var tracker in Trackers.ToArray())
        {
            try { tracker.Send(name); }
            catch (Exception e) { Log.Error($"Tracker {tracker.GetType().Name} failed on event {name}", e); }
        }
    }
}
