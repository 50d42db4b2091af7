/*
 * Pins down the rules that need no running game: card numbering, seat order, trick values and
 * winners, following suit, passing on the hakem, and the shuffle. Most tests are tables fed
 * straight to static methods of CardConvertor, Seats, BotCardSelector and HokmRules. Cards are
 * indexes of 13 * suit + number, and hokm 0 to 3 names a trump suit while 4 and 5 are high and low
 * no-trump. The shuffle tests script the random source to make the order predictable.
 */
using sharedModels;
using static SharedModels.Tests.TestCards;

namespace SharedModels.Tests;

public class CardRulesTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(12, 0, 12)]
    [InlineData(13, 1, 0)]
    [InlineData(27, 2, 1)]
    [InlineData(51, 3, 12)]
    public void Card_index_converts_to_suit_and_number_and_back(int index, int suit, int number)
    {
        // Index 27 is 2 * 13 + 1, so it splits into suit 2 and number 1.
        Assert.Equal((suit, number), CardConvertor.ConvertToModelAndIndexModel(index));
        Assert.Equal(index, CardConvertor.ConvertToIndex(suit, number));
    }

    [Fact]
    public void Every_card_index_round_trips()
    {
        for (int index = 0; index < 52; index++)
        {
            var (model, modelIndex) = CardConvertor.ConvertToModelAndIndexModel(index);
            Assert.Equal(index, CardConvertor.ConvertToIndex(model, modelIndex));
        }
    }

    /// <summary>
    /// Assert.Throws wants exactly this exception type; a base or derived one fails the test.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(52)]
    public void Card_index_out_of_range_is_rejected(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => CardConvertor.ConvertToModelAndIndexModel(index));

    /// <summary>
    /// Without a range check, suit 0 with number 13 would give index 13, which is a valid card of
    /// suit 1.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 13)]
    [InlineData(0, -1)]
    public void Suit_or_number_out_of_range_is_rejected(int suit, int number) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => CardConvertor.ConvertToIndex(suit, number));

    /// <summary>
    /// Seats run 0 to 3 and wrap round; partners sit two apart and the team is the seat's parity.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, 0)]
    [InlineData(1, 2, 3, 1)]
    [InlineData(2, 3, 0, 0)]
    [InlineData(3, 0, 1, 1)]
    public void Seat_helpers(int seat, int next, int partner, int team)
    {
        Assert.Equal(next, Seats.Next(seat));
        Assert.Equal(partner, Seats.Partner(seat));
        Assert.Equal(team, Seats.TeamOf(seat));
    }

    /// <summary>
    /// With a trump or in high no-trump the greatest value wins, so off-suit cards fall below 0. In
    /// low no-trump the least value wins, so off-suit cards are lifted by 13, above the led suit's
    /// 0 to 12: number 12 becomes 25.
    /// </summary>
    [Theory]
    // led suit, card, hokm, value
    [InlineData(0, 2 * 13 + 0, 2, 13)]   // trump
    [InlineData(2, 2 * 13 + 5, 2, 18)]   // led suit that is also trump counts as trump
    [InlineData(0, 0 * 13 + 12, 2, 12)]  // led suit
    [InlineData(0, 1 * 13 + 12, 2, -1)]  // off suit under a trump
    [InlineData(0, 2 * 13 + 0, 4, -13)]  // off suit, high no-trump
    [InlineData(3, 3 * 13 + 0, 4, 0)]
    [InlineData(0, 0 * 13 + 5, 5, 5)]    // led suit, low no-trump
    [InlineData(0, 1 * 13 + 12, 5, 25)]  // off suit, low no-trump
    [InlineData(1, 0 * 13 + 0, 5, 13)]
    public void Trick_value_of_a_card(int led, int card, int hokm, int value) =>
        Assert.Equal(value, BotCardSelector.GetCardIndex(led, card, hokm));

    /// <summary>
    /// Seats follow from the leader, so with leader 1 the fourth card belongs to seat 0. In the
    /// first row the trump C(2, 0) is worth 13 and beats the led C(0, 12) at 12; with hokm 5 the
    /// same cards go to seat 2, whose 5 is the lowest of the led suit.
    /// </summary>
    public static TheoryData<int, int, int[], int> Tricks => new()
    {
        // hokm, leader, cards in play order, winning seat
        { 2, 0, [C(0, 12), C(2, 0), C(0, 5), C(1, 12)], 1 },
        { 4, 0, [C(0, 12), C(2, 0), C(0, 5), C(1, 12)], 0 },
        { 5, 0, [C(0, 12), C(2, 0), C(0, 5), C(1, 12)], 2 },
        // the leader's card is the only one of the led suit
        { 4, 1, [C(3, 4), C(0, 12), C(1, 12), C(2, 12)], 1 },
        { 5, 1, [C(3, 4), C(0, 12), C(1, 12), C(2, 12)], 1 },
        { 3, 1, [C(3, 4), C(0, 12), C(1, 12), C(2, 12)], 1 },
        { 0, 1, [C(3, 4), C(0, 0), C(1, 12), C(2, 12)], 2 },
        { 2, 1, [C(3, 4), C(0, 12), C(1, 12), C(2, 0)], 0 },
        { 3, 2, [C(0, 0), C(1, 12), C(2, 12), C(1, 11)], 2 },
        // higher trump beats lower trump
        { 0, 3, [C(1, 12), C(0, 2), C(0, 7), C(1, 0)], 1 },
        // low no-trump: an off-suit card never wins
        { 5, 0, [C(2, 3), C(2, 1), C(0, 0), C(2, 2)], 1 },
        // partial tricks
        { 1, 2, [C(0, 9)], 2 },
        { 4, 2, [C(0, 9), C(0, 11)], 3 },
    };

    [Theory]
    [MemberData(nameof(Tricks))]
    public void Trick_winner(int hokm, int leader, int[] cards, int winner)
    {
        var trick = Trick(leader, cards);
        Assert.Equal(winner, BotCardSelector.SelectMaxCard(trick, CardConvertor.SuitOf(cards[0]), hokm));
    }

    /// <summary>
    /// With no card there is no seat to return, so the call must throw rather than give a number
    /// that looks like a seat.
    /// </summary>
    [Fact]
    public void Empty_trick_has_no_winner() =>
        Assert.Throws<ArgumentException>(() => BotCardSelector.SelectMaxCard(new OrderedDictionary<int, int>(), 0, 0));

    /// <summary>
    /// Two conditions apply: the card is in the hand, and it follows the led suit if the hand has
    /// that suit. C(3, 2) follows suit in the last row but is refused because it is not held.
    /// </summary>
    public static TheoryData<int[], int[], int, bool> Plays => new()
    {
        // hand, trick led by seat 0, card, allowed
        { [C(0, 1), C(1, 2)], [], C(1, 2), true },
        { [C(0, 1), C(1, 2)], [], C(2, 2), false },
        { [C(0, 1), C(1, 2)], [C(1, 9)], C(1, 2), true },
        { [C(0, 1), C(1, 2)], [C(1, 9)], C(0, 1), false },
        { [C(0, 1), C(1, 2)], [C(3, 9), C(3, 10)], C(0, 1), true },
        { [C(0, 1), C(1, 2)], [C(3, 9)], C(3, 2), false },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_card_may_be_played_from_the_hand_following_suit_when_possible(int[] hand, int[] trick, int card, bool allowed) =>
        Assert.Equal(allowed, HokmRules.CanPlay(hand, Trick(0, trick), card));

    /// <summary>
    /// Hakem 3 is on team 1, so a win by team 0 passes the role to the next seat, which wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 2)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 2)]
    [InlineData(3, 0, 0)]
    public void Hakem_stays_after_a_win_and_passes_on_after_a_loss(int hakem, int winningTeam, int next) =>
        Assert.Equal(next, HokmRules.NextHakem(hakem, winningTeam));

    [Fact]
    public void Shuffle_sorts_cards_stably_by_a_key_in_1_to_99()
    {
        // The array starts as all zeros, so a full deck afterwards shows that Shuffle writes the
        // cards itself and does not just reorder its input.
        var deck = new int[52];

        // Equal keys keep index order.
        var constant = new ScriptedRandom(_ => 41);
        HokmRules.Shuffle(deck, constant);
        Assert.Equal(Enumerable.Range(0, 52), deck);
        Assert.All(constant.Bounds, bound => Assert.Equal(99, bound)); // Next(1, 100)

        // Keys falling with the card index reverse the deck; pairs of equal keys stay in index order.
        int drawn = 0;
        // Two draws in a row share a key: cards 0 and 1 get 98, cards 2 and 3 get 97, down to 73
        // for 50 and 51. This relies on one draw per card in index order.
        HokmRules.Shuffle(deck, new ScriptedRandom(_ => 98 - drawn++ / 2));
        // Ascending keys put the last pair first, giving 50, 51, 48, 49 and so on; an unstable
        // sort could swap the cards within a pair.
        int[] expected = Enumerable.Range(0, 26).Reverse().SelectMany(pair => new[] { 2 * pair, 2 * pair + 1 }).ToArray();
        Assert.Equal(expected, deck);
    }

    [Fact]
    public void Shuffle_is_a_permutation()
    {
        var deck = new int[52];
        var random = new Random(7);
        for (int round = 0; round < 20; round++)
        {
            // The deck of one round is the input of the next, so the result must be a permutation
            // whatever the array held before.
            HokmRules.Shuffle(deck, random);
            Assert.Equal(Enumerable.Range(0, 52), deck.Order());
        }
    }
}
