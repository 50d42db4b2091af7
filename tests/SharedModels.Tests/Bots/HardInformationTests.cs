using sharedModels;

namespace SharedModels.Tests.Bots;

/// <summary>
/// Hard's choice depends only on what its seat saw: the same position with the other seats' unplayed cards dealt
/// differently (consistently with the voids they showed) gets the same card from a player with the same seed.
/// </summary>
public class HardInformationTests
{
    private static readonly HardOptions Search = new() { Samples = 40, TimeCap = TimeSpan.FromMinutes(1) };

    [Fact]
    public void Hidden_cards_dealt_otherwise_do_not_change_the_choice()
    {
        int compared = 0;
        int differentChoices = 0;
        for (int deal = 0; deal < 12; deal++)
        {
            var random = new Random(deal);
            var game = HokmGame.Deal(random);
            var players = Enumerable.Range(0, Seats.Count).Select(_ => new MediumBot(random)).ToArray();
            game.SelectHokm(game.Hakem, players[game.Hakem].ChooseHokm(game.HakemFirstFive));
            var original = Deck(game);
            for (int played = 0; game.Phase == GamePhase.Playing; played++)
            {
                int seat = game.Turn;
                if (played % 3 == 0 && Redealt(game, original, seat, random) is { } other)
                {
                    int a = new HardBot(new Random(played), Search).ChooseCard(game.ViewFor(seat));
                    int b = new HardBot(new Random(played), Search).ChooseCard(other.ViewFor(seat));
                    Assert.Equal(a, b);
                    compared++;
                    // The seed matters, so the equality above is not a constant choice.
                    if (new HardBot(new Random(played + 1000), new HardOptions { Samples = 4, MinSamples = 1 }).ChooseCard(game.ViewFor(seat)) != a)
                        differentChoices++;
                }
                game.Play(seat, players[seat].ChooseCard(game.ViewFor(seat)));
            }
        }
        Assert.True(compared >= 60, $"only {compared} positions compared");
        Assert.True(differentChoices > 0, "the choice never depended on the search");
    }

    [Fact]
    public void The_hokm_depends_on_the_first_five_and_the_seed_alone()
    {
        int[] firstFive = [TestCards.C(0, 12), TestCards.C(0, 3), TestCards.C(1, 9), TestCards.C(2, 2), TestCards.C(3, 7)];
        var options = new HardOptions { HokmSamples = 60, TimeCap = TimeSpan.FromMinutes(1) };
        for (int seed = 0; seed < 5; seed++)
            Assert.Equal(new HardBot(new Random(seed), options).ChooseHokm(firstFive), new HardBot(new Random(seed), options).ChooseHokm(firstFive));
    }

    /// <summary>The deck the game was dealt from: each seat's cards played so far, then those it holds.</summary>
    private static int[] Deck(HokmGame game)
    {
        var deck = new List<int>(CardConvertor.CardCount);
        for (int seat = 0; seat < Seats.Count; seat++)
            deck.AddRange(game.Hand(seat));
        return [.. deck];
    }

    /// <summary>
    /// The same hand replayed up to now from a deal in which the seats other than <paramref name="seat"/> hold
    /// their unplayed cards exchanged at random, each keeping its count and the voids it showed; null when no
    /// different such deal turned up.
    /// </summary>
    private static HokmGame? Redealt(HokmGame game, int[] original, int seat, Random random)
    {
        var record = game.Record;
        var others = Enumerable.Range(0, Seats.Count).Where(s => s != seat).ToArray();
        var pool = others.SelectMany(game.Hand).ToArray();
        for (int attempt = 0; attempt < 200; attempt++)
        {
            random.Shuffle(pool);
            var hands = new Dictionary<int, List<int>>();
            int next = 0;
            foreach (int s in others)
            {
                hands[s] = [.. pool.Skip(next).Take(game.Hand(s).Count)];
                next += game.Hand(s).Count;
            }
            if (others.Any(s => hands[s].Any(c => record.IsVoid(s, CardConvertor.SuitOf(c)))))
                continue;
            if (others.All(s => hands[s].Order().SequenceEqual(game.Hand(s).Order())))
                continue;

            var deck = new int[CardConvertor.CardCount];
            for (int s = 0; s < Seats.Count; s++)
            {
                var cards = s == seat
                    ? original.Skip(s * HokmRules.HandSize).Take(HokmRules.HandSize).ToList()
                    : [.. record.Plays.ToArray().Where(p => p.Seat == s).Select(p => p.Card), .. hands[s]];
                cards.CopyTo(deck, s * HokmRules.HandSize);
            }
            var other = new HokmGame(game.Hakem, deck);
            Assert.Equal(MoveOutcome.Accepted, other.SelectHokm(game.Hakem, game.Hokm));
            foreach (var play in record.Plays)
                Assert.Contains(other.Play(play.Seat, play.Card), new[] { MoveOutcome.Accepted, MoveOutcome.TrickWon });
            Assert.Equal(game.Hand(seat), other.Hand(seat));
            return other;
        }
        return null;
    }
}
