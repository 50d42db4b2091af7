namespace sharedModels;

/// <summary>Levels named in settings and on the command line.</summary>
public static class BotLevels
{
    /// <summary>Reads "easy", "medium" or "hard" (any case).</summary>
    public static bool TryParse(string? text, out BotLevel level) =>
        Enum.TryParse(text, ignoreCase: true, out level) && Enum.IsDefined(level) && !int.TryParse(text, out _);
}
