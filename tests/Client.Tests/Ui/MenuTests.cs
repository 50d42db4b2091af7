/*
 * Drives the menu, its carousel and the about panel through the harness, as a player would with
 * taps and the back key. OpenMenu starts the app at Main, goes on to Menu and returns the harness,
 * which the caller must dispose, with a tracker that records events. Tests then let time pass and
 * read the nodes, the coin balance and the recorded events. The tracker list and the coin balance
 * are reached through static members, so each test sets up what it relies on before the app
 * starts.
 */
using Engine.Nodes;
using Engine.Services;
using Menu;
using Tracker;

namespace Client.Tests.Ui;

public class MenuTests
{
    private sealed class RecordingTracker : ITracker
    {
        public List<(string Name, List<EventTracker.TrackerData> Parameters)> Events { get; } = new();
        public void Send(string name, List<EventTracker.TrackerData> parameters) => Events.Add((name, parameters));
        /// <summary>
        /// Stores an empty list and not null, so queries over the parameters work for both
        /// overloads.
        /// </summary>
        public void Send(string name) => Events.Add((name, new List<EventTracker.TrackerData>()));
    }

    private static (Harness H, RecordingTracker Events) OpenMenu(int? coins = null)
    {
        var tracker = new RecordingTracker();
        var h = new Harness();
        // Has to be in place before Start, because starting the app already reports the main
        // screen's view.
        EventTracker.Trackers = new List<ITracker> { tracker };
        // With null the starting balance is left alone; the coin display test relies on that being
        // 100.
        if (coins != null) PlayerPrefs.SetInt(PrefKeys.Coin, coins.Value);
        h.App.Start("Main");
        h.Load("Menu");
        h.Advance(0.1);
        return (h, tracker);
    }

    private static Items Item(Harness h, int index) => h.Find($"Item{index}").GetComponent<Items>()!;

    [Fact]
    public void Entries_show_their_numbers_with_labels_and_a_free_entry_says_free()
    {
        var (h, _) = OpenMenu();
        using var _h = h;
        var free = Item(h, 0);
        Assert.Equal("رایگان", free.price.Value);
        Assert.Equal(free.Entry.turnCount + "دست یازی", free.turn.Value);
        Assert.Equal(free.Entry.reward + "سکه جایزه", free.reward.Value);
        var paid = Item(h, 1);
        Assert.Equal(paid.Entry.price + "سکه ورودی", paid.price.Value);
    }

    [Theory]
    [InlineData(0, 0, true, 0)]     // a free entry starts whatever the balance
    [InlineData(1, 50, true, 0)]    // a price equal to the balance leaves nothing
    [InlineData(1, 49, false, 49)]  // one coin short: a toast, nothing taken
    public void Tapping_an_entry_pays_its_price_once_and_starts_the_game(int entry, int coins, bool starts, int left)
    {
        var (h, events) = OpenMenu(coins);
        using var _h = h;
        // Entry n is n taps to the right, and each slide gets 0.6 seconds to finish before the
        // next tap or the press on the entry.
        for (var i = 0; i < entry; i++)
        {
            h.Tap(h.Find("RightButton"));
            h.Advance(0.6);
        }
        // The balances in the test rows rest on this price: 50 − 50 leaves 0, and 49 is one short.
        Assert.Equal(50, Item(h, 1).Entry.price);
        // A fixed canvas point on the entry now shown. No time is advanced between the two taps
        // made there, so the second comes as early as it can.
        var play = new System.Numerics.Vector2(640, 135);
        // Two quick taps: the second must not take the price again.
        h.Runtime.Pointer.Down(play);
        h.Runtime.Pointer.Up(play);
        h.Runtime.Pointer.Down(play);
        h.Runtime.Pointer.Up(play);
        h.Advance(0.1);
        Assert.Equal(starts ? "OfflineGame" : "Menu", h.Scenes.CurrentName);
        Assert.Equal(left, CoinManager.GetCoinValue());
        var spends = events.Events.Where(e => e.Name == "spend_virtual_currency").ToList();
        // The free entry reports a spend too, with the value 0, so the count depends on whether
        // the game starts and not on the price.
        Assert.Equal(starts ? 1 : 0, spends.Count);
        if (starts)
        {
            Assert.Equal("start_game", spends[0].Parameters.Single(p => p.Name == "item_name").StringValue);
            Assert.Equal(Item0Price(entry), spends[0].Parameters.Single(p => p.Name == "value").LongValue);
        }
        else
        {
            Assert.Contains(h.Root.Children, n => n.GetComponent<Toast>()?.text.Value == "سکه کافی نیست!");
        }
    }

