namespace sharedModels;

/// <summary>What became of a hokm or a card offered to the game.</summary>
public enum MoveOutcome
{
    /// <summary>Taken; the trick (if any) goes on.</summary>
    Accepted,
    /// <summary>Taken as the fourth card of a trick: <see cref="HokmGame.LastTrickWinner"/> is set.</summary>
    TrickWon,
    /// <summary>Taken as the fourth card of the trick that gave a team its seventh trick.</summary>
    GameWon,
    WrongPhase,
    NotHakem,
    InvalidHokm,
    NotYourTurn,
    NotInHand,
    MustFollowSuit,
}
