using System.Collections.Concurrent;

namespace Server.Cluster;

/// <summary>The match grains active on this node, so a lost node's seats can be handed to computer players.</summary>
internal sealed class LocalMatches
{
    private readonly ConcurrentDictionary<long, byte> _ids = new();

    public int Count => _ids.Count;

    public void Add(long id) => _ids.TryAdd(id, 0);

    public void Remove(long id) => _ids.TryRemove(id, out _);

    public long[] Snapshot() => [.. _ids.Keys];
}
