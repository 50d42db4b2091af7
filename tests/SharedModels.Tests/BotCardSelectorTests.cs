using sharedModels;
using static SharedModels.Tests.TestCards;

namespace SharedModels.Tests;

public class BotCardSelectorTests
{
    private static BotCardSelector Bot(int hokm, int seat, int[] hand, OrderedDictionary<int, int> trick, Random? random = null) =>
        new(hokm, seat, [.. trick.Values], [.. hand], trick, random);

    public static TheoryData<int, int[], int[], int[], int[]> Playable => new()
    {
        // hokm, trick led by seat 0, hand, playable, ordered
        { 1, [C(0, 5)], [C(0, 3), C(0, 9), C(1, 2)], [C(0, 3), C(0, 9)], [C(0, 9), C(0, 3)] },
        { 1, [C(0, 5)], [C(1, 2), C(2, 12)], [C(1, 2), C(2, 12)], [C(2, 12), C(1, 2)] },
        { 0, [], [C(2, 4), C(0, 9), C(3, 4), C(1, 4)], [C(2, 4), C(0, 9), C(3, 4), C(1, 4)], [C(0, 9), C(2, 4), C(3, 4), C(1, 4)] },
        { 4, [C(3, 1), C(2, 0)], [C(1, 4), C(3, 4), C(2, 7), C(3, 0)], [C(3, 4), C(3, 0)], [C(3, 4), C(3, 0)] },
        { 5, [], [C(2, 4), C(0, 9), C(3, 4), C(1, 4)], [C(2, 4), C(0, 9), C(3, 4), C(1, 4)], [C(2, 4), C(3, 4), C(1, 4), C(0, 9)] },
    };

    [Theory]
    [MemberData(nameof(Playable))]
    public void Playable_cards_follow_the_led_suit_and_are_ordered_by_number(
        int hokm, int[] trick, int[] hand, int[] playable, int[] ordered)
    {
        var centre = Trick(0, trick);
        var bot = Bot(hokm, trick.Length, hand, centre);

        var canSend = bot.SelectCanSendCards(centre);
        Assert.Equal(playable, canSend);
        Assert.Equal(ordered, bot.OrderCard(canSend));
        Assert.Equal(playable, canSend); // ordering works on a copy
    }

