using System.Text.Json.Serialization;

namespace sharedModels;

/// <summary>
/// Payloads of the match messages. Every player number on the wire (<c>hakem</c>, <c>playerId</c>,
/// <c>playerTurn</c>, <c>playerIndex</c>) is a player index 0..3 of the match; play passes from p to p + 1.
/// </summary>
public static partial class Match
{
    /// <summary>"StartGame": the receiving player's own hand and player index.</summary>
    public sealed class StartMatch
    {
        public int hakem;

        /// <summary>13 card indices in dealing order: 5 before the hokm, then 4 and 4.</summary>
        [JsonConverter(typeof(NullAsEmptyListConverter<int>))]
        public List<int> cards = [];

        public int playerIndex;
        public int matchId;
    }

    /// <summary>"SelectHokm": the hakem's choice (client to server) or the fixed hokm (server to all).</summary>
    public sealed class SelectHokm
    {
        public int hokm;
        public int matchId;
    }

    /// <summary>"SendCard": a card played (client to server) or accepted (server to all).</summary>
    public sealed class SendCard
    {
        public int matchId;
        public int playerId;
        public int card;
    }

    /// <summary>"EndTurn": a trick won by <see cref="winnerTeam"/>; <see cref="playerTurn"/> leads next.</summary>
    public sealed class WinTurn
    {
        public int matchId;

        /// <summary>0 for player indices 0 and 2, 1 for 1 and 3.</summary>
        public int winnerTeam;

        public int playerTurn;
    }

    /// <summary>"EndGame": the match is decided.</summary>
    public sealed class EndGame
    {
        public int winnerTeam;
    }
}
