using sharedModels;
using Messages = sharedModels.Match;

namespace Server.Match;

/// <summary>
/// Where the players of a match server play when it is one node of a cluster: the gathering and the matches
/// live elsewhere, and the connection only carries their frames. Without it, the server's own lobby and tables
/// run the games in-process. Every call comes from the connection's receive loop and must not block.
/// </summary>
internal interface IMatchRooms
{
    /// <summary>The connection waits in a gathering or holds a seat.</summary>
    bool InGame(Connection connection);

    /// <summary>
    /// A join whose account and session were checked: the account is claimed in the whole cluster, then
    /// <see cref="MatchServer.Admit"/> spends the health and the person goes to the gathering. False if the
    /// connection is already in a game; a later refusal goes through <see cref="MatchServer.RefusedLater"/>.
    /// </summary>
    bool TryJoin(Connection connection, int account, int icon);

    void OnHokm(Connection connection, Messages.SelectHokm message);

    void OnCard(Connection connection, Messages.SendCard message);

    /// <summary>
    /// "BackToGame" with a session already checked: the seat back wherever its match runs, or later
    /// <see cref="MatchServer.NoSeatBack"/>. False if it cannot be tried (the caller answers found = false).
    /// </summary>
    bool TryReturn(Connection connection, int account);

    /// <summary>
    /// The connection closed: it leaves its gathering or match. <paramref name="serverStopping"/>: this node is
    /// shutting down, which is not the player's doing.
    /// </summary>
    void OnClosed(Connection connection, bool serverStopping);
}
