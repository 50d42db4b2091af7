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
}

/// <summary>The players gathered for a match so far (four once it starts).</summary>
public sealed class PlayersMatch
{
    [JsonConverter(typeof(NullAsEmptyListConverter<PlayerData>))]
    public List<PlayerData> playerDatas = [];

    public int matchId;
}
