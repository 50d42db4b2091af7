using System.Collections.Concurrent;
using Server.Accounts;
using sharedModels;

namespace Server.Tests.Match;

/// <summary>
/// Accounts in the server's own store (the SQLite file of the test server). Every account starts with one
/// recorded win (5 cups), so that a later loss shows as well as a win.
/// </summary>
internal sealed class TestAccounts(AccountStore store)
{
    private int _devices;

    public AccountStore Store { get; } = store;

    private readonly ConcurrentDictionary<int, string> _tokens = new();

    public async Task<int> AddAsync(string name, int avatar)
    {
        var session = await Store.CreateGuestAsync($"match-test-{Interlocked.Increment(ref _devices)}");
        int id = session.Id;
        _tokens[id] = session.Token;
        Assert.True(await Store.ChangeNameAsync(id, name));
        Store.SetAvatar(id, avatar);
        Store.RecordMatchResult(id, won: true);
        return id;
    }

    /// <summary>The account's session token; null for an id this class did not make.</summary>
    public string? TokenOf(int id) => _tokens.GetValueOrDefault(id);

    /// <summary>The "JoinToGame" the game sends for the account: its id and its session token.</summary>
    public PlayerData Join(int id, int icon = 0) => new() { id = id, icon = icon, token = TokenOf(id) };

    private int Cups(int id) => Store.ProfileAsync(id).GetAwaiter().GetResult()!.Cups;

    /// <summary>The result of a later match is stored.</summary>
    public bool HasResult(int id) => Cups(id) != AccountStore.CupsForWin;

    public bool Won(int id) => Cups(id) == 2 * AccountStore.CupsForWin;
}
