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

    /// <summary>Four Easy players; deals, first hakems and choices all come from <paramref name="random"/>.</summary>
    public GameSimulator(Random random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        Hands = new HandSimulator(random);
    }

    /// <param name="deals">Shuffles the decks (and draws the first hakem when none is given).</param>
    /// <param name="players">The player of each seat 0..3.</param>
    public GameSimulator(Random deals, IReadOnlyList<IBotPlayer> players)
    {
        _random = deals ?? throw new ArgumentNullException(nameof(deals));
        Hands = new HandSimulator(deals, players);
    }

    /// <summary>The hand player; during <paramref name="handFinished"/> callbacks it describes the hand just played.</summary>
    public HandSimulator Hands { get; }

    public GameResult PlayGame(int handsToWin = 7, Action<HandResult>? handFinished = null) =>
        PlayGame(handsToWin, _random.Next(Seats.Count), handFinished);

    /// <summary>A game whose first hakem is <paramref name="firstHakem"/>.</summary>
    public GameResult PlayGame(int handsToWin, int firstHakem, Action<HandResult>? handFinished = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(handsToWin, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(firstHakem);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(firstHakem, Seats.Count);

        Span<int> won = stackalloc int[2];
        int hakemTeamHands = 0;
        int hakem = firstHakem;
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
