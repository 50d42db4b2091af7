using System.Numerics;
using Engine.Input;
using Engine.Nodes;
using Engine.Scenes;
using Game.Card;
using Game.Table;
using sharedModels;

namespace Client.Tests.Table;

/// <summary>The player's hand played as on a desktop, in a real offline game on the manual clock.</summary>
public class HandControlTests
{
    private sealed class Live : IDisposable
    {
        public Live(int seed = 3)
        {
            H = new Harness(seed);
            H.Load("OfflineGame");
            Manager = H.Get<OfflineCardManager>();
            Controls = H.Find("HandControls").GetComponent<HandControls>()!;
            H.Get<SignalBus>().Subscribe<OfflineGameSignals.SendCardComplete>(c => Played.Add((c.player, c.card)));
        }

        public Harness H { get; }
        public OfflineCardManager Manager { get; }
        public HandControls Controls { get; }
        public List<(int Player, int Card)> Played { get; } = new();
        public string Hint => Controls.hintRoot.ActiveSelf ? Controls.hint.Value : "";

        /// <summary>Runs until the player is to play a card into a trick that another seat has led.</summary>
        public void UntilMyTurn(bool led = true)
        {
            H.RunUntil(() => Manager.OpenHokmSelector != null || Manager.canSendCart, 60, "the deal");
            if (Manager.OpenHokmSelector is { } selector)
            {
                H.Advance(1.2);
                selector.SelectHokm(4);
            }
            H.RunUntil(() => Manager.canSendCart && Seats.OnTurn(Manager.turn) == 0 && !Manager.centerCardIndex.ContainsKey(0)
                && (!led || Manager.centerCardIndex.Count > 0) && !H.Runtime.Tweens.IsTweening(Controls.Hand()[0].Node), 120, "the player's turn");
            H.Advance(0.2);
        }

        public void Key(Key key)
        {
            H.Runtime.Keyboard.Press(key);
            H.Runtime.Keyboard.Release(key);
            H.Runtime.Tick(1f / 60f);
        }

        /// <summary>A point on the card's visible strip that the pointer really hits.</summary>
        public Vector2 GrabPoint(PlayerCard card)
        {
            var m = card.Node.WorldMatrix;
            for (var x = -45f; x <= 45f; x += 5f)
            for (var y = 60f; y >= -20f; y -= 10f)
            {
                var p = Vector2.Transform(new Vector2(x, y), m);
                if (H.Runtime.Pointer.HitTest(p) is CardDrag drag && drag.Node == card.Node) return p;
            }
            throw new InvalidOperationException($"card {card.cardIndex} cannot be grabbed");
        }

