namespace OnlineGame.GameScene;

/// <summary>Where an online table stands.</summary>
public enum MatchPhase
{
    /// <summary>Cards are being dealt; server messages wait.</summary>
    Dealing,
    /// <summary>The hakem chooses; the table waits for the server's hokm.</summary>
    ChoosingHokm,
    Playing,
    /// <summary>The server has ended the match.</summary>
    Ended,
    /// <summary>The connection is gone; the table shows what it had.</summary>
    Suspended,
}
