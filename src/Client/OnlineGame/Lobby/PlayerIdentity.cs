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

    /// <summary>The stored preference that marks a match the player is seated in (its match id), 0 for none.</summary>
    public const string SeatKey = "online_seat";

    /// <summary>True while a match the player sat down to has not ended or been left on purpose.</summary>
    public bool MayHoldSeat => preferences.GetInt(SeatKey, 0) != 0;

    public void SeatTaken(int matchId) => preferences.SetInt(SeatKey, matchId == 0 ? -1 : matchId);

    public void SeatReleased() => preferences.SetInt(SeatKey, 0);

    /// <summary>The "BackToGame" payload: the account and its token.</summary>
    public Match.BackToGame BackToGame() => new() { playerId = AccountId, token = session.Token ?? "" };
}
