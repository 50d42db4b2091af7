/*
 * Checks which bot level each seat gets from an entry number, how level names are parsed, and that
 * sampled deals agree with what a seat can know. The first two tests are tables of independent
 * rows. The last plays whole seeded hands with Medium bots in all seats and, before each card,
 * compares deals from DealSampler with the hand's record as seen by the seat on turn.
 */
using sharedModels;

namespace SharedModels.Tests.Bots;

public class LevelChoiceTests
{
    /// <summary>
    /// The rows -1 and 9 lie outside 0 to 3 and get the same levels as the nearest end.
    /// </summary>
    public static TheoryData<int, BotLevel, BotLevel> Entries => new()
    {
        // levelNumber, opponents, partner
        { -1, BotLevel.Easy, BotLevel.Easy },
        { 0, BotLevel.Easy, BotLevel.Easy },
        { 1, BotLevel.Medium, BotLevel.Medium },
        { 2, BotLevel.Hard, BotLevel.Hard },
        { 3, BotLevel.Hard, BotLevel.Medium },
        { 9, BotLevel.Hard, BotLevel.Medium },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_level_number_names_the_opponents_and_the_partner(int levelNumber, BotLevel opponents, BotLevel partner)
    {
        var levels = TableLevels.ForEntry(levelNumber);
        // Seats 0 and 2 are partners, so the levels alternate round the table: entry 3 gives
        // Medium, Hard, Medium, Hard, and seat 0 itself gets the partner's level.
        Assert.Equal([partner, opponents, partner, opponents], Enumerable.Range(0, Seats.Count).Select(levels.Of));
    }

    /// <summary>
    /// A plain Enum.TryParse would accept "2", so a numeric string must be refused separately.
    /// Where ok is false the level column is not compared.
    /// </summary>
    [Theory]
    [InlineData("easy", true, BotLevel.Easy)]
    [InlineData("Medium", true, BotLevel.Medium)]
    [InlineData("HARD", true, BotLevel.Hard)]
    [InlineData("2", false, BotLevel.Easy)]
    [InlineData("expert", false, BotLevel.Easy)]
    [InlineData("", false, BotLevel.Easy)]
    [InlineData(null, false, BotLevel.Easy)]
    public void Level_names_are_read_in_any_case_and_numbers_are_refused(string? text, bool ok, BotLevel level)
    {
        Assert.Equal(ok, BotLevels.TryParse(text, out var parsed));
        if (ok) Assert.Equal(level, parsed);
    }

    [Fact]
    public void Sampled_deals_keep_the_counts_and_the_voids_each_seat_showed()
    {
        var sampler = new DealSampler();
        var hands = new ulong[Seats.Count];
        int positions = 0;
        for (int deal = 0; deal < 20; deal++)
        {
            var random = new Random(deal);
            var game = HokmGame.Deal(random);
            var bots = Enumerable.Range(0, Seats.Count).Select(_ => new MediumBot(random)).ToArray();
            game.SelectHokm(game.Hakem, bots[game.Hakem].ChooseHokm(game.HakemFirstFive));
            while (game.Phase == GamePhase.Playing)
            {
                int seat = game.Turn;
                var record = game.Record;
                var know = new CardKnowledge(game.ViewFor(seat));
                var room = new int[Seats.Count];
                var voids = new int[Seats.Count];
                for (int s = 0; s < Seats.Count; s++)
                {
                    // The seat on turn knows its own cards, so it has no room for outstanding
                    // ones; only the other three are dealt to.
                    room[s] = s == seat ? 0 : record.CardsLeft(s);
                    voids[s] = record.VoidSuits(s);
                }
                for (int sample = 0; sample < 20; sample++)
                {
                    // The array is reused for each sample, and the exact counts below would expose
                    // cards left from the one before.
                    hands[seat] = 0;
                    sampler.Deal(random, know.Outstanding, room, voids, hands);
                    ulong dealt = 0;
                    for (int s = 0; s < Seats.Count; s++)
                    {
                        if (s == seat)
                            continue;
                        Assert.Equal(room[s], CardMask.Count(hands[s]));
                        Assert.Equal(0UL, dealt & hands[s]);
                        dealt |= hands[s];
                        for (int suit = 0; suit < CardConvertor.SuitCount; suit++)
                        {
                            if (record.IsVoid(s, suit))
                                Assert.Equal(0UL, hands[s] & CardMask.Suit(suit));
                        }
                    }
                    // Equal unions, with the disjointness checked above, mean that each
                    // outstanding card went to exactly one seat.
                    Assert.Equal(know.Outstanding, dealt);
                }
                positions++;
                game.Play(seat, bots[seat].ChooseCard(game.ViewFor(seat)));
            }
        }
        // A hand lasts at least 7 tricks of 4 cards, so 20 deals give at least 560 positions; the
        // bar catches a loop that ends early.
        Assert.True(positions > 400);
    }
}