        public void Click(Vector2 at)
        {
            H.Runtime.Pointer.Down(at);
            H.Runtime.Pointer.Up(at);
            H.Runtime.Tick(1f / 60f);
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void On_the_players_turn_the_cards_that_may_not_be_played_are_dimmed_and_trying_one_shakes_it_and_says_why()
    {
        using var t = new Live();
        t.UntilMyTurn();
        var hand = t.Controls.Hand();
        Assert.Contains(hand, c => c.CanSend);
        Assert.Contains(hand, c => !c.CanSend);
        Assert.All(hand, c => Assert.Equal(!c.CanSend, c.IsDimmed));

        var refused = hand.First(c => !c.CanSend);
        var rest = refused.Node.LocalRotation.Z;
        t.Click(t.GrabPoint(refused));
        t.H.Advance(PlayerCard.ShakeTime / 4f);
        Assert.NotEqual(rest, refused.Node.LocalRotation.Z, 1);
        var led = HokmSelectorName(t.Manager.centerCardIndex.GetAt(0).Value);
        Assert.Equal($"شما {led} دارید؛ باید {led} بازی کنید", t.Hint);
        t.H.Advance(PlayerCard.ShakeTime);
        Assert.Equal(rest, refused.Node.LocalRotation.Z, 1);
        Assert.False(refused.IsSent);
        t.H.Advance(HandControls.HintTime + 0.5);
        Assert.Equal("", t.Hint);

        // The card played, nothing is dimmed any more; on a bot's turn a click gets the waiting line.
        var playable = hand.First(c => c.CanSend);
        t.Click(t.GrabPoint(playable));
        t.H.Advance(PlayerCard.FlyTime + 0.1);
        Assert.Equal((0, playable.cardIndex), t.Played[^1]);
        Assert.All(t.Controls.Hand(), c => Assert.False(c.IsDimmed));
        if (Seats.OnTurn(t.Manager.turn) != 0)
        {
            t.Click(t.GrabPoint(t.Controls.Hand()[0]));
            Assert.Equal(HandControls.NotYourTurn, t.Hint);
        }
    }

    private static string HokmSelectorName(int card) => Game.Hokm.HokmSelector.HokmNames[CardConvertor.SuitOf(card)];

    [Fact]
    public void Left_and_Right_choose_a_card_and_Enter_plays_it_and_the_card_under_the_pointer_lifts()
    {
        using var t = new Live();
        t.UntilMyTurn();
        var hand = t.Controls.Hand();

        // The pointer over a card lifts it, and only it.
        var hovered = hand[3];
        t.H.Runtime.Pointer.Move(t.GrabPoint(hovered));
        t.H.Advance(0.2);
        Assert.Equal(new[] { hovered }, hand.Where(c => c.IsLifted));
        t.H.Runtime.Pointer.Move(new Vector2(640, 400));
        t.H.Advance(0.2);
        Assert.DoesNotContain(hand, c => c.IsLifted);
        var rest = hand.Select(c => c.Node.LocalPosition).ToArray();

        t.Key(Key.Right);
        Assert.Same(hand[0], t.Controls.Selected);
        t.Key(Key.Right);
        t.Key(Key.Right);
        Assert.Same(hand[2], t.Controls.Selected);
        t.Key(Key.Left);
        Assert.Same(hand[1], t.Controls.Selected);
        Assert.Equal(new[] { hand[1] }, hand.Where(c => c.IsLifted));
        // The chosen card is framed and stands higher than a hovered one.
        Assert.Equal(new[] { hand[1] }, hand.Where(c => c.IsChosen));
        Assert.True(hand[1].Node.Find("ChosenFrame")!.ActiveSelf);
        t.H.Advance(0.2);
        Assert.Equal(PlayerCard.ChosenLift, Vector3.Distance(rest[1], hand[1].Node.LocalPosition), 0.5);
        // Round the ends: Left from the first card goes to the last, Right from the last back to the first.
        t.Key(Key.Left);
        t.Key(Key.Left);
        Assert.Same(hand[^1], t.Controls.Selected);
        Assert.False(hand[1].Node.Find("ChosenFrame")!.ActiveSelf);
        t.Key(Key.Right);
        Assert.Same(hand[0], t.Controls.Selected);

        // Enter on a card that may not be played says why; Space on a playable one plays it.
        var refusedAt = hand.FindIndex(c => !c.CanSend);
        for (var i = 0; i < refusedAt; i++) t.Key(Key.Right);
        t.Key(Key.Enter);
        Assert.False(hand[refusedAt].IsSent);
        Assert.NotEqual("", t.Hint);
        var playAt = hand.FindIndex(c => c.CanSend);
        for (var i = 0; i < Math.Abs(playAt - refusedAt); i++) t.Key(playAt > refusedAt ? Key.Right : Key.Left);
        t.Key(Key.Space);
        t.H.Advance(PlayerCard.FlyTime + 0.1);
        Assert.Equal((0, hand[playAt].cardIndex), t.Played[^1]);
        Assert.Null(t.Controls.Selected);
    }

    [Fact]
    public void A_card_chosen_ahead_with_the_keys_that_leaves_with_the_hand_is_dropped_and_later_keys_log_no_error()
    {
        // Seed 1: the hand ends at seven tricks with two cards still in the player's hand.
        using var t = new Live(1);
        var ended = false;
        t.H.Get<SignalBus>().Subscribe<OfflineGameSignals.WinTurn>(_ => ended = true);
        t.UntilMyTurn(led: false);
        // Each turn: walk the keys to a playable card, play it with Enter, and choose the next card ahead of time.
        while (!ended)
        {
            var hand = t.Controls.Hand();
            if (t.Controls.Selected == null) t.Key(Key.Right);
            var at = hand.IndexOf(t.Controls.Selected!);
            var play = hand.FindIndex(c => c.CanSend);
            for (var i = 0; i < Math.Abs(play - at); i++) t.Key(play > at ? Key.Right : Key.Left);
            t.Key(Key.Enter);
            t.Key(Key.Right);
            t.H.RunUntil(() => ended || (t.Manager.canSendCart && Seats.OnTurn(t.Manager.turn) == 0 && !t.Manager.centerCardIndex.ContainsKey(0)
                && t.Controls.Hand() is [var first, ..] && !t.H.Runtime.Tweens.IsTweening(first.Node)), 120, "the player's turn or the hand's end");
        }
        // The hand ended with cards left in it, the chosen one among them; they fade and go.
        var chosen = t.Controls.Selected;
        Assert.NotNull(chosen);
        t.H.RunUntil(() => chosen!.Node.IsDestroyed, 5, "the hand's cards to go");
        foreach (var key in new[] { Key.Enter, Key.Space, Key.Left, Key.Enter }) t.Key(key);
        Assert.Empty(t.H.Errors);
        Assert.Null(t.Controls.Selected);
    }

    [Fact]
    public void A_double_click_on_a_playable_card_plays_it_once_and_not_the_card_that_slides_under_the_pointer()
    {
        using var t = new Live();
        t.UntilMyTurn();
        var card = t.Controls.Hand().First(c => c.CanSend);
        var at = t.GrabPoint(card);
        var mine = t.Played.Count(p => p.Player == 0);
        t.Click(at);
        t.Click(at);
        t.H.Advance(PlayerCard.FlyTime + 0.1);
        Assert.Equal(mine + 1, t.Played.Count(p => p.Player == 0));
        Assert.Equal(card.cardIndex, t.Played.Last(p => p.Player == 0).Card);
        Assert.Equal("", t.Hint);
    }
}
