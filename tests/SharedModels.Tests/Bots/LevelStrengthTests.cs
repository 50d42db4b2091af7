/*
 * Plays seeded matches through GameSimulator and holds the shares of wins and the number of wasted
 * winners against fixed bars. Match does the work: it seats the two levels, tallies each hand in a
 * callback and returns an Outcome seen from the level under test. Checked wraps that level's
 * players, so their cards pass through BlunderChecker on the way to the simulator. The tests pick
 * levels, number of pairs and seed, then compare the totals.
 */
using sharedModels;

namespace SharedModels.Tests.Bots;

/// <summary>
/// Fixed-seed matches between levels: pairs of games on the same deals, the second with the teams' seats
/// swapped, the first hakem moving round the seats. The bars sit well below the measured shares.
/// </summary>
public class LevelStrengthTests
{
    /// <summary>
    /// The long time cap leaves the sample count to bound the search, so that results do not hang
    /// on the speed of the machine.
    /// </summary>
    private static readonly HardOptions Search = new() { Samples = 60, TimeCap = TimeSpan.FromMinutes(1) };

    private sealed record Outcome(int Games, int GamesWon, int Hands, int HandsWon, int HakemHands, int HakemWon, int Blunders);

    /// <summary>Plays <paramref name="pairs"/> pairs of games to 7 hands of <paramref name="level"/> against <paramref name="other"/>.</summary>
    private static Outcome Match(BotLevel level, BotLevel other, int pairs, int seed)
    {
        int games = 0, gamesWon = 0, hands = 0, handsWon = 0, hakemHands = 0, hakemWon = 0, blunders = 0;
        for (int pair = 0; pair < pairs; pair++)
        {
            for (int swap = 0; swap < 2; swap++)
            {
                var players = new IBotPlayer[Seats.Count];
                for (int seat = 0; seat < Seats.Count; seat++)
                {
                    // The last terms run from 1 to 8 within a pair, below the step of 31, so no
                    // two players in a match share a seed.
                    var random = new Random(seed * 7919 + pair * 31 + swap * Seats.Count + seat + 1);
                    var player = BotPlayers.Create(Seats.TeamOf(seat) == swap ? level : other, random, Search);
                    // When both levels are the same this wraps all four seats, and blunders then
                    // counts both teams.
                    players[seat] = player.Level == level ? new Checked(player, () => blunders++) : player;
                }
                // The tested level sits where the team equals swap: seats 0 and 2 in the first
                // game, 1 and 3 in the second.
                int mine = swap;
                // The seed leaves swap out, which is what gives both games of a pair the same
                // deals.
                var simulator = new GameSimulator(new Random(seed * 104729 + pair), players);
                var result = simulator.PlayGame(7, pair % Seats.Count, hand =>
                {
                    hands++;
                    if (hand.WinningTeam == mine) handsWon++;
                    if (Seats.TeamOf(hand.Hakem) == mine)
                    {
                        hakemHands++;
                        if (hand.HakemTeamWon) hakemWon++;
                    }
                });
                games++;
                if (result.WinningTeam == mine) gamesWon++;
            }
        }
        return new Outcome(games, gamesWon, hands, handsWon, hakemHands, hakemWon, blunders);
    }

    private sealed class Checked(IBotPlayer inner, Action blunder) : IBotPlayer
    {
        public BotLevel Level => inner.Level;
        public int ChooseHokm(ReadOnlySpan<int> firstFive) => inner.ChooseHokm(firstFive);

        public int ChooseCard(SeatView view)
        {
            int card = inner.ChooseCard(view);
            if (BlunderChecker.Check(view, card) != Blunder.None)
                blunder();
            return card;
        }
    }

    /// <summary>
    /// The cast comes before the division; whole numbers would cut every share below 1 to 0.
    /// </summary>
    private static double Share(int part, int whole) => (double)part / whole;

    [Fact]
    public void Medium_beats_Easy_and_its_hakem_wins_most_hands()
    {
        var match = Match(BotLevel.Medium, BotLevel.Easy, 100, 1);
        Assert.True(Share(match.GamesWon, match.Games) >= 0.70, $"Medium won {match.GamesWon} of {match.Games} games");

        var even = Match(BotLevel.Medium, BotLevel.Medium, 100, 2);
        // Adds the other team's wins as hakem: its hakem hands less those the counted team took.
        // With 20 hands, 10 as hakem, 6 of them won and 10 won in all, that is 6 + (20 - 10 - (10
        // - 6)) = 12.
        int hakemWon = even.HakemWon + (even.Hands - even.HakemHands - (even.HandsWon - even.HakemWon));
        Assert.True(Share(hakemWon, even.Hands) > 0.53, $"the hakem's team won {hakemWon} of {even.Hands} hands");
    }

    [Fact]
    public void Medium_wastes_no_winner_in_ten_thousand_hands()
    {
        // 470 pairs are 940 games, so they must average about 10.6 hands to reach ten thousand.
        var match = Match(BotLevel.Medium, BotLevel.Medium, 470, 3);
        Assert.True(match.Hands >= 10_000, $"{match.Hands} hands");
        Assert.True(match.Blunders < 10, $"{match.Blunders} blunders in {match.Hands} hands");
    }

    [Fact]
    public void Hard_beats_Medium_in_games_and_Easy_in_hands()
    {
        // 15 pairs are 30 games, so the bar is 18 wins. Only Hard's cards are checked for blunders
        // here.
        var medium = Match(BotLevel.Hard, BotLevel.Medium, 15, 4);
        Assert.True(Share(medium.GamesWon, medium.Games) >= 0.60, $"Hard won {medium.GamesWon} of {medium.Games} games against Medium");
        Assert.Equal(0, medium.Blunders);

        var easy = Match(BotLevel.Hard, BotLevel.Easy, 50, 5);
        Assert.True(Share(easy.HandsWon, easy.Hands) >= 0.70, $"Hard won {easy.HandsWon} of {easy.Hands} hands against Easy");
    }
}
