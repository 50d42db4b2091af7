using Engine.Services;
using sharedModels;

namespace OnlineGame;

/// <summary>Who the local player is on the match server, from the stored preferences.</summary>
public sealed class PlayerIdentity(IPreferences preferences)
{
    public int AccountId => preferences.GetInt(PrefKeys.Id, 0);

    /// <summary>The "JoinToGame" payload: stored name, avatar and account id.</summary>
    public PlayerData Join() => new()
    {
        name = preferences.GetString(PrefKeys.Username, ""),
        icon = preferences.GetInt(PrefKeys.Icon, 0),
        id = AccountId,
    };
}
