/*
 * Checks the rules of a KhabisRound by setting up exact positions and playing single moves.
 * Position arranges hands, piles, turn, direction, suit and pending penalty; a test then calls
 * Play or Draw, and EndTurn passes the turn on. Play returns the effect that the caller must carry
 * out, such as choosing a suit or giving a card. Other tests cover the choices of computer seats,
 * the shuffle and the deal.
 */
using _7Khabis;
using Engine.Services;

namespace Client.Tests.SevenKhabis;

/// <summary>The rules of a round as tables, without views or clock. A card is written C(suit, number).</summary>
public class KhabisRulesTests
{
    /// <summary>
    /// Packs a card into 0 to 51, with suits 0 to 3 and numbers 0 to 12: C(2, 9) is 35, and 35 / 13
    /// gives back suit 2. The tests called seven and two play numbers 5 and 0, so read the number
    /// in the code and not the word in the name.
    /// </summary>
    private static int C(int suit, int number) => number + 13 * suit;

    /// <summary>A position: the hands, the draw pile front first, the centre pile oldest first (its last card on top).</summary>
    private static KhabisRound Position(int[][] hands, int[] centre, int[]? draw = null, int turn = 0, bool forward = true,
        int? suit = null, int pending = 0, IRandom? random = null)
    {
        // The fixed seed makes any reshuffle repeatable from run to run.
        var round = new KhabisRound(random ?? new RandomService(new Random(1)));
        round.Arrange(hands, draw ?? new[] { C(3, 1), C(3, 2), C(3, 3), C(3, 4) }, centre, turn, forward, suit, pending);
        return round;
    }

    private static int[][] Hands(params int[][] hands) => hands;

    /// <summary>
    /// Number 9 is the wild card. In the last row 13 lies on 39 while suit 2 is in force: neither
    /// card has that suit, but both have number 0, so the play is allowed.
    /// </summary>
    public static TheoryData<int, int, int, bool> Matching => new()
    {
        // card, top card, current suit, may be played
        { C(1, 3), C(0, 3), 0, true },   // same number
        { C(0, 7), C(0, 3), 0, true },   // current suit
        { C(2, 9), C(0, 3), 0, true },   // the wild card
        { C(1, 4), C(0, 3), 0, false },  // neither
        { C(0, 12), C(0, 3), 0, true },
        // After a wild card the chosen suit counts, not the suit the wild card shows.
        { C(2, 4), C(0, 9), 2, true },
        { C(0, 4), C(0, 9), 2, false },
        { C(3, 9), C(0, 9), 2, true },
        { C(1, 0), C(3, 0), 2, true },
    };

    [Theory]
    [MemberData(nameof(Matching))]
    public void A_card_matches_by_number_by_the_current_suit_or_as_the_wild_card(int card, int top, int suit, bool expected)
    {
        Assert.Equal(expected, KhabisRound.Matches(card, top, suit));
        var round = Position(Hands(new[] { card, C(3, 11) }, new[] { C(1, 1) }, new[] { C(1, 2) }, new[] { C(2, 2) }), new[] { top }, suit: suit);
        Assert.Equal(expected, round.CanPlay(0, card));
        // Nobody plays out of turn, and a computer seat on its turn meets the same rule.
        Assert.False(round.CanPlay(1, C(1, 1)));
        var computer = Position(Hands(new[] { C(3, 11) }, new[] { card }, new[] { C(1, 2) }, new[] { C(2, 2) }), new[] { top }, turn: 1, suit: suit);
        Assert.Equal(expected, computer.CanPlay(1, card));
        // ComputerChoice gives null when nothing fits, and null never equals a card, so one
        // comparison serves both the allowed and the refused rows.
        Assert.Equal(expected, computer.ComputerChoice(1) == card);
    }

