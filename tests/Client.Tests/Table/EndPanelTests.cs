/*
 * Opens the offline end panels without playing a game through, then checks what they show and what
 * their buttons do. The Ended fixture loads an entry, sets the coin balance, fires EndGame for a
 * team and keeps the panel that WinHandler opened. In these tests team 0 brings the win panel and
 * team 1 the lose panel. The tests then tap buttons, advance the clock and read the layout, the
 * scene or the coins, which CoinManager holds statically.
 */
using Engine.Nodes;
using Engine.Scenes;
using Game.Card;
using Game.Win;
using Microsoft.Extensions.DependencyInjection;

namespace Client.Tests.Table;

/// <summary>The offline end panels: their look, the gap the video button leaves, and playing the same entry again.</summary>
public class EndPanelTests
{
    private sealed class Ended : IDisposable
    {
        /// <summary>
        /// The order matters: the coins must be set before EndGame is fired, because a win adds the
        /// entry's reward to the balance.
        /// </summary>
        public Ended(int entry, int team, int coins = 1000)
        {
            Entry = H.App.Services.GetRequiredService<GameContent>().MenuData.menuList[entry];
            H.Load("OfflineGame", s =>
            {
                s.AddSingleton(Entry);
                s.AddKeyedValue("mode", entry);
            });
            // With the Controller gone, the panel comes from the signal fired below and not from a
            // hand that plays on.
            H.Find("Controller").Destroy();
            // Only one of these two calls changes the balance. From 300 to a target of 500 the
            // first adds 200 and the second takes 0; from 1200 to 1000 the first adds 0 and the
            // second takes 200.
            CoinManager.AddCoin(Math.Max(0, coins - CoinManager.GetCoinValue()));
            CoinManager.Buy(Math.Max(0, CoinManager.GetCoinValue() - coins), "test");
            H.Get<SignalBus>().Fire(new OfflineGameSignals.EndGame(team));
            H.Advance(1);
            Panel = H.Get<WinHandler>().Opened!;
        }

        public Harness H { get; } = new(3);
        public Scriptables.Menu Entry { get; }
        public EndPanel Panel { get; }
        public Node Box => Panel.Node.Find("BasePanel")!;

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Images on inactive nodes are left out, since a hidden star or coin is not shown to the
    /// player.
    /// </summary>
    private static List<Image> Pictures(Node node)
    {
        var images = new List<Image>();
        node.GetComponentsInChildren(images);
        return images.Where(i => i.Node.ActiveInHierarchy).ToList();
    }

    [Fact]
    public void The_lose_panel_shows_no_prize_and_offers_play_again_and_the_menu()
    {
        using var t = new Ended(entry: 1, team: 1);
        var content = t.H.App.Services.GetRequiredService<GameContent>();
        Assert.IsType<OfflineLosePanel>(t.Panel);
        Assert.DoesNotContain(Pictures(t.Panel.Node), i => i.Sprite == content.Ui("star") || i.Sprite == content.Ui("coin"));
        Assert.NotNull(t.Panel.Node.Find("PlayAgainButton"));
        Assert.NotNull(t.Panel.Node.Find("BackButton"));
        Assert.Null(t.Panel.adButton);
    }

    [Fact]
    public void After_the_video_the_win_panel_closes_the_gap_the_video_button_leaves()
    {
        using var t = new Ended(entry: 0, team: 0);
        var box = t.Box;
        var header = box.Find("Header")!;
        var buttons = box.Find("Buttons")!;
        // Read before the video, because the box shrinks once its button is gone.
        var height = box.Size.Y;
        t.H.Tap(t.Panel.adButton!.Node);
        t.H.Advance(7);
        Assert.True(t.Panel.adButton.Node.IsDestroyed);

        // Positions are taken as node centres, so an edge lies half the height away.
        float Top(Node n) => n.LocalPosition.Y + n.Size.Y / 2f;
        float Bottom(Node n) => n.LocalPosition.Y - n.Size.Y / 2f;
        Assert.Equal(PanelColumn.Gap, Bottom(header) - Top(buttons), 1);
        // The box's own bottom edge is at minus half its height in these coordinates, so adding
        // that half gives the distance from the edge.
        Assert.Equal(PanelColumn.Padding, Bottom(buttons) + box.Size.Y / 2f, 1);
        Assert.Equal(PanelColumn.Padding, box.Size.Y / 2f - Top(header), 1);
        Assert.True(box.Size.Y < height - 70);
    }

    [Fact]
    public void Play_again_takes_the_entry_price_once_and_starts_the_same_entry()
    {
        using var t = new Ended(entry: 1, team: 0, coins: 500);
        // The win has already paid the reward, so this is the balance that play again draws from.
        var paid = 500 + t.Entry.reward;
        Assert.Equal(paid, CoinManager.GetCoinValue());
        var again = t.Panel.Node.Find("PlayAgainButton")!;
        t.H.Tap(again);
        // The second tap comes before the clock moves on and must not take the price again.
        t.H.Tap(again);
        t.H.Advance(0.1);
        Assert.Equal("OfflineGame", t.H.Scenes.CurrentName);
        Assert.Null(t.H.Root.Find("WinPanel"));
        // The new scene must get the very same entry object and its number as mode, or it would
        // start another game than the one paid for.
        Assert.Same(t.Entry, t.H.Get<Scriptables.Menu>());
        Assert.Equal(1, t.H.SceneServices.GetRequiredKeyedService<int>("mode"));
        Assert.Equal(paid - t.Entry.price, CoinManager.GetCoinValue());
    }

    [Fact]
    public void Play_again_without_the_coins_says_so_and_takes_nothing()
    {
        using var t = new Ended(entry: 2, team: 1, coins: 10);
        var root = t.H.Root;
        t.H.Tap(t.Panel.Node.Find("PlayAgainButton")!);
        t.H.Advance(0.1);
        // The same root node shows that no scene was loaded.
        Assert.Same(root, t.H.Root);
        Assert.Equal(10, CoinManager.GetCoinValue());
        var toasts = new List<Text>();
        t.H.Root.GetComponentsInChildren(toasts);
        Assert.Contains(toasts, x => x.Value == OfflineReplay.NotEnoughCoins);
    }
}
