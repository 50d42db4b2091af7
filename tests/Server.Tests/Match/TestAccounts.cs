using System.Collections.Concurrent;
using Server.Accounts;

namespace Server.Tests.Match;

/// <summary>
/// Accounts for the match tests: an in-memory <see cref="IMatchAccounts"/> with five health per account,
/// remembering the last result of each.
/// </summary>
internal sealed class TestAccounts : IDisposable
{
    private readonly MemoryStore _store = new();
    private int _next;

    public IMatchAccounts Store => _store;

    public static TestAccounts Open() => new();

    public int Add(string name, int avatar)
    {
        int id = Interlocked.Increment(ref _next);
        _store.Rows[id] = new Row(name, avatar, 5, null);
        return id;
    }

    public bool HasResult(int id) => _store.Rows[id].Won is not null;

    public bool Won(int id) => _store.Rows[id].Won == true;

    public void Dispose()
    {
    }

    private sealed record Row(string Name, int Avatar, int Health, bool? Won);

    private sealed class MemoryStore : IMatchAccounts
    {
        public ConcurrentDictionary<int, Row> Rows { get; } = new();

        public bool Exists(int playerId) => Rows.ContainsKey(playerId);

        public bool TrySpendHealth(int playerId)
        {
            lock (Rows)
            {
                var row = Rows[playerId];
                if (row.Health <= 0)
                    return false;
                Rows[playerId] = row with { Health = row.Health - 1 };
                return true;
            }
        }

        public void RecordMatchResult(int playerId, bool won)
        {
            lock (Rows)
                Rows[playerId] = Rows[playerId] with { Won = won };
        }

        public string DisplayName(int playerId) => Rows.TryGetValue(playerId, out var row) ? row.Name : "";

        public int AvatarIndex(int playerId) => Rows.TryGetValue(playerId, out var row) ? row.Avatar : 0;
    }
}