    /// <summary>
    /// Seats wrap round modulo 4. Going forward, a 12 from seat 3 skips seat 0 and lands on 5 mod 4
    /// = 1. An 8 turns the direction before the step, so seat 0 going forward hands over to seat 3.
    /// </summary>
    public static TheoryData<bool, int, int, int, bool> TurnOrder => new()
    {
        // direction, seat playing, number played, seat on turn next, direction after
        { true, 0, 12, 2, true },
        { true, 0, 6, 0, true },
        { true, 0, 8, 3, false },
        { true, 0, 4, 1, true },
        { true, 3, 12, 1, true },
        { true, 2, 8, 1, false },
        { false, 0, 12, 2, false },
        { false, 0, 6, 0, false },
        { false, 0, 8, 1, true },
        { false, 0, 4, 3, false },
        { false, 1, 12, 3, false },
        { false, 3, 6, 3, false },
    };

    [Theory]
    [MemberData(nameof(TurnOrder))]
    public void Six_plays_again_eight_reverses_and_ace_skips_in_either_direction(bool forward, int seat, int number, int next, bool forwardAfter)
    {
        var hands = Hands(new[] { C(3, 10) }, new[] { C(3, 10) }, new[] { C(3, 10) }, new[] { C(3, 10) });
        // The second card keeps the hand from emptying, since a win would stop the turn from
        // moving. Suit 0 matches the top card, so each number in the table is a legal play.
        hands[seat] = new[] { C(0, number), C(2, 1) };
        var round = Position(hands, new[] { C(0, 2) }, turn: seat, forward: forward);
        round.Play(seat, C(0, number));
        round.EndTurn();
        Assert.Equal(next, round.Turn);
        Assert.Equal(forwardAfter, round.Forward);
    }

