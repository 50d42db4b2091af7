/*
 * Runs a full card table headless and checks the round's rules against what the table shows. A
 * test builds a KhabisTable from a seed, waits until play opens, then drives seat 0 by drags and
 * taps while the manual clock moves the computer seats. Assertions often come in pairs: Round
 * holds the hands and piles by card index, Manager holds the card objects drawn for them, and both
 * must agree. Time moves only when a test advances it, so the waits matter: they must be long
 * enough for a card to land or a panel to slide, yet short enough that the next seat has not
 * moved.
 */
using _7Khabis;
using Engine.Services;
using Game.Card;
using Game.Icon;

namespace Client.Tests.SevenKhabis;

/// <summary>The Seven Khabis table on the manual clock: the deal's timetable, input refusals, the panels, whole rounds.</summary>
public class KhabisTableTests
{
    /// <summary>
    /// A card index packs suit and number: card / 13 is the suit and card % 13 the number, so card
    /// 27 is suit 2, number 1. The named numbers on KhabisRound (Wild, Two, Seven) compare with
    /// this remainder.
    /// </summary>
    private static int NumberOf(int card) => card % 13;

    /// <summary>The first seed from <paramref name="from"/> whose deal gives the player a card it may play at once with the given number.</summary>
    private static KhabisTable TableWhereThePlayerCanPlay(int number, int from = 1)
    {
        // Tries up to 200 seeds in order, so the same arguments give the same table on every run.
        // The match must be playable on the first centre card, not merely held. A table that does
        // not fit is disposed before the next is built; the one returned belongs to the caller,
        // who disposes it.
        for (var seed = from; seed < from + 200; seed++)
        {
            var table = new KhabisTable(seed);
            table.WaitForPlay();
            if (table.Hand.Any(c => NumberOf(c.cardIndex) == number && table.Manager.CanSendCard(c.cardIndex))) return table;
            table.Dispose();
        }
        throw new InvalidOperationException($"no seed deals a playable number {number}");
    }

    [Fact]
    public void The_deal_runs_seat_by_seat_then_lays_the_first_centre_card_and_play_waits_for_it()
    {
        using var t = new KhabisTable(seed: 4);
        var start = t.H.Runtime.Now;
        // Holds the moment a seat's seventh card object appeared, measured from the start. Zero
        // means not seen yet, so the first frame that matches is kept and later frames leave it
        // alone.
        var full = new double[4];
        double laid = 0;
        var refusedEarly = true;
        while (!t.Manager.PlayOpen)
        {
            t.H.Runtime.Tick(1f / 60f);
            for (var s = 0; s < 4; s++)
                if (full[s] == 0 && t.Manager.cards[s].Count == 7) full[s] = t.H.Runtime.Now - start;
            if (laid == 0 && t.Manager.centerCards.Count == 1) laid = t.H.Runtime.Now - start;
            // Before the first centre card has landed nothing may be played or drawn.
            if (!t.Manager.PlayOpen) refusedEarly &= t.Round.Hands[0].All(c => !t.Manager.CanSendCard(c));
        }
        // Seven cards at 0.05 s make 0.35 s a seat. Times are compared with seat 0's, so any
        // lead-in before the deal does not count: seats 1 to 3 fill 0.35, 0.70 and 1.05 s later,
        // and the centre card follows at 1.40 s. The clock ticks in sixtieths, so two ticks of
        // slack are allowed either way.
        var d = 0.05 * 7;
        const double frame = 1 / 30.0;
        for (var s = 1; s < 4; s++) Assert.InRange(full[s] - full[0], d * s - frame, d * s + frame);
        Assert.InRange(laid - full[0], d * 4 - frame, d * 4 + frame);
        Assert.True(refusedEarly);

        Assert.All(t.Round.Hands, h => Assert.Equal(7, h.Count));
        Assert.All(t.Manager.cards, v => Assert.Equal(7, v.Count));
        // 52 cards less 4 hands of 7 and the one centre card leave 23 to draw.
        Assert.Equal(23, t.Manager.card.Count);
        Assert.Equal(t.Round.CenterPile[0], t.Manager.lastCard);
        Assert.Equal(t.Manager.lastCard / 13, t.Manager.LastCardType);
        // The suit is published only when it changes: a first suit of 0 says nothing.
        Assert.Equal(t.Manager.LastCardType == 0 ? Array.Empty<int>() : new[] { t.Manager.LastCardType }, t.Suits);
        Assert.Equal(0, t.Manager.turn);
        Assert.True(t.Manager.reversTurnChange);
        Assert.Empty(t.H.Errors);
    }

