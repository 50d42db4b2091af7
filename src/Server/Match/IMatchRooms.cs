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

    /// <summary>A person whose join was accepted (account, session, health): seats it in the gathering; false if it is already in a game.</summary>
    bool TryJoin(Connection connection, PlayerData player);

    void OnHokm(Connection connection, Messages.SelectHokm message);

    void OnCard(Connection connection, Messages.SendCard message);

    /// <summary>"BackToGame" with a session already checked: the seat back, or "ResumeGame" with found = false.</summary>
    void OnResume(Connection connection, int account);

    /// <summary>
    /// The connection closed: it leaves its gathering or match. <paramref name="serverStopping"/>: this node is
    /// shutting down, which is not the player's doing.
    /// </summary>
    void OnClosed(Connection connection, bool serverStopping);
}
