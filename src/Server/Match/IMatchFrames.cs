namespace Server.Match;

/// <summary>
/// Where the frames of a move go: the connections of a one-node table, or the outboxes of a cluster's match. A struct
/// implementing it lets <see cref="MatchMoves"/> call it directly, with nothing allocated for the call.
/// </summary>
internal interface IMatchFrames
{
    /// <summary>The same frame to every person still seated.</summary>
    void Broadcast<T>(string key, T message) where T : class;
}