    [Fact]
    public void A_second_card_before_the_first_lands_and_a_second_tap_on_the_draw_pile_are_refused()
    {
        using var t = new KhabisTable(seed: 2);
        t.WaitForPlay();
        t.Settle();
        // A card without a choice to make, so that the turn comes back by itself.
        var playable = t.Hand.Where(c => t.Manager.CanSendCard(c.cardIndex) && NumberOf(c.cardIndex) is not (KhabisRound.Wild or KhabisRound.Two))
            .ToList();
        // The deal may hold no plain playable card; the flight check is then skipped and the draw
        // pile check below still runs.
        if (playable.Count > 0)
        {
            var first = playable[0];
            t.H.Drag(t.GrabPoint(first), new System.Numerics.Vector2(700, 400));
            Assert.True(first.IsSent);
            // While it flies, every other card and the draw pile are closed.
            Assert.All(t.Hand, c => Assert.False(t.Manager.CanSendCard(c.cardIndex)));
            // Counted after the played card was sent, so a change here could come only from the
            // tap on the pile.
            var before = t.Round.Hands[0].Count;
            t.TapDrawPile();
            Assert.Equal(before, t.Round.Hands[0].Count);
            t.H.Advance(0.6);
            Assert.Equal(first.cardIndex, t.Manager.lastCard);
            t.WaitForPlayersMove();
        }
        // Waiting for the player's move also stops when the round ends, and then there is no turn
        // left to draw in.
        if (t.Ends.Opened != null) return;
        t.Settle();
        var held = t.Round.Hands[0].Count;
        var pile = t.Manager.card.Count;
        // One card, or a seven's penalty when a computer seat has just played one.
        var wanted = Math.Max(1, t.Round.PendingDraw);
        // No time passes between the two taps, so the second arrives before anything drawn by the
        // first can settle. With no penalty pending the hand grows by 1, not 2; with a penalty of
        // 2 it grows by 2, not 4.
        t.TapDrawPile();
        t.TapDrawPile();
        // Long enough for the drawn cards to join the hand, but short of the next seat's move: a
        // draw by that seat would also lower the pile and break the count below.
        t.H.Advance(0.4);
        Assert.Equal(held + wanted, t.Round.Hands[0].Count);
        Assert.Equal(held + wanted, t.Manager.cards[0].Count);
        Assert.Equal(pile - wanted, t.Manager.card.Count);
        // Drawing ends the turn; on another seat's turn the pile does nothing.
        Assert.NotEqual(0, t.Manager.turn);
        t.TapDrawPile();
        Assert.Equal(held + wanted, t.Round.Hands[0].Count);
        Assert.Empty(t.H.Errors);
    }

    [Fact]
    public void The_players_wild_card_waits_for_the_suit_only_the_first_press_counts_and_the_turn_passes_on()
    {
        using var t = TableWhereThePlayerCanPlay(KhabisRound.Wild);
        t.Settle();
        var wild = t.Hand.First(c => NumberOf(c.cardIndex) == KhabisRound.Wild);
        t.Drag(wild);
        t.H.Advance(0.6);
        var panel = Assert.IsType<TypeCardSelect>(t.Manager.OpenSuitPanel);
        // The game waits for the choice.
        t.H.Advance(5);
        Assert.Equal(0, t.Manager.turn);
        Assert.Same(panel, t.Manager.OpenSuitPanel);
        // Drops the suits published since the deal, so the list can hold nothing but the result of
        // the player's choice.
        t.Suits.Clear();
        // The suit signal is sent on a change alone. If suit 2 was already current, choosing it
        // again publishes nothing, so the expected list depends on this value.
        var before = t.Manager.LastCardType;
        t.TapInPanel(panel.Node, "Suit2");
        // Follows the first press with no time in between, while the panel is still there to be
        // hit. The suit must stay 2 and the turn must move one seat, not two.
        t.H.Tap(panel.Node.Find("Suit3")!);
        Assert.Equal(2, t.Manager.LastCardType);
        Assert.Equal(before == 2 ? Array.Empty<int>() : new[] { 2 }, t.Suits);
        Assert.Equal(1, t.Manager.turn);
        t.H.Advance(1.2);
        Assert.True(panel.Node.IsDestroyed);
        Assert.Empty(t.H.Errors);
    }