    [Fact]
    public void After_the_players_eight_turns_go_three_two_one_zero()
    {
        var round = Position(Hands(new[] { C(0, 8), C(2, 1) }, new[] { C(1, 1) }, new[] { C(1, 2) }, new[] { C(1, 3) }), new[] { C(0, 2) });
        round.Play(0, C(0, 8));
        var turns = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // Only the first call follows a played card. The rest stand for seats that play
            // nothing, and show that the 8 reverses once and not again at each turn.
            round.EndTurn();
            turns.Add(round.Turn);
        }
        Assert.Equal(new[] { 3, 2, 1, 0 }, turns);
    }

    [Fact]
    public void A_wild_card_keeps_the_suit_until_it_is_chosen_and_any_suit_may_be_chosen()
    {
        var round = Position(Hands(new[] { C(1, 9), C(2, 4) }, new[] { C(1, 1) }, new[] { C(1, 2) }, new[] { C(1, 3) }), new[] { C(0, 2) });
        Assert.Equal(KhabisEffect.ChooseSuit, round.Play(0, C(1, 9)));
        // The wild card itself shows suit 1, yet suit 0 stays in force until ChooseSuit is called.
        Assert.Equal(0, round.Suit);
        round.ChooseSuit(2);
        Assert.Equal(2, round.Suit);
        Assert.Throws<ArgumentOutOfRangeException>(() => round.ChooseSuit(4));
        round.EndTurn();
        Assert.Equal(1, round.Turn);
        // C(1, 1) has the suit printed on the wild card, but the chosen suit is 2, so it is
        // refused.
        Assert.False(round.CanPlay(1, C(1, 1)));
    }

    [Fact]
    public void A_draw_takes_the_front_card_and_a_computer_seat_plays_the_first_match_in_hand_order()
    {
        var round = Position(Hands(new[] { C(2, 2) }, new[] { C(1, 5), C(0, 7), C(0, 1) }, new[] { C(1, 2) }, new[] { C(1, 3) }),
            new[] { C(0, 4) }, draw: new[] { C(3, 6), C(3, 7) }, turn: 1);
        // C(0, 7) and C(0, 1) both match suit 0; the earlier one in the hand is taken. C(1, 5)
        // comes first but matches neither suit nor number.
        Assert.Equal(C(0, 7), round.ComputerChoice(1));
        var drawn = round.Draw(1);
        Assert.Equal(new[] { C(3, 6) }, drawn.Drawn);
        Assert.Empty(drawn.Reshuffled);
        Assert.Equal(new[] { C(3, 7) }, round.DrawPile);
        // A drawn card goes to the end of the hand, which matters because computer seats search in
        // hand order.
        Assert.Equal(C(3, 6), round.Hands[1][^1]);
        Assert.Null(Position(Hands(new[] { C(2, 2) }, new[] { C(1, 5) }, new[] { C(1, 2) }, new[] { C(1, 3) }), new[] { C(0, 4) }, turn: 1)
            .ComputerChoice(1));
    }

    [Fact]
    public void A_seven_makes_the_next_seat_draw_two_and_lose_its_turn()
    {
        var round = Position(Hands(new[] { C(0, 5), C(2, 2) }, new[] { C(0, 3), C(1, 9) }, new[] { C(1, 2) }, new[] { C(1, 3) }),
            new[] { C(0, 4) }, draw: new[] { C(3, 6), C(3, 7), C(3, 8) });
        // Number 5 starts the penalty. EndTurn hands the turn to seat 1 together with two cards to
        // draw.
        Assert.Equal(KhabisEffect.DrawPenalty, round.Play(0, C(0, 5)));
        round.EndTurn();
        Assert.Equal((1, 2), (round.Turn, round.PendingDraw));
        // Under the penalty only a seven answers: a card of the suit and the wild card are refused.
        Assert.False(round.CanPlay(1, C(0, 3)));
        Assert.False(round.CanPlay(1, C(1, 9)));
        Assert.Null(round.ComputerChoice(1));
        // One call draws the whole penalty and clears it. The seat then ends its turn without
        // playing, and its two cards have become four.
        Assert.Equal(new[] { C(3, 6), C(3, 7) }, round.Draw(1).Drawn);
        round.EndTurn();
        Assert.Equal((2, 0), (round.Turn, round.PendingDraw));
        Assert.Equal(4, round.Hands[1].Count);
    }

    [Fact]
    public void A_seven_answered_with_a_seven_passes_four_to_the_seat_after_and_so_on()
    {
        // The draw pile is C(1, 3) to C(1, 9), seven cards, enough for the final penalty of six
        // without a reshuffle. Seats 0 to 2 each hold a spare card so that answering does not win
        // the round.
        var round = Position(Hands(new[] { C(0, 5), C(2, 2), C(3, 8) }, new[] { C(2, 5), C(1, 1) }, new[] { C(3, 5), C(1, 2) }, new[] { C(0, 3) }),
            new[] { C(0, 4) }, draw: Enumerable.Range(0, 8).Select(n => C(1, n + 3)).Take(7).ToArray());
        round.Play(0, C(0, 5));
        round.EndTurn();
        Assert.Equal(C(2, 5), round.ComputerChoice(1));
        round.Play(1, C(2, 5));
        round.EndTurn();
        // Each answer adds two to what is pending: 2, then 4, then 6. Seat 3 has no number 5, so
        // it draws all six on top of its one card.
        Assert.Equal((2, 4), (round.Turn, round.PendingDraw));
        round.Play(2, C(3, 5));
        round.EndTurn();
        Assert.Equal((3, 6), (round.Turn, round.PendingDraw));
        Assert.Equal(6, round.Draw(3).Drawn.Count);
        round.EndTurn();
        Assert.Equal((0, 0, 7), (round.Turn, round.PendingDraw, round.Hands[3].Count));
        // The penalty is over: the last seven's suit and number match again.
        Assert.True(round.CanPlay(0, C(3, 8)));
        Assert.False(round.CanPlay(0, C(2, 2)));
    }

    /// <summary>
    /// The rows keep the wild card while another card can go, and keep cards that share a suit or
    /// number with others. Rows two and three hold the same cards in different order, which shows
    /// that position does not decide.
    /// </summary>
    public static TheoryData<int[], int> Gifts => new()
    {
        // hand, the card a computer seat gives
        { new[] { C(0, 9), C(0, 5), C(1, 3) }, C(1, 3) },
        { new[] { C(0, 2), C(0, 3), C(1, 4) }, C(1, 4) },
        { new[] { C(1, 4), C(0, 2), C(0, 3) }, C(1, 4) },
        { new[] { C(0, 9), C(1, 5), C(2, 12) }, C(2, 12) },
        { new[] { C(2, 3), C(3, 3), C(0, 4) }, C(0, 4) },
        { new[] { C(0, 9) }, C(0, 9) },
    };

    [Theory]
    [MemberData(nameof(Gifts))]
    public void A_computer_seat_gives_its_least_useful_card(int[] hand, int expected) =>
        Assert.Equal(expected, KhabisRound.LeastUseful(hand));

    /// <summary>
    /// With counts 7, 5, 2, 2 and seat 0 giving, seats 2 and 3 tie. Going forward seat 2 is met
    /// first, going backward seat 3.
    /// </summary>
    [Theory]
    [InlineData(true, 0, new[] { 7, 5, 2, 2 }, 2)]
    [InlineData(false, 0, new[] { 7, 5, 2, 2 }, 3)]
    [InlineData(true, 2, new[] { 1, 5, 7, 3 }, 0)]
    [InlineData(true, 1, new[] { 4, 7, 4, 4 }, 2)]
    [InlineData(false, 1, new[] { 4, 7, 4, 4 }, 0)]
    public void A_computer_seat_gives_to_the_seat_with_fewest_cards_the_first_in_the_direction_of_play(bool forward, int giver, int[] counts,
        int expected)
    {
        var next = 0;
        // The running counter deals distinct cards from 0 upward. The largest row uses 19 of them,
        // so card 51 in the centre is never also in a hand.
        var hands = counts.Select(n => Enumerable.Range(0, n).Select(_ => next++).ToArray()).ToArray();
        var round = Position(hands, new[] { 51 }, turn: giver, forward: forward);
        Assert.Equal(expected, round.GiftTarget(giver));
    }

    [Fact]
    public void A_two_asks_for_a_gift_unless_it_was_the_last_card_and_the_gift_moves_one_card()
    {
        var round = Position(Hands(new[] { C(0, 0), C(2, 2) }, new[] { C(1, 1) }, new[] { C(1, 2) }, new[] { C(1, 3) }), new[] { C(0, 4) });
        Assert.Equal(KhabisEffect.GiveCard, round.Play(0, C(0, 0)));
        round.Give(0, 2, C(2, 2));
        Assert.Empty(round.Hands[0]);
        Assert.Equal(new[] { C(1, 2), C(2, 2) }, round.Hands[2]);
        // Seat 2 does hold C(1, 2), so what is refused here is giving to oneself. The next line
        // refuses a card that the giver does not hold.
        Assert.Throws<ArgumentOutOfRangeException>(() => round.Give(2, 2, C(1, 2)));
        Assert.Throws<InvalidOperationException>(() => round.Give(1, 2, C(3, 3)));

        var last = Position(Hands(new[] { C(0, 0) }, new[] { C(1, 1) }, new[] { C(1, 2) }, new[] { C(1, 3) }), new[] { C(0, 4) });
        // Winning comes before the gift: with an empty hand there is no card left to give.
        Assert.Equal(KhabisEffect.Won, last.Play(0, C(0, 0)));
    }

    [Fact]
    public void An_empty_draw_pile_takes_the_centre_but_its_top_card_and_with_nothing_left_the_seat_draws_nothing()
    {
        var centre = new[] { C(1, 4), C(1, 6), C(2, 6), C(0, 6) };
        var round = Position(Hands(new[] { C(3, 2) }, new[] { C(1, 1) }, new[] { C(1, 2) }, new[] { C(1, 3) }), centre, draw: Array.Empty<int>());
        var result = round.Draw(0);
        // The three cards under the top are reported in their old centre order. One of them is
        // drawn, which leaves two in the draw pile.
        Assert.Equal(new[] { C(1, 4), C(1, 6), C(2, 6) }, result.Reshuffled);
        Assert.Single(result.Drawn);
        Assert.Contains(result.Drawn[0], result.Reshuffled);
        Assert.Equal(new[] { C(0, 6) }, round.CenterPile);
        Assert.Equal(2, round.DrawPile.Count);

        // The centre has only its top card, which must stay for the next play, so there is nothing
        // to reshuffle and the hand keeps its single card.
        var bare = Position(Hands(new[] { C(3, 2) }, new[] { C(1, 1) }, new[] { C(1, 2) }, new[] { C(1, 3) }), new[] { C(0, 6) },
            draw: Array.Empty<int>());
        var none = bare.Draw(0);
        Assert.Empty(none.Drawn);
        Assert.Empty(none.Reshuffled);
        Assert.Single(bare.Hands[0]);

        // A penalty larger than what is left draws what there is.
        var scarce = Position(Hands(new[] { C(3, 2) }, new[] { C(1, 1) }, new[] { C(1, 2) }, new[] { C(1, 3) }), new[] { C(1, 4), C(2, 5), C(0, 5) },
            draw: new[] { C(3, 9) }, pending: 4);
        // One card in the draw pile and two from under the centre's top make three of the four
        // owed. The missing one is dropped and not carried to a later turn.
        Assert.Equal(3, scarce.Draw(0).Drawn.Count);
        Assert.Equal(0, scarce.PendingDraw);
    }

    [Fact]
    public void The_first_seat_to_empty_its_hand_wins_and_the_round_stops()
    {
        var round = Position(Hands(new[] { C(0, 12) }, new[] { C(0, 1) }, new[] { C(1, 2) }, new[] { C(1, 3) }), new[] { C(0, 4) });
        Assert.Equal(KhabisEffect.Won, round.Play(0, C(0, 12)));
        Assert.Equal(0, round.Winner);
        // A 12 would normally pass the turn to seat 2, but once there is a winner EndTurn leaves
        // it at seat 0.
        round.EndTurn();
        Assert.Equal(0, round.Turn);
        Assert.False(round.CanPlay(0, C(0, 1)));
        Assert.False(round.CanPlay(1, C(0, 1)));
    }

    /// <summary>
    /// Returns the lower bound each time, so each card gets the same shuffle key and only the
    /// handling of ties decides the order.
    /// </summary>
    private sealed class SameKey : IRandom
    {
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
        public float Range(float minInclusive, float maxInclusive) => minInclusive;
    }

    [Fact]
    public void The_deal_gives_seven_each_in_deck_order_and_the_first_centre_card_is_the_next_one()
    {
        var deck = KhabisRound.Shuffle(new RandomService(new Random(5)));
        // Sorting the shuffled deck must give 0 to 51, which proves that no card is lost or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 52), deck.Order());
        // Equal keys keep ascending card order.
        Assert.Equal(Enumerable.Range(0, 52), KhabisRound.Shuffle(new SameKey()));

        var round = new KhabisRound(new RandomService(new Random(5)));
        round.Deal(deck);
        // Hands are dealt in blocks, not card by card: seat 2 gets deck positions 14 to 20. The
        // four blocks use 28 cards and leave 24 to draw from.
        for (var seat = 0; seat < 4; seat++) Assert.Equal(deck.Skip(7 * seat).Take(7), round.Hands[seat]);
        Assert.Equal(24, round.DrawPile.Count);
        var first = round.LayFirstCard();
        Assert.Equal(deck[28], first);
        // Laying the first card takes deck[28] from the front of the draw pile and puts its suit
        // in force, leaving 23 cards with deck[29] in front.
        Assert.Equal((first, first / 13, 23), (round.TopCard, round.Suit, round.DrawPile.Count));
        Assert.Equal(deck[29], round.DrawPile.First!.Value);
        // A deck that is one card short is refused.
        Assert.Throws<ArgumentException>(() => round.Deal(deck.Take(51).ToList()));
    }
}
