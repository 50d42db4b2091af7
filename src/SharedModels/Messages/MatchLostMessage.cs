namespace sharedModels;

public static partial class Match
{
    /// <summary>
    /// "MatchLost" (server to client): the match ended without a result because the server node that ran it was
    /// lost; nobody's cups changed and the connection may join a new match at once.
    /// </summary>
    public sealed class MatchLost
    {
        public int matchId;
    }
}