    [Fact]
    public void The_players_two_gives_the_card_picked_to_the_seat_picked()
    {
        using var t = TableWhereThePlayerCanPlay(KhabisRound.Two);
        t.Settle();
        var two = t.Hand.First(c => NumberOf(c.cardIndex) == KhabisRound.Two && t.Manager.CanSendCard(c.cardIndex));
        t.Drag(two);
        t.H.Advance(0.6);
        var seats = Assert.IsType<_2PanelAction>(t.Manager.OpenSeatPanel);
        Assert.Equal(0, t.Manager.turn);
        t.TapInPanel(seats.Node, "Seat2");
        var pick = Assert.IsType<CardGivingAction>(t.Manager.OpenCardPick);
        // The lowest card index in the hand, picked so that the choice is repeatable. The buttons
        // of the pick panel are named after the index, so card 9 would be on Give9.
        var gift = t.Round.Hands[0].Min();
        t.TapInPanel(pick.Node, $"Give{gift}");
        t.H.Advance(0.4);
        Assert.DoesNotContain(gift, t.Round.Hands[0]);
        Assert.Contains(gift, t.Round.Hands[2]);
        // Seat 0 started with 7 and lost the two and the gift, leaving 5; seat 2 gained the gift
        // and has 8. Seat 1 is on turn by now but has not yet acted.
        Assert.Equal((5, 8), (t.Round.Hands[0].Count, t.Round.Hands[2].Count));
        Assert.Equal(5, t.Manager.cards[0].Count);
        Assert.Equal(8, t.Manager.cards[2].Count);
        Assert.Equal(1, t.Manager.turn);
        Assert.Empty(t.H.Errors);
    }

    [Fact]
    public void The_players_seven_makes_the_next_seat_draw_two_or_answer_with_its_own()
    {
        using var t = TableWhereThePlayerCanPlay(KhabisRound.Seven);
        t.Settle();
        var seven = t.Hand.First(c => NumberOf(c.cardIndex) == KhabisRound.Seven && t.Manager.CanSendCard(c.cardIndex));
        // Read before the seven is played, because seat 1's reply depends on the cards it holds
        // then. This decides which of the two outcomes below is expected.
        var answers = t.Round.Hands[1].Any(c => NumberOf(c) == KhabisRound.Seven);
        t.Drag(seven);
        t.H.Advance(0.6);
        Assert.Equal((1, 2), (t.Manager.turn, t.Round.PendingDraw));
        t.H.RunUntil(() => t.Manager.turn != 1, 5, "seat 1's move");
        if (answers)
        {
            // An answer costs seat 1 one card, 7 to 6, and adds its two to the penalty, which
            // passes to seat 2 as 4. Without a seven the seat takes the two cards, 7 to 9, and the
            // penalty is cleared; its turn is over as well.
            Assert.Equal(6, t.Round.Hands[1].Count);
            Assert.Equal((2, 4), (t.Manager.turn, t.Round.PendingDraw));
        }
        else
        {
            Assert.Equal(9, t.Round.Hands[1].Count);
            Assert.Equal((2, 0), (t.Manager.turn, t.Round.PendingDraw));
        }
        Assert.Empty(t.H.Errors);
    }

