namespace sharedModels;

/// <summary>Where a hand stands.</summary>
public enum GamePhase
{
    /// <summary>Dealt; waiting for the hakem's hokm.</summary>
    ChoosingHokm,
    /// <summary>Tricks are being played.</summary>
    Playing,
    /// <summary>A team has seven tricks.</summary>
    Over,
}
