namespace sharedModels;

/// <summary>How well a computer player plays.</summary>
public enum BotLevel
{
    /// <summary>The plain card rules: random lead, random hokm.</summary>
    Easy,
    /// <summary>The same rules with a memory of the hand and a hokm chosen from the first five cards.</summary>
    Medium,
    /// <summary>Plays each candidate card out over many deals consistent with what its seat has seen.</summary>
    Hard,
}
