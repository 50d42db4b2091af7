using System.Text.Json.Serialization;

namespace sharedModels;

public static partial class Match
{
    /// <summary>
    /// "BackToGame" (client to server): a player whose connection dropped asks for its seat back, on a new
    /// connection, with its account id and session token. Answered by "ResumeGame".
    /// </summary>
    public sealed class BackToGame
    {
        public int playerId;

        [JsonConverter(typeof(NullAsEmptyStringConverter))]
        public string token = "";
    }

    /// <summary>
    /// "ResumeGame" (server to client): the seat and the state of its match. With <see cref="found"/> false the
    /// account holds no seat that a computer player took over lately, and the other members keep their
    /// defaults. After a found one the ordinary messages of the match follow.
    /// </summary>
    public sealed class ResumeGame
    {
        public bool found;
        public int matchId;
        public int playerIndex;

        /// <summary>The four players in player-index order (not from the receiver onwards).</summary>
        [JsonConverter(typeof(NullAsEmptyListConverter<PlayerData>))]
        public List<PlayerData> players = [];

        public int hakem;

        /// <summary>The hokm, or -1 while the hakem has not chosen it.</summary>
        public int hokm = -1;

        /// <summary>The receiver's remaining hand.</summary>
        [JsonConverter(typeof(NullAsEmptyListConverter<int>))]
        public List<int> cards = [];

        /// <summary>The cards of the trick in play, in play order.</summary>
        [JsonConverter(typeof(NullAsEmptyListConverter<TableCard>))]
        public List<TableCard> table = [];

        /// <summary>Player index of the player to act: the hakem before the hokm, else the one on turn.</summary>
        public int playerTurn;

        /// <summary>Tricks won so far: [team 0, team 1]; player index p is on team p % 2.</summary>
        [JsonConverter(typeof(NullAsEmptyListConverter<int>))]
        public List<int> points = [];
    }

    /// <summary>One card of the trick in play.</summary>
    public sealed class TableCard
    {
        public int playerId;
        public int card;
    }
}
