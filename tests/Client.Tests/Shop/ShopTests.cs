/*
 * Drives the shop page through real taps, drags and wheel turns, and checks item labels, coins,
 * stored choices and tracked events. OpenShop prepares storage and trackers, starts the main menu
 * and opens the page; OpenTab then switches category and Items reads its entries in id order, so
 * index 0 is the free item. Tests that set no balance start from 100 coins, which the expected
 * sums rely on. Preferences and trackers are reached through static classes, so they must be set
 * up before the menu starts.
 */
using System.Numerics;
using Engine.Services;
using Game.Card;
using Microsoft.Extensions.DependencyInjection;
using Scriptables;
using Shop.ShopItems;
using Tracker;

namespace Client.Tests.Shop;

public class ShopTests
{
    /// <summary>
    /// Keeps the parameters as objects rather than text, so a test can pick one by name; an event
    /// sent without parameters gets an empty list.
    /// </summary>
    private sealed class RecordingTracker : ITracker
    {
        public List<(string Name, List<EventTracker.TrackerData> Parameters)> Events { get; } = new();
        public void Send(string name, List<EventTracker.TrackerData> parameters) => Events.Add((name, parameters));
        public void Send(string name) => Events.Add((name, new List<EventTracker.TrackerData>()));
    }

    /// <summary>Preferences that remember which keys were written inside a batch.</summary>
    private sealed class BatchWatchingPreferences : IPreferences
    {
        private readonly MemoryPreferences _inner = new();
        /// <summary>
        /// Number of batches now open. A counter rather than a flag keeps writes marked as batched
        /// after an inner batch closes: opening two and closing one leaves 1.
        /// </summary>
        private int _depth;
        public List<(string Key, bool InBatch)> Writes { get; } = new();
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        /// <summary>
        /// The key is logged with the batch state at the moment of writing, then the value goes to
        /// the real store. Reads pass straight through and leave no entry.
        /// </summary>
        public void SetInt(string key, int value) { Writes.Add((key, _depth > 0)); _inner.SetInt(key, value); }
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { Writes.Add((key, _depth > 0)); _inner.SetString(key, value); }
        public bool HasKey(string key) => _inner.HasKey(key);
        public IDisposable Batch() { _depth++; return new End(() => _depth--); }
        private sealed class End(Action end) : IDisposable { public void Dispose() => end(); }
    }

    private static Harness OpenShop(RecordingTracker? tracker = null, IPreferences? prefs = null, Action? before = null)
    {
        var h = new Harness(prefs: prefs);
        EventTracker.Trackers = new List<ITracker> { tracker ?? new RecordingTracker() };
        // Runs after the harness exists and before the menu starts, so values set here are already
        // stored when the shop first reads them.
        before?.Invoke();
        h.App.Start("Main");
        h.Tap(h.Find("ShopButton"));
        h.Advance(0.6);
        return h;
    }

    private static List<BaseItem> Items(Harness h, int category)
    {
        var list = new List<BaseItem>();
        // Closed categories are inactive, so without includeInactive their items would not be
        // found; one test reads category 0 while tab 1 is open. Sorting by id makes the index
        // independent of the order in the node tree.
        h.Find($"Category{category}").GetComponentsInChildren(list, includeInactive: true);
        return list.OrderBy(i => i.ItemData.id).ToList();
    }

    private static void OpenTab(Harness h, int number)
    {
        h.Tap(h.Find($"Tab{number}"));
        h.Advance(0.6);
    }

    [Fact]
    public void A_fresh_install_shows_every_free_item_selected_and_the_others_with_their_price()
    {
        using var h = OpenShop();
        var content = h.App.Services.GetRequiredService<GameContent>();
        // The order must match the tab numbers: faces 0, backs 1, backgrounds 2, avatars 3.
        var lists = new[] { content.CardFacePreviews, content.CardBacks, content.Backgrounds, content.Avatars };
        for (var c = 0; c < 4; c++)
        {
            OpenTab(h, c);
            var items = Items(h, c);
            Assert.Equal(lists[c].itemList.Count, items.Count);
            Assert.Equal("انتخاب شده", items[0].buttonText.Value);
            Assert.All(items.Skip(1), i => Assert.Equal(i.ItemData.price + "سکه", i.buttonText.Value));
        }
    }

