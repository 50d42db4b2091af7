using sharedModels;

namespace Server.Match;

/// <summary>A place at a table: a person's connection, or a computer player once <see cref="Connection"/> is null.</summary>
internal sealed class Seat
{
    public Connection? Connection;
    public required PlayerData Player;

    /// <summary>The person's account; 0 for a computer player.</summary>
    public int AccountId;

    /// <summary>The person left during the match (and has not come back).</summary>
    public bool Left;

    /// <summary>Timestamp of the person's leaving.</summary>
    public long LeftAt;
}
