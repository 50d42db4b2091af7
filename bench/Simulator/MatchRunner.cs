using sharedModels;

namespace Simulator;

/// <summary>
/// Plays one pair of games on the same sequence of deals: first with level 0 in seats 0 and 2, then with the
/// seats swapped. The first hakem of pair p is seat p mod 4. Every generator is seeded from the run's seed and
/// the pair, so a pair plays the same on any thread.
/// </summary>
internal sealed class MatchRunner(int seed, int handsToWin, BotLevel[] levels, HardOptions hard)
{
    public void PlayPair(int pair, Tally tally)
    {
        for (int swap = 0; swap < 2; swap++)
        {
            var players = new MeasuredPlayer[Seats.Count];
            for (int seat = 0; seat < Seats.Count; seat++)
            {
                int side = Seats.TeamOf(seat) ^ swap;
                var random = new Random(Mix(seed, pair, swap * Seats.Count + seat + 1));
                players[seat] = new MeasuredPlayer(BotPlayers.Create(levels[side], random, hard), tally.For(levels[side]));
            }
            var simulator = new GameSimulator(new Random(Mix(seed, pair, 0)), players);
            int firstHakem = ((pair % Seats.Count) + Seats.Count) % Seats.Count;
            var result = simulator.PlayGame(handsToWin, firstHakem, hand =>
            {
                int side = Seats.TeamOf(hand.Hakem) ^ swap;
                tally.HakemHands[side]++;
                if (hand.HakemTeamWon)
                    tally.HakemWon[side]++;
                tally.HandsWon[hand.WinningTeam ^ swap]++;
            });
            tally.GamesWon[result.WinningTeam ^ swap]++;
        }
    }

    private static int Mix(int seed, int pair, int stream)
    {
        ulong x = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)pair * 0xC2B2AE3D27D4EB4FUL ^ (ulong)(uint)stream * 0x165667B19E3779F9UL;
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 29;
        return (int)(x & int.MaxValue);
    }
}
