namespace sharedModels;

/// <summary>Which level plays where: an offline entry's level number, and levels named in settings.</summary>
public static class BotLevels
{
    /// <summary>
    /// The opponents' and the partner's level for an offline entry's <c>levelNumber</c>: 0 (the free entry) is
    /// all Easy, 1 all Medium, 2 all Hard, 3 and above Hard opponents with a Medium partner.
    /// </summary>
    public static (BotLevel Opponents, BotLevel Partner) ForEntry(int levelNumber) => levelNumber switch
    {
        <= 0 => (BotLevel.Easy, BotLevel.Easy),
        1 => (BotLevel.Medium, BotLevel.Medium),
        2 => (BotLevel.Hard, BotLevel.Hard),
        _ => (BotLevel.Hard, BotLevel.Medium),
    };

    /// <summary>Reads "easy", "medium" or "hard" (any case).</summary>
    public static bool TryParse(string? text, out BotLevel level) =>
        Enum.TryParse(text, ignoreCase: true, out level) && Enum.IsDefined(level);
}