    public static TheoryData<int, int, int[], int[], int> Decisions => new()
    {
        // hokm, leader, trick, bot hand, card played (bot sits after the trick's last card)

        // the only beater of the led suit
        { 1, 0, [C(0, 5)], [C(0, 3), C(0, 9), C(1, 2)], C(0, 9) },
        // void in the led suit: the trump is the only beater
        { 1, 0, [C(0, 5)], [C(1, 2), C(2, 12)], C(1, 2) },
        // partner (seat 1) is winning: the lowest card, not the beater
        { 2, 0, [C(1, 4), C(1, 11), C(1, 7)], [C(1, 12), C(1, 2), C(2, 5)], C(1, 2) },
        { 2, 0, [C(1, 4), C(1, 11), C(1, 7)], [C(2, 5), C(0, 3), C(3, 9)], C(0, 3) },
        // seat 2: partner seat 0 winning, then opponents seat 1 and seat 3 winning
        { 3, 0, [C(0, 10), C(0, 4)], [C(0, 12), C(0, 2), C(0, 7)], C(0, 2) },
        { 3, 0, [C(0, 4), C(0, 10)], [C(0, 2), C(0, 12), C(0, 7)], C(0, 12) },
        { 3, 3, [C(0, 10), C(0, 4), C(0, 6)], [C(0, 12), C(0, 2)], C(0, 12) },
        // an opponent's trump cannot be beaten: throw the weakest
        { 3, 0, [C(0, 4), C(3, 1)], [C(0, 12), C(0, 2)], C(0, 2) },
        { 0, 1, [C(2, 4), C(2, 8), C(0, 3)], [C(0, 1), C(1, 5), C(1, 9)], C(1, 5) },
        // low no-trump, partner winning: throws the highest value, the weakest there
        { 5, 0, [C(0, 6), C(0, 9)], [C(0, 2), C(0, 11), C(0, 8)], C(0, 11) },
        // low no-trump, opponent winning: "beating" still means a greater value
        { 5, 0, [C(0, 6)], [C(0, 2), C(0, 11)], C(0, 11) },
        // equal values (suits neither led nor trump): the earlier card in hand, the later under low no-trump
        { 4, 0, [C(1, 9), C(1, 3)], [C(2, 4), C(3, 4)], C(2, 4) },
        { 4, 0, [C(1, 9), C(1, 3)], [C(3, 4), C(2, 4)], C(3, 4) },
        { 0, 0, [C(1, 9), C(1, 3)], [C(2, 4), C(3, 4)], C(2, 4) },
        { 5, 0, [C(1, 3), C(1, 9)], [C(2, 4), C(3, 4)], C(3, 4) },
        { 5, 0, [C(1, 3), C(1, 9)], [C(3, 4), C(2, 4)], C(2, 4) },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void Bot_following_a_trick_plays_the_expected_card(int hokm, int leader, int[] trick, int[] hand, int expected)
    {
        var centre = Trick(leader, trick);
        int seat = Seats.After(leader, trick.Length);
        Random[] randoms = [new ScriptedRandom(_ => 0), new ScriptedRandom(max => max - 1), new Random(3)];
        foreach (var random in randoms)
            Assert.Equal(expected, Bot(hokm, seat, hand, centre, random).GetCard());
    }

    [Fact]
    public void Several_beaters_are_chosen_uniformly()
    {
        // Hokm 4, seat 0 leads (0,5): beaters in play order are (0,12), (0,9), (0,7); (0,3) and (1,1) are not.
        var centre = Trick(0, C(0, 5));
        int[] hand = [C(0, 3), C(0, 9), C(1, 1), C(0, 7), C(0, 12)];
        int[] beaters = [C(0, 12), C(0, 9), C(0, 7)];
        for (int k = 0; k < beaters.Length; k++)
        {
            var random = new ScriptedRandom(_ => k);
            Assert.Equal(beaters[k], Bot(4, 1, hand, centre, random).GetCard());
            Assert.Equal([beaters.Length], random.Bounds);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    public void Leading_bot_picks_any_card_of_its_hand_with_equal_chance(int hokm)
    {
        // Includes trumps under hokm 0.
        int[] hand = [C(0, 12), C(1, 3), C(0, 0), C(2, 7), C(3, 7), C(1, 11)];
        var centre = new OrderedDictionary<int, int>();
        var ordered = Bot(hokm, 0, hand, centre).OrderCard([.. hand]);

        for (int k = 0; k < hand.Length; k++)
        {
            var random = new ScriptedRandom(_ => k);
            Assert.Equal(ordered[k], Bot(hokm, 0, hand, centre, random).GetCard());
            Assert.Equal([hand.Length], random.Bounds);
        }
    }

    [Fact]
    public void Without_an_injected_random_each_decision_is_freshly_seeded()
    {
        int[] hand = [C(0, 12), C(1, 3), C(0, 0), C(2, 7), C(3, 7), C(1, 11)];
        var bot = Bot(0, 0, hand, new OrderedDictionary<int, int>());
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
            seen.Add(bot.GetCard());
        Assert.Equal(hand.Order(), seen.Order());
    }

    [Fact]
    public void Bot_with_no_cards_cannot_choose() =>
        Assert.Throws<InvalidOperationException>(() => Bot(0, 0, [], new OrderedDictionary<int, int>()).GetCard());

    /// <summary>A bot with fixed preferred cards, recording the led suit it was asked about.</summary>
    private sealed class PreferringBot(int hokm, int seat, int[] hand, OrderedDictionary<int, int> trick, int[] preferred, Random random)
        : BotCardSelector(hokm, seat, [.. trick.Values], [.. hand], trick, random)
    {
        public List<string> Calls { get; } = [];

        public override List<int> GetSuperiorCard(List<int> canSendCart, OrderedDictionary<int, int> centerCard)
        {
            Calls.Add("lead");
            return [.. preferred];
        }

        public override List<int> GetSuperiorCard(List<int> canSendCart, OrderedDictionary<int, int> centerCard, int firstCartType)
        {
            Calls.Add($"follow {firstCartType}");
            return [.. preferred];
        }
    }

    [Theory]
    // hokm, preferred, cards the bot may pick from (hand is (0,12), (1,3), (2,5), (0,2))
    [InlineData(0, new[] { 0 * 13 + 12, 1 * 13 + 3, 2 * 13 + 5 }, new[] { 1 * 13 + 3, 2 * 13 + 5 })]
    [InlineData(0, new[] { 0 * 13 + 12, 0 * 13 + 2 }, new[] { 0 * 13 + 12, 0 * 13 + 2 })]
    [InlineData(4, new[] { 0 * 13 + 12, 0 * 13 + 2 }, new[] { 0 * 13 + 12, 0 * 13 + 2 })]
    public void Leading_bot_prefers_a_non_trump_preferred_card(int hokm, int[] preferred, int[] pool)
    {
        int[] hand = [C(0, 12), C(1, 3), C(2, 5), C(0, 2)];
        var centre = new OrderedDictionary<int, int>();
        for (int k = 0; k < pool.Length; k++)
        {
            var random = new ScriptedRandom(_ => k);
            var bot = new PreferringBot(hokm, 0, hand, centre, preferred, random);
            Assert.Equal(pool[k], bot.GetCard());
            Assert.Equal([pool.Length], random.Bounds);
            Assert.Equal(["lead"], bot.Calls);
        }
    }

    public static TheoryData<int, int, int[], int[], int[], int> PreferredFollows => new()
    {
        // hokm, leader, trick, hand, preferred, card played

        // second: lowest preferred value instead of a random beater
        { 0, 0, [C(1, 5)], [C(1, 12), C(1, 9), C(1, 2)], [C(1, 12), C(1, 9)], C(1, 9) },
        // third under low no-trump: lowest value instead of the weakest
        { 5, 0, [C(1, 5), C(1, 7)], [C(1, 9), C(1, 2), C(1, 4)], [C(1, 9), C(1, 2), C(1, 4)], C(1, 2) },
        // equal preferred values: the earlier one, the later one under low no-trump
        { 4, 0, [C(1, 5)], [C(2, 4), C(3, 4), C(0, 1)], [C(2, 4), C(3, 4)], C(2, 4) },
        { 5, 0, [C(1, 5)], [C(2, 4), C(3, 4), C(0, 1)], [C(2, 4), C(3, 4)], C(3, 4) },
        // a preferred card that breaks suit is ignored: back to the only beater
        { 0, 0, [C(1, 5)], [C(1, 12), C(1, 2), C(0, 0)], [C(0, 0)], C(1, 12) },
        // fourth: the list is not used, partner winning so the weakest
        { 0, 0, [C(1, 5), C(1, 7), C(1, 3)], [C(1, 12), C(1, 2)], [C(1, 12)], C(1, 2) },
    };

    [Theory]
    [MemberData(nameof(PreferredFollows))]
    public void Following_bot_plays_the_lowest_preferred_card_second_or_third(
        int hokm, int leader, int[] trick, int[] hand, int[] preferred, int expected)
    {
        var centre = Trick(leader, trick);
        int seat = Seats.After(leader, trick.Length);
        var bot = new PreferringBot(hokm, seat, hand, centre, preferred, new ScriptedRandom(_ => 0));

        Assert.Equal(expected, bot.GetCard());
        Assert.Equal(trick.Length < 3 ? [$"follow {CardConvertor.SuitOf(trick[0])}"] : [], bot.Calls);
    }

    [Fact]
    public void Default_preferred_lists_are_empty()
    {
        var centre = Trick(0, C(1, 5));
        var bot = Bot(0, 1, [C(1, 12)], centre);
        Assert.Empty(bot.GetSuperiorCard([C(1, 12)], centre));
        Assert.Empty(bot.GetSuperiorCard([C(1, 12)], centre, 1));
    }
}