    /// <summary>Puts a card of the draw pile at the front of a computer seat's hand before its move, its suit current.</summary>
    private static void GiveComputerSeat(KhabisTable t, int seat, int number)
    {
        // Works on copies of the hands and takes the card out of the pile it came from, so the
        // round still holds 52 different cards. Passing card / 13 as the current suit makes the
        // card match the table. The call must come before the seat acts, and it throws if the pile
        // has no card of that number.
        var r = t.Round;
        var card = r.DrawPile.First(c => NumberOf(c) == number);
        var hands = r.Hands.Select(h => h.ToList()).ToArray();
        hands[seat].Insert(0, card);
        r.Arrange(hands, r.DrawPile.Where(c => c != card).ToList(), r.CenterPile.ToList(), r.Turn, r.Forward, card / 13);
        var m = t.Manager;
        // Rearranging the round does not add a card object, so one back is spawned for the seat to
        // keep the drawn hand as long as the real one.
        m.cards[seat].AddRange(t.H.Get<BackCardSpawner>().Spawn(m.cardParent, m.cardTargetTransform[seat].WorldPosition, 1, seat % 2 == 1, null));
    }

    [Fact]
    public void A_computer_seats_wild_card_picks_a_suit_and_its_two_gives_to_the_seat_with_fewest_cards_without_waiting()
    {
        using var t = new KhabisTable(seed: 6);
        t.WaitForPlay();
        t.Settle();
        // Drawing ends the player's turn without playing a card, which hands the move to seat 1.
        // The short wait after it leaves time to change that hand before the seat plays.
        t.TapDrawPile();
        t.H.Advance(0.35);
        Assert.Equal(1, t.Manager.turn);
        GiveComputerSeat(t, 1, KhabisRound.Wild);
        // Covers seat 1's move and the landing of its card, but ends before seat 2 moves, so seat
        // 2's hand can still be prepared.
        t.H.Advance(1.6);
        Assert.Equal(KhabisRound.Wild, NumberOf(t.Manager.lastCard));
        Assert.Null(t.Manager.OpenSuitPanel);
        Assert.Equal(2, t.Manager.turn);
        Assert.InRange(t.Manager.LastCardType, 0, 3);

        GiveComputerSeat(t, 2, KhabisRound.Two);
        // Taken after the two was inserted and before it is played. Seat 2 must then lose two
        // cards, the two and the gift, and the target must gain one. The target is also asked for
        // now, since the move changes the hand sizes it rests on.
        var counts = t.Round.Hands.Select(h => h.Count).ToArray();
        var target = t.Round.GiftTarget(2);
        t.H.Advance(1.6);
        Assert.Equal(KhabisRound.Two, NumberOf(t.Manager.lastCard));
        Assert.Null(t.Manager.OpenSeatPanel);
        Assert.Equal(counts[2] - 2, t.Round.Hands[2].Count);
        Assert.Equal(counts[target] + 1, t.Round.Hands[target].Count);
        t.H.Advance(0.4);
        Assert.Equal(counts[target] + 1, t.Manager.cards[target].Count);
        Assert.Equal(3, t.Manager.turn);
        Assert.Empty(t.H.Errors);
    }

    private static (KhabisEndPanel Panel, List<(int, int, int, int, int)> Moves, int Winner, int Coins, List<(string, string)> Events)
        Round(int seed, bool autoPlay)
    {
        // The returned values are worked out before the table is disposed, and the lists are
        // copied, so a caller can compare rounds whose tables are gone. Coins come back as a
        // difference, which makes the starting balance irrelevant.
        using var t = new KhabisTable(seed, autoPlay);
        var coins = CoinManager.GetCoinValue();
        var panel = autoPlay ? WaitForEnd(t) : t.PlayToTheEnd();
        if (!autoPlay) Assert.True(t.PlayerMoves > 0);
        Assert.Empty(t.H.Errors);
        Assert.Equal(t.Round.Winner, panel.Winner);
        Assert.Empty(t.Round.Hands[panel.Winner]);
        // Whatever was drawn, played or given away, the piles and hands together must still hold
        // the full pack.
        Assert.Equal(52, t.Round.DrawPile.Count + t.Round.CenterPile.Count + t.Round.Hands.Sum(h => h.Count));
        return (panel, t.Moves.ToList(), panel.Winner, CoinManager.GetCoinValue() - coins, t.Events.Sent.ToList());
    }

