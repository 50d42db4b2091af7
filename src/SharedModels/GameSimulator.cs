namespace sharedModels;

public readonly record struct GameResult(int WinningTeam, int Team0Hands, int Team1Hands, int HakemTeamHands)
{
    public int HandsPlayed => Team0Hands + Team1Hands;
}

/// <summary>
/// Plays games of bot-only hands: the first hakem is random, it keeps the seat while its team wins,
/// and the game ends when a team has won the given number of hands.
/// </summary>
public sealed class GameSimulator
{
    private readonly Random _random;

    public GameSimulator(Random random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        Hands = new HandSimulator(random);
    }

    /// <summary>The hand player; during <paramref name="handFinished"/> callbacks it describes the hand just played.</summary>
    public HandSimulator Hands { get; }

    public GameResult PlayGame(int handsToWin = 7, Action<HandResult>? handFinished = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(handsToWin, 1);

        Span<int> won = stackalloc int[2];
        int hakemTeamHands = 0;
        int hakem = _random.Next(Seats.Count);
        while (true)
        {
            var result = Hands.PlayHand(hakem);
            handFinished?.Invoke(result);
            if (result.HakemTeamWon)
                hakemTeamHands++;
            if (++won[result.WinningTeam] == handsToWin)
                return new GameResult(result.WinningTeam, won[0], won[1], hakemTeamHands);
            hakem = HokmRules.NextHakem(hakem, result.WinningTeam);
        }
    }
}
