using System.Text.Json.Serialization;

namespace sharedModels;

/// <summary>One player of an online match as the matchmaking list and the seat avatars show it.</summary>
public sealed class PlayerData
{
    /// <summary>Display name.</summary>
    [JsonConverter(typeof(NullAsEmptyStringConverter))]
    public string name = "";

    /// <summary>Avatar: index into the avatar item list.</summary>
    public int icon;

    /// <summary>Account id.</summary>
    public int id;

    /// <summary>
    /// The account's session token: sent by the client in its own "JoinToGame" only. The server never fills
    /// it in, and a null token is left out of the JSON, so lists carry name, icon and id alone.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? token;
}

/// <summary>The players gathered for a match so far (four once it starts).</summary>
public sealed class PlayersMatch
{
    [JsonConverter(typeof(NullAsEmptyListConverter<PlayerData>))]
    public List<PlayerData> playerDatas = [];

    public int matchId;
}