    [Fact]
    public void Buying_with_exactly_enough_coins_owns_and_selects_the_item_in_one_write()
    {
        var tracker = new RecordingTracker();
        var prefs = new BatchWatchingPreferences();
        using var h = OpenShop(tracker, prefs, () => PlayerPrefs.SetInt(PrefKeys.Coin, 150));
        OpenTab(h, 1);
        var items = Items(h, 1);
        var item = items.First(i => i.ItemData.price == 150 && i.ItemData.id > 0);
        // Forgets the writes made while the shop was set up and opened, so what remains comes from
        // the purchase.
        prefs.Writes.Clear();
        h.Tap(item.Node);

        Assert.Equal(0, CoinManager.GetCoinValue());
        Assert.Equal(State.Selected, item.State);
        Assert.Equal("انتخاب شده", item.buttonText.Value);
        Assert.Equal("انتخاب", items[0].buttonText.Value);
        // Two records are kept: the category key holds the id of the selected item, and a key of
        // its own for each item holds 1 once it is owned.
        Assert.Equal(item.ItemData.id, PlayerPrefs.GetInt(PrefKeys.Posht));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Owned(PrefKeys.Posht, item.ItemData.id)));
        // The price and the ownership go to storage together.
        Assert.All(prefs.Writes.Where(w => w.Key == PrefKeys.Coin || w.Key == PrefKeys.Owned(PrefKeys.Posht, item.ItemData.id)),
            w => Assert.True(w.InBatch, w.Key));
        // Other categories keep their states.
        Assert.Equal("انتخاب شده", Items(h, 0)[0].buttonText.Value);
        var names = tracker.Events.Select(e => e.Name).ToList();
        var spend = tracker.Events.Single(e => e.Name == "spend_virtual_currency");
        Assert.Equal($"card_back_{item.ItemData.id}", spend.Parameters.Single(p => p.Name == "item_name").StringValue);
        // Being paid for must be reported before being selected. Single has already proved that
        // the spend event exists, so a missing select_item gives index -1 and fails here as well.
        Assert.True(names.IndexOf("spend_virtual_currency") < names.IndexOf("select_item"));
    }

    [Fact]
    public void Taps_on_selected_unaffordable_and_owned_items_cost_nothing_and_reopening_keeps_the_state()
    {
        using var h = OpenShop();
        OpenTab(h, 3);
        var items = Items(h, 3);
        var cheap = items.First(i => i.ItemData.id > 0 && i.ItemData.price <= 100);
        h.Tap(cheap.Node);
        var coins = CoinManager.GetCoinValue();
        // The first tap both buys and selects. From here on the balance must stay at 100 less the
        // price, through a tap on the selected item, one on an item too dear and one on the free
        // item.
        Assert.Equal(100 - cheap.ItemData.price, coins);

        h.Tap(cheap.Node);                       // selected: nothing
        var dear = items.Last();
        h.Tap(dear.Node);                        // too dear: nothing, no message
        Assert.Equal(State.Buy, dear.State);
        h.Tap(items[0].Node);                    // owned: selected again for free
        Assert.Equal(coins, CoinManager.GetCoinValue());
        // UnSelect means owned but not in use; had the item fallen back to Buy, the player would
        // have to pay for it twice.
        Assert.Equal(State.UnSelect, cheap.State);

        h.Tap(h.Find("Close"));
        h.Tap(h.Find("ShopButton"));
        h.Advance(0.6);
        OpenTab(h, 3);
        var again = Items(h, 3);
        Assert.Equal(items.Select(i => i.State), again.Select(i => i.State));
    }

    [Fact]
    public void Opening_a_tab_closes_the_open_one_and_the_open_tab_rises_50()
    {
        using var h = OpenShop();
        // The resting height is read before the tab is opened. All tabs rest at the same height,
        // so it also serves to check Tab0.
        var rest = h.Find("Tab2").LocalPosition;
        OpenTab(h, 2);
        Assert.Equal(rest.Y + 50f, h.Find("Tab2").LocalPosition.Y, 2);
        Assert.Equal(rest.Y, h.Find("Tab0").LocalPosition.Y, 2);
        Assert.True(h.Find("Category2").ActiveSelf);
        Assert.False(h.Find("Category0").ActiveSelf);
        // Tapping the open tab again must not lift it a second time: the offset stays 50 and does
        // not become 100.
        OpenTab(h, 2);
        Assert.Equal(rest.Y + 50f, h.Find("Tab2").LocalPosition.Y, 2);
    }

    [Fact]
    public void Every_tab_carries_its_label_and_the_label_only_when_open_option_hides_a_closing_tabs()
    {
        using var h = OpenShop();
        // The global:: prefix is needed because inside this namespace plain Shop means
        // Client.Tests.Shop.
        var tabs = Enumerable.Range(0, 4).Select(i => h.Find($"Tab{i}").GetComponent<global::Shop.NavigationButton>()!).ToList();
        OpenTab(h, 2);
        Assert.All(tabs, tab => Assert.True(tab.text.Node.ActiveSelf));

        // Set while tab 2 is open, so the next switch closes a tab with the option on and its
        // label has to go.
        foreach (var tab in tabs) tab.labelOnlyWhenOpen = true;
        OpenTab(h, 1);
        Assert.True(tabs[1].text.Node.ActiveSelf);
        Assert.False(tabs[2].text.Node.ActiveSelf);
    }

    [Fact]
    public void The_free_coin_button_pays_ten_once_and_goes()
    {
        using var h = OpenShop();
        h.Advance(1);
        var button = h.Find("FreeCoin");
        h.Tap(button);
        // Leaves time for the payout to finish before the balance, the button and the counter on
        // the page are read: 100 + 10 = 110.
        h.Advance(7);
        Assert.Equal(110, CoinManager.GetCoinValue());
        Assert.True(button.IsDestroyed);
        Assert.Equal("110", h.Find("ShopPage").Find("Coins")!.GetComponentInChildren<Engine.Nodes.Text>()!.Value);
    }

    [Fact]
    public void A_stale_stored_selection_falls_back_to_the_free_item()
    {
        using var h = OpenShop(before: () => PlayerPrefs.SetInt(PrefKeys.Posht, 99));
        OpenTab(h, 1);
        Assert.Equal("انتخاب شده", Items(h, 1)[0].buttonText.Value);
        // The fallback is logged with the key and the bad id, so this test expects an error where
        // others require none.
        Assert.Contains(h.Errors, l => l.Contains("posht=99"));
    }

    [Fact]
    public void The_next_table_uses_the_chosen_faces_back_and_background()
    {
        using var h = OpenShop(before: () =>
        {
            // Enough coins for all three purchases, so that each tap below buys and selects at
            // once.
            PlayerPrefs.SetInt(PrefKeys.Coin, 5000);
        });
        OpenTab(h, 0);
        h.Tap(Items(h, 0)[1].Node);
        OpenTab(h, 1);
        h.Tap(Items(h, 1)[2].Node);
        OpenTab(h, 2);
        h.Tap(Items(h, 2)[1].Node);
        h.Load("OfflineGame");
        var content = h.App.Services.GetRequiredService<GameContent>();
        // The shop sells previews while the table uses full card sets. The two lists are paired by
        // position, so buying preview 1 must give set 1.
        Assert.Same(content.CardFaceSets[1], h.Get<CardList>());
        Assert.Same(content.CardBacks.itemList[2].image, h.SceneServices.GetRequiredKeyedService<Engine.Nodes.Sprite>(BackCardSpawner.BackSpriteId));
        h.Advance(0.1);
        Assert.Same(content.Backgrounds.itemList[1].image, h.Find("Background").GetComponent<Engine.Nodes.Image>()!.Sprite);
    }

    [Fact]
    public void A_long_list_scrolls_when_dragged_even_from_an_item_and_the_drag_buys_nothing()
    {
        using var h = OpenShop();
        OpenTab(h, 3);
        var scroll = h.Find("Category3").GetComponentInChildren<Client.UI.ScrollView>()!;
        // A list that fits its frame could not scroll, and the checks below would then prove
        // nothing.
        Assert.True(scroll.MaxScroll > 0, "the avatars do not fit on one screen");
        var item = Items(h, 3)[1];
        var at = item.Node.WorldPosition;
        h.Drag(new Vector2(at.X, at.Y), new Vector2(at.X, at.Y + 400));
        // The list follows the pointer one to one and stops at its end, so a drag of 400 gives 400
        // or MaxScroll, whichever is less. The drag starts on an item that 100 coins might pay
        // for, hence the checks on its state and the balance.
        Assert.Equal(Math.Min(400f, scroll.MaxScroll), scroll.Scroll, 2);
        Assert.Equal(State.Buy, item.State);
        Assert.Equal(100, CoinManager.GetCoinValue());
    }

    [Fact]
    public void The_wheel_scrolls_a_long_list_a_step_a_notch_within_its_ends_and_the_list_is_cut_at_its_frame()
    {
        using var h = OpenShop();
        OpenTab(h, 3);
        var scroll = h.Find("Category3").GetComponentInChildren<Client.UI.ScrollView>()!;
        Assert.True(scroll.Node.ClipToRect);
        var at = Items(h, 3)[0].Node.WorldPosition;
        // The wheel acts on what lies under the pointer, so the pointer is first placed over an
        // item of the list.
        h.Runtime.Pointer.Move(new Vector2(at.X, at.Y));

        h.Runtime.Pointer.Wheel(-2f);
        Assert.Equal(Math.Min(2 * Client.UI.ScrollView.WheelStep, scroll.MaxScroll), scroll.Scroll, 2);
        h.Runtime.Pointer.Wheel(1f);
        // The step back is counted from where the list really stopped, not from where two notches
        // would have led. If the end lay at 1.5 steps, the list would go from 1.5 to 0.5.
        Assert.Equal(Math.Min(2 * Client.UI.ScrollView.WheelStep, scroll.MaxScroll) - Client.UI.ScrollView.WheelStep, scroll.Scroll, 2);
        h.Runtime.Pointer.Wheel(-100f);
        Assert.Equal(scroll.MaxScroll, scroll.Scroll, 2);
        h.Runtime.Pointer.Wheel(100f);
        Assert.Equal(0f, scroll.Scroll, 2);
    }
}