    /// <summary>
    /// Covers only the entries used in the test rows: 0 is free and any other is taken to cost 50.
    /// </summary>
    private static long Item0Price(int entry) => entry == 0 ? 0 : 50;

    [Fact]
    public void The_carousel_moves_one_screen_width_per_tap_and_hides_the_arrow_at_each_end()
    {
        var (h, _) = OpenMenu();
        using var _h = h;
        var nav = h.Find("Navigation").GetComponent<NavigationButton>()!;
        var count = h.Find("Carousel").Children.Count;
        Assert.Equal(4, count);
        Assert.False(nav.leftButton.Node.ActiveSelf);
        Assert.True(nav.rightButton.Node.ActiveSelf);
        var x0 = nav.content.WorldPosition.X;
        // Four entries allow three moves to the right. The content itself moves left, so after two
        // taps it stands at x0 − 2560.
        for (var i = 1; i < count; i++)
        {
            h.Tap(nav.rightButton.Node);
            h.Advance(0.6);
            Assert.Equal(x0 - i * 1280f, nav.content.WorldPosition.X, 2);
        }
        Assert.Equal(count - 1, nav.currentIndex);
        Assert.False(nav.rightButton.Node.ActiveSelf);
        Assert.True(nav.leftButton.Node.ActiveSelf);
        // One step back from the end must bring the right arrow back while the left one stays, as
        // entries now lie on both sides.
        h.Tap(nav.leftButton.Node);
        h.Advance(0.6);
        Assert.True(nav.rightButton.Node.ActiveSelf);
        Assert.True(nav.leftButton.Node.ActiveSelf);
        Assert.Equal(count - 2, nav.currentIndex);
    }

    [Fact]
    public void Screens_report_their_views_and_escape_walks_back_to_the_main_menu()
    {
        var (h, events) = OpenMenu();
        using var _h = h;
        // Reads the screen's name by position, so it depends on the order in which screen_view
        // lists its parameters.
        var views = events.Events.Where(e => e.Name == "screen_view").Select(e => e.Parameters[1].StringValue).ToList();
        Assert.Equal(new[] { "main", "offline_menu" }, views);
        h.Runtime.RequestBack();
        h.Advance(0.1);
        Assert.Equal("Main", h.Scenes.CurrentName);
        var quit = 0;
        h.Runtime.QuitRequested += () => quit++;
        // On the main menu with no panel open, back asks to quit instead of changing the scene.
        h.Runtime.RequestBack();
        Assert.Equal(1, quit);
    }

    [Fact]
    public void The_coin_display_follows_the_balance_and_stops_when_removed()
    {
        var (h, _) = OpenMenu();
        using var _h = h;
        var text = h.Find("Coins").GetComponentInChildren<Text>()!;
        Assert.Equal("100", text.Value);
        CoinManager.AddCoin(25);
        // No time is advanced after adding coins, so the display must change within the AddCoin
        // call.
        Assert.Equal("125", text.Value);
        h.Load("Main");
        h.Advance(0.05);
        // The variable still holds the old scene's text. It must stay at 125 while the new scene's
        // display shows 130, which proves the removed display no longer listens.
        CoinManager.AddCoin(5);
        Assert.Equal("125", text.Value);
        Assert.Equal("130", h.Find("Coins").GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void The_about_panel_opens_its_links_and_closes()
    {
        var tracker = new RecordingTracker();
        using var h = new Harness();
        EventTracker.Trackers = new List<ITracker> { tracker };
        h.App.Start("Main");
        h.Tap(h.Find("AboutButton"));
        h.Advance(1.2);
        var about = h.Find("AboutUs").GetComponent<AboutUs>()!;
        Assert.NotEmpty(about.models);
        about.models[0].button.Click();
        Assert.Single(h.Uris.Opened);
        h.Runtime.RequestBack();
        // The return to the main view is reported at once, while the panel is still closing; its
        // node is destroyed only after the closing has played out.
        Assert.Equal("main", tracker.Events.Last(e => e.Name == "screen_view").Parameters[1].StringValue);
        h.Advance(1.1);
        Assert.True(about.Node.IsDestroyed);
        Assert.Equal("Main", h.Scenes.CurrentName);
    }
}
