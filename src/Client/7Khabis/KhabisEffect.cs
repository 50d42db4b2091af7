namespace _7Khabis;

/// <summary>What a card does once it lands on the centre pile.</summary>
public enum KhabisEffect
{
    None,
    /// <summary>6: the same seat plays again.</summary>
    PlayAgain,
    /// <summary>8: the direction of play reverses.</summary>
    Reverse,
    /// <summary>9: the seat chooses the suit.</summary>
    ChooseSuit,
    /// <summary>12: the next seat is skipped.</summary>
    Skip,
    /// <summary>5 (the seven): the next seat draws two more unless it answers with a seven.</summary>
    DrawPenalty,
    /// <summary>0 (the two): the seat gives one of its cards to another seat.</summary>
    GiveCard,
    /// <summary>The seat emptied its hand and won the round.</summary>
    Won,
}
