using Engine.Services;
using OnlineGame.Login;
using sharedModels;

namespace OnlineGame;

/// <summary>Who the local player is on the match server: the account and its token, the stored name and avatar.</summary>
public sealed class PlayerIdentity(IPreferences preferences, Session session)
{
    public int AccountId => session.Id;

    /// <summary>True once the device has an account (a guest one at least).</summary>
    public bool HasAccount => session.Id != 0;

    /// <summary>The "JoinToGame" payload: stored name, avatar and account id, with the session token.</summary>
    public PlayerData Join() => new()
    {
        name = preferences.GetString(PrefKeys.Username, ""),
        icon = preferences.GetInt(PrefKeys.Icon, 0),
        id = AccountId,
        token = session.Token,
    };

    /// <summary>The "BackToGame" payload: the account and its token.</summary>
    public Match.BackToGame BackToGame() => new() { playerId = AccountId, token = session.Token ?? "" };
}
