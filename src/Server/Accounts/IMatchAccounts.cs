namespace Server.Accounts;

/// <summary>
/// What the match server asks of the account store. Every call is synchronous and safe from any thread;
/// each write is committed before the call returns.
/// </summary>
public interface IMatchAccounts
{
    /// <summary>Spends one health for a match that starts; false (and nothing spent) when the account has none left.</summary>
    bool TrySpendHealth(int playerId);

    /// <summary>
    /// Records a finished match: +5 cups for a win, -3 for a loss, never below 0. The same change is counted
    /// in the match-cup table of the competition period running now.
    /// </summary>
    void RecordMatchResult(int playerId, bool won);

    /// <summary>The name shown for the account; empty for an unknown id.</summary>
    string DisplayName(int playerId);

    /// <summary>The avatar index the account's profile keeps; 0 when none is set.</summary>
    int AvatarIndex(int playerId);

    /// <summary>
    /// Keeps the avatar a player chose (the "icon" of its "JoinToGame") for the league tables and later
    /// matches. Optional: the default does nothing.
    /// </summary>
    void SetAvatar(int playerId, int avatar)
    {
    }

    /// <summary>Whether an account with this id exists.</summary>
    bool Exists(int playerId);

    /// <summary>Whether <paramref name="token"/> is the live session token of the account.</summary>
    bool HoldsSession(int playerId, string? token);
}