    private static KhabisEndPanel WaitForEnd(KhabisTable t)
    {
        t.H.RunUntil(() => t.Ends.Opened != null, 1200, "the end panel");
        t.H.Advance(0.2);
        return t.Ends.Opened!;
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(8, false)]
    [InlineData(5, true)]
    public void A_whole_round_ends_on_its_panel_pays_a_win_reports_the_level_and_replays_from_its_seed(int seed, bool autoPlay)
    {
        var first = Round(seed, autoPlay);
        // Seat 0 is the player, so a win by any other seat must leave the coins unchanged.
        Assert.Equal(first.Winner == 0 ? KhabisEndPanel.Reward : 0, first.Coins);
        var levels = first.Events.Where(e => e.Item1.StartsWith("level_")).ToList();
        Assert.Equal(("level_start", "level_name=seven_khabis"), levels[0]);
        Assert.Equal(("level_end", $"level_name=seven_khabis success={(first.Winner == 0 ? 1 : 0)}"), levels[1]);
        Assert.Equal(2, levels.Count);

        // Plays the same seed a second time. The move lists are compared entry by entry (turn, top
        // card, suit, pending draw, cards in hands), so a single different decision in the middle
        // fails even if the same seat wins.
        var again = Round(seed, autoPlay);
        Assert.Equal(first.Moves, again.Moves);
        Assert.Equal(first.Winner, again.Winner);
    }

    [Fact]
    public void The_end_panel_leads_to_a_new_round_or_to_the_main_menu_and_escape_asks_before_leaving_a_round()
    {
        using var t = new KhabisTable(seed: 5, autoPlay: true);
        t.WaitForPlay();
        t.H.Runtime.RequestBack();
        t.H.Advance(1.2);
        t.H.Tap(t.H.Find("Confirm").Find("No")!);
        t.H.Advance(1.2);
        Assert.Equal("SevenKhabis", t.H.Scenes.CurrentName);
        Assert.Null(t.H.Root.Find("Confirm"));

        var panel = WaitForEnd(t);
        t.H.Tap(panel.Node.Find("NewRound")!);
        Assert.Equal("SevenKhabis", t.H.Scenes.CurrentName);
        // The scene name is the same before and after, so a different manager object is what shows
        // that the scene was really loaded anew. The table's own Manager still points at the first
        // round, so the end handler is fetched again below.
        Assert.NotSame(t.Manager, t.H.Get<CradManager>());

        var next = t.H.Get<RoundEndHandler>();
        t.H.RunUntil(() => next.Opened != null, 1200, "the second round's end");
        t.H.Advance(1);
        t.H.Tap(next.Opened!.Node.Find("BackButton")!);
        Assert.Equal("Main", t.H.Scenes.CurrentName);

        t.H.Tap(t.H.Find("KhabisButton"));
        Assert.Equal("SevenKhabis", t.H.Scenes.CurrentName);
        t.H.Runtime.RequestBack();
        t.H.Advance(1.2);
        t.H.Tap(t.H.Find("Confirm").Find("Yes")!);
        Assert.Equal("Main", t.H.Scenes.CurrentName);
        Assert.Empty(t.H.Errors);
    }

