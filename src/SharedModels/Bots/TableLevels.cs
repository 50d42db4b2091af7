namespace sharedModels;

/// <summary>The levels of an offline table's computer players: the two opponents and the local player's partner.</summary>
public sealed record TableLevels(BotLevel Opponents, BotLevel Partner)
{
    /// <summary>The level playing <paramref name="seat"/>; seat 0 (a computer only in a demo) plays as the partner does.</summary>
    public BotLevel Of(int seat) => Seats.TeamOf(seat) == 0 ? Partner : Opponents;

    /// <summary>
    /// An offline entry's <c>levelNumber</c>: 0 (the free entry) is all Easy, 1 all Medium, 2 all Hard, 3 and
    /// above Hard opponents with a Medium partner (the hardest table).
    /// </summary>
    public static TableLevels ForEntry(int levelNumber) => levelNumber switch
    {
        <= 0 => new(BotLevel.Easy, BotLevel.Easy),
        1 => new(BotLevel.Medium, BotLevel.Medium),
        2 => new(BotLevel.Hard, BotLevel.Hard),
        _ => new(BotLevel.Hard, BotLevel.Medium),
    };
}
