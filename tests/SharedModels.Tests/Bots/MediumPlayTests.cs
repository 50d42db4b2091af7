using sharedModels;
using static SharedModels.Tests.TestCards;

namespace SharedModels.Tests.Bots;

public class MediumPlayTests
{
    // Two tricks of diamonds (suit 2) in which the ace, king, queen, jack and ten went: the nine is then the top diamond.
    private static readonly int[] TopDiamondsGone = [C(2, 12), C(2, 0), C(2, 11), C(2, 10), C(2, 9), C(2, 1), C(2, 8), C(2, 2)];

    private static int[] Then(int[] history, params int[] trick) => [.. history, .. trick];

    public static TheoryData<string, int, int, int[], int[], int> Cases => new()
    {
        // name, hokm, hakem, cards played (the last ones on the table), hand of the seat on turn, Medium's card
        {
            "second seat keeps its sure winner and throws the worthless card", 4, 0,
            Then(TopDiamondsGone, C(1, 3)), [C(2, 7), C(3, 9)], C(3, 9)
        },
        {
            "fourth seat, opponent winning: keeps its sure winner", 4, 0,
            Then(TopDiamondsGone, C(1, 3), C(1, 5), C(1, 7)), [C(2, 7), C(3, 9)], C(3, 9)
        },
        {
            "fourth seat, partner winning: keeps its sure winner", 4, 0,
            Then(TopDiamondsGone, C(1, 3), C(1, 9), C(1, 7)), [C(2, 7), C(3, 9)], C(3, 9)
        },
        {
            "second hand plays low while the ace is out", 0, 0,
            [C(1, 3)], [C(1, 11), C(1, 0), C(2, 5)], C(1, 0)
        },
        {
            "third hand takes the trick with its cheapest sure beater", 4, 0,
            [C(1, 3), C(1, 7)], [C(1, 12), C(1, 11), C(1, 8), C(3, 2)], C(1, 11)
        },
        {
            "partner's sure winner is not overtaken", 4, 0,
            [C(1, 11), C(1, 0)], [C(1, 12), C(1, 3)], C(1, 3)
        },
        {
            "partner's card at risk is covered by a sure winner", 4, 0,
            [C(1, 10), C(1, 0)], [C(1, 12), C(1, 3)], C(1, 12)
        },
        {
            "leads its sure winner", 0, 0,
            [], [C(1, 4), C(0, 12), C(3, 7)], C(0, 12)
        },
        {
            // seat 2 (the partner) threw a heart on a diamond: it is void there and can ruff
            "leads toward the partner's void", 0, 1,
            [C(2, 1), C(1, 2), C(2, 3), C(2, 5)], [C(2, 6), C(3, 0), C(3, 5), C(1, 4)], C(2, 6)
        },
        {
            // the partner led clubs and won with them; hearts it led but lost
            "leads toward the partner's shown strength", 0, 2,
            [C(3, 4), C(3, 2), C(3, 1), C(3, 3), C(1, 2), C(1, 5), C(1, 8), C(1, 1)],
            [C(3, 6), C(2, 1), C(2, 3), C(2, 7)], C(3, 6)
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Medium_plays_the_card_its_memory_calls_for(string name, int hokm, int hakem, int[] plays, int[] hand, int expected)
    {
        for (int seed = 0; seed < 5; seed++)
        {
            var view = Positions.View(hokm, hakem, plays, hand);
            int card = new MediumBot(new Random(seed)).ChooseCard(view);
            Assert.True(expected == card, $"{name}: played {card}, expected {expected}");
            Assert.Equal(Blunder.None, BlunderChecker.Check(view, card));
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Easy_plays_exactly_the_plain_rules(string name, int hokm, int hakem, int[] plays, int[] hand, int expected)
    {
        _ = (name, expected);
        for (int seed = 0; seed < 5; seed++)
        {
            var view = Positions.View(hokm, hakem, plays, hand);
            var plain = new BotCardSelector(hokm, view.Seat, [.. view.Record.Played], [.. hand], view.Trick, new Random(seed));
            Assert.Equal(plain.GetCard(), new EasyBot(new Random(seed)).ChooseCard(view));
        }
    }

    public static TheoryData<int, int, int[], int[], int, Blunder> Blunders => new()
    {
        // hokm, hakem, cards played, hand, card, verdict
        { 4, 0, Then(TopDiamondsGone, C(1, 3)), [C(2, 7), C(3, 9)], C(2, 7), Blunder.ThrewWinner },
        { 4, 0, Then(TopDiamondsGone, C(1, 3), C(1, 9), C(1, 7)), [C(2, 7), C(3, 9)], C(2, 7), Blunder.ThrewWinner },
        { 4, 0, [C(1, 11), C(1, 0)], [C(1, 12), C(1, 3)], C(1, 12), Blunder.OvertookPartner },
        // partner's queen is not sure while the king is out: covering it is no blunder
        { 4, 0, [C(1, 10), C(1, 0)], [C(1, 12), C(1, 3)], C(1, 12), Blunder.None },
        // nothing worthless to play instead: the only cards are winners
        { 4, 0, [C(1, 11), C(1, 0)], [C(1, 12)], C(1, 12), Blunder.None },
        // with trumps out, the nine of diamonds is no sure winner
        { 0, 0, Then(TopDiamondsGone, C(1, 3)), [C(2, 7), C(3, 9)], C(2, 7), Blunder.None },
    };

    [Theory]
    [MemberData(nameof(Blunders))]
    public void The_checker_names_wasted_winners(int hokm, int hakem, int[] plays, int[] hand, int card, Blunder expected) =>
        Assert.Equal(expected, BlunderChecker.Check(Positions.View(hokm, hakem, plays, hand), card));

    public static TheoryData<int[], int> Hokms => new()
    {
        // the first five cards, the hokm Medium names
        { [C(2, 12), C(2, 5), C(2, 3), C(0, 4), C(1, 7)], 2 },
        { [C(3, 11), C(3, 2), C(1, 12), C(1, 1), C(0, 0)], 1 },
        { [C(0, 12), C(1, 12), C(2, 11), C(3, 11), C(0, 10)], HokmRules.HighNoTrump },
        { [C(0, 0), C(1, 1), C(2, 0), C(3, 2), C(1, 5)], HokmRules.LowNoTrump },
    };

    [Theory]
    [MemberData(nameof(Hokms))]
    public void Medium_names_the_hokm_its_first_five_call_for(int[] firstFive, int hokm) =>
        Assert.Equal(hokm, new MediumBot(new Random(1)).ChooseHokm(firstFive));
}
