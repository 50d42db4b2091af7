using Server.Accounts;

namespace Server.Tests.Match;

/// <summary>
/// Accounts in the server's own store (the SQLite file of the test server). Every account starts with one
/// recorded win (5 cups), so that a later loss shows as well as a win.
/// </summary>
internal sealed class TestAccounts(AccountStore store)
{
    private int _devices;

    public AccountStore Store { get; } = store;

    public async Task<int> AddAsync(string name, int avatar)
    {
        int id = await Store.CreateGuestAsync($"match-test-{Interlocked.Increment(ref _devices)}");
        Assert.True(await Store.ChangeNameAsync(id, name));
        Store.SetAvatar(id, avatar);
        Store.RecordMatchResult(id, won: true);
        return id;
    }

    private int Cups(int id) => Store.ProfileAsync(id).GetAwaiter().GetResult()!.Cups;

    /// <summary>The result of a later match is stored.</summary>
    public bool HasResult(int id) => Cups(id) != AccountStore.CupsForWin;

    public bool Won(int id) => Cups(id) == 2 * AccountStore.CupsForWin;
}