    [Fact]
    public void The_table_waits_while_the_leave_question_is_open_and_the_turn_glow_follows_the_turn()
    {
        using var t = new KhabisTable(seed: 5, autoPlay: true);
        t.WaitForPlay();
        var markers = t.H.Root.Find("SeatMarkers")!.GetComponent<Game.Table.SeatMarkers>()!;
        Assert.Equal(t.Round.Turn, markers.TurnSeat);
        t.H.RunUntil(() => t.Moves.Count > 3, 30, "a few moves");

        t.H.Runtime.RequestBack();
        t.H.Advance(1.2);
        // Counted once the question has finished opening. Ten seconds would be ample for several
        // computer moves, so an unchanged count shows that play is held and not merely slow.
        var held = t.Moves.Count;
        var hands = t.Round.Hands.Select(h => h.Count).ToArray();
        t.H.Advance(10);
        Assert.Equal(held, t.Moves.Count);
        Assert.Equal(hands, t.Round.Hands.Select(h => h.Count).ToArray());

        t.H.Tap(t.H.Find("Confirm").Find("No")!);
        t.H.RunUntil(() => t.Moves.Count > held, 10, "play to go on");
        // The glow may trail the turn a little, so it is given time to catch up; a finished round
        // has no further turn to follow and ends the wait too.
        t.H.RunUntil(() => t.Round.IsOver || markers.TurnSeat == t.Round.Turn, 5, "the glow on the seat on turn");
        Assert.Empty(t.H.Errors);
    }

    [Theory]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(34)]
    public void Long_hands_stay_on_the_screen(int size)
    {
        using var t = new KhabisTable(seed: 5);
        t.WaitForPlay();
        var m = t.Manager;
        // Indexes missing from the player's hand. Every seat takes from the start of this same
        // list, so seats share card indexes; that does no harm here because only the drawn layout
        // is measured and the round is left untouched. For size 34 a seat of 7 takes 27 of the 45.
        var spare = Enumerable.Range(0, 52).Except(m.cards[0].OfType<PlayerCard>().Select(c => c.cardIndex)).ToList();
        for (var seat = 0; seat < 4; seat++)
            m.cards[seat].AddRange(m.SpawnInHand(seat, spare.Take(size - m.cards[seat].Count).ToList(), m.centerPos));
        m.PlayerCardOder();
        m.EnemyCardOrder();
        // Positions are measured after the layout tween has ended, since cards still travelling
        // from the centre would say nothing about the final fan.
        t.H.Advance(CardSorter.LayoutTime + 0.1);
        var off = m.cards.SelectMany((hand, seat) => hand.Select(c => Client.Tests.Table.ScreenQuad.Of(c.Node, $"seat {seat} card")))
            .Where(q => !q.InsideCanvas).Select(q => q.ToString()).ToList();
        Assert.True(off.Count == 0, string.Join("\n", off.Take(10)));
    }

    [Fact]
    public void Opponents_are_three_distinct_records_drawn_from_every_levels_icons()
    {
        NafarIcon Icon(string name) => new() { name = name };
        // With exactly three records the draw can vary only in order, which tests distinctness and
        // shuffling. The second set has 4 levels of 3, named by level and position from 00 to 32,
        // so the first character tells the level.
        var three = new OfflineIcons { OfflineIconsModel = new[] { new OfflineIcon { nafarIcons = new[] { Icon("a"), Icon("b"), Icon("c") } } } };
        var many = new OfflineIcons
        {
            OfflineIconsModel = Enumerable.Range(0, 4)
                .Select(l => new OfflineIcon { levelNumber = l, nafarIcons = Enumerable.Range(0, 3).Select(k => Icon($"{l}{k}")).ToArray() }).ToArray(),
        };
        var seen = new HashSet<string>();
        var orders = new HashSet<string>();
        for (var seed = 0; seed < 60; seed++)
        {
            var random = new RandomService(new Random(seed));
            var drawn = SceneInstaller.DrawOpponents(three, random);
            Assert.Equal(new[] { "a", "b", "c" }, drawn.Select(i => i.name).Order());
            orders.Add(string.Concat(drawn.Select(i => i.name)));
            var fromMany = SceneInstaller.DrawOpponents(many, random);
            Assert.Equal(3, fromMany.Distinct().Count());
            foreach (var i in fromMany) seen.Add(i.name);
        }
        Assert.True(orders.Count > 1, "the three come in changing orders");
        Assert.Contains(seen, n => n[0] == '3');
        // With three records a level, more than 6 names cannot come from fewer than three levels.
        Assert.True(seen.Count > 6, "records of every level come up");
    }
}
