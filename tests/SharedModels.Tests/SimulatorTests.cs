/*
 * Plays seeded games and checks them against the rules of the card game, written a second time
 * here instead of calling the simulator's own judgement. Simulated_games_keep_the_rules receives a
 * callback after each hand, replays that hand in CheckHand from the deal and the play log, and
 * then checks how hands add up to a game. CheckHand uses Winner and HasSuit to decide each trick,
 * so a rule changed in the simulator must be changed here too. The other tests cover repeatability
 * and a fixed deal with a known result.
 */
using sharedModels;

namespace SharedModels.Tests;

public class SimulatorTests
{
    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 7)]
    [InlineData(3, 3)]
    public void Simulated_games_keep_the_rules(int seed, int handsToWin)
    {
        // One simulator plays all 20 games, so its random sequence runs on from game to game and
        // the first hakem can vary.
        var simulator = new GameSimulator(new Random(seed));
        var firstHakems = new HashSet<int>();
        for (int game = 0; game < 20; game++)
        {
            var hands = new List<HandResult>();
            var result = simulator.PlayGame(handsToWin, hand =>
            {
                // Deal and Plays are read inside the callback, while they still describe the hand
                // just finished.
                CheckHand(hand, simulator.Hands.Deal, simulator.Hands.Plays);
                hands.Add(hand);
            });

            firstHakems.Add(hands[0].Hakem);
            for (int i = 1; i < hands.Count; i++)
            {
                var previous = hands[i - 1];
                // A hakem whose team won keeps the role; otherwise it passes to the next seat.
                int expected = previous.HakemTeamWon ? previous.Hakem : Seats.Next(previous.Hakem);
                Assert.Equal(expected, hands[i].Hakem);
            }

            int team0 = hands.Count(h => h.WinningTeam == 0);
            Assert.Equal((team0, hands.Count - team0), (result.Team0Hands, result.Team1Hands));
            // The game stops as soon as one team reaches handsToWin: the larger count equals it
            // exactly, the smaller stays below, and the last hand belongs to the winning team.
            Assert.Equal(handsToWin, Math.Max(team0, hands.Count - team0));
            Assert.True(Math.Min(team0, hands.Count - team0) < handsToWin);
            Assert.Equal(hands[^1].WinningTeam, result.WinningTeam);
            Assert.Equal(hands.Count(h => h.HakemTeamWon), result.HakemTeamHands);
        }
        // Over the 20 games each of the four seats must have opened at least once. This depends on
        // the seeds in the rows, so a change in how random numbers are drawn can upset it.
        Assert.Equal(4, firstHakems.Count);
    }

    [Fact]
    public void The_same_seed_plays_the_same_games()
    {
        static List<HandResult> Play(int seed)
        {
            var hands = new List<HandResult>();
            var simulator = new GameSimulator(new Random(seed));
            for (int game = 0; game < 5; game++)
                simulator.PlayGame(handsToWin: 7, hands.Add);
            return hands;
        }

        Assert.Equal(Play(11), Play(11));
    }

    [Fact]
    public void A_given_deal_is_played_as_dealt()
    {
        // Seat 0 holds all of suit 0, seat 1 suit 1, and so on; suit 2 is trump.
        int[] deck = Enumerable.Range(0, 52).ToArray();
        // Cards 0 to 12 are suit 0 and go to seat 0, cards 13 to 25 go to seat 1, and so on. Seat
        // 1 leads as hakem, seat 2 trumps at once and then leads each later trick, so its team
        // takes seven tricks to none.
        var simulator = new HandSimulator(new Random(5));
        var result = simulator.PlayHand(hakem: 1, hokm: 2, deck);

        Assert.Equal(deck, simulator.Deal.ToArray());
        CheckHand(result, simulator.Deal, simulator.Plays);
        // Nobody can follow suit, so the trumps of seat 2 win every trick.
        Assert.Equal(new HandResult(1, 2, 0, 7, 0), result);
    }

    /// <summary>Replays a hand from the deal and the play log, using the rules written out independently.</summary>
    private static void CheckHand(HandResult hand, ReadOnlySpan<int> deal, ReadOnlySpan<CardPlay> plays)
    {
        // Sorted, the deal must be exactly 0 to 51, which rules out missing and doubled cards
        // before the replay starts. Seat n owns the 13 cards from n * 13.
        Assert.Equal(Enumerable.Range(0, 52), deal.ToArray().Order());
        var hands = new List<int>[4];
        for (int seat = 0; seat < 4; seat++)
            hands[seat] = deal.Slice(seat * 13, 13).ToArray().ToList();

        Assert.Equal(hand.TricksPlayed * Seats.Count, plays.Length);
        var played = new HashSet<int>();
        int[] tricks = new int[2];
        int leader = hand.Hakem;
        for (int t = 0; t < plays.Length / Seats.Count; t++)
        {
            var trick = plays.Slice(t * Seats.Count, Seats.Count);
            int led = CardConvertor.SuitOf(trick[0].Card);
            for (int i = 0; i < Seats.Count; i++)
            {
                var (seat, card) = trick[i];
                Assert.Equal(Seats.After(leader, i), seat);
                Assert.True(played.Add(card), $"card {card} played twice");
                Assert.True(hands[seat].Remove(card), $"seat {seat} did not hold card {card}");
                // The played card has already left the hand, so any card of the led suit still
                // there means the seat could have followed and did not.
                if (CardConvertor.SuitOf(card) != led)
                    Assert.DoesNotContain(hands[seat], c => CardConvertor.SuitOf(c) == led);
            }

            leader = Winner(trick, hand.Hokm);
            tricks[Seats.TeamOf(leader)]++;
            // Only the last trick may bring a team to seven. A hand won 7 to 3 has ten tricks, and
            // after the ninth both teams must still be below seven.
            Assert.True(t == plays.Length / Seats.Count - 1 || Math.Max(tricks[0], tricks[1]) < 7, "hand went on after 7 tricks");
        }

        Assert.Equal((tricks[0], tricks[1]), (hand.Team0Tricks, hand.Team1Tricks));
        Assert.Equal(7, tricks[hand.WinningTeam]);
        Assert.True(tricks[1 - hand.WinningTeam] < 7);
        Assert.InRange(hand.Hokm, 0, 5);
    }

    /// <summary>
    /// A hokm of 0 to 3 names a trump suit, which decides the trick if anyone played it; with 4 or
    /// 5 the led suit decides. The highest card wins except under 5, where the lowest does. For
    /// cards 5, 9, 14, 30 led by 5, hokm 1 gives 14, hokm 4 gives 9 and hokm 5 gives 5.
    /// </summary>
    private static int Winner(ReadOnlySpan<CardPlay> trick, int hokm)
    {
        int led = CardConvertor.SuitOf(trick[0].Card);
        int suit = hokm < 4 && HasSuit(trick, hokm) ? hokm : led;
        CardPlay best = trick[0];
        bool found = false;
        foreach (var play in trick)
        {
            if (CardConvertor.SuitOf(play.Card) != suit)
                continue;
            // The first card of the deciding suit is taken without comparison, because best still
            // holds the led card, which may be of another suit. With 40 led and 14 as the trump,
            // comparing numbers would wrongly keep 40.
            if (!found || (hokm == 5 ? play.Card < best.Card : play.Card > best.Card))
                best = play;
            found = true;
        }
        return best.Seat;
    }

    private static bool HasSuit(ReadOnlySpan<CardPlay> trick, int suit)
    {
        foreach (var play in trick)
        {
            if (CardConvertor.SuitOf(play.Card) == suit)
                return true;
        }
        return false;
    }
}
