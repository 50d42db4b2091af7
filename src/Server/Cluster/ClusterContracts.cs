using Orleans;
using Orleans.Concurrency;
using Orleans.Runtime;

namespace Server.Cluster;

/// <summary>
/// One connection's end in the cluster, an Orleans observer living on the node that holds the socket. Grains
/// on any node send it frames; it writes them to the socket in their order. One-way: a lost node's links are
/// noticed through membership, not through failed calls.
/// </summary>
internal interface IPlayerLink : IGrainObserver
{
    /// <summary>A frame of the gathering (the list of players so far), as its text without the zero fill.</summary>
    [OneWay]
    Task Gathering(byte[] text);

    [OneWay]
    Task Deliver(MatchDelivery delivery);
}

/// <summary>The cluster's one gathering: people wait here until four (or computer players) make a match.</summary>
internal interface IGatheringGrain : IGrainWithIntegerKey
{
    /// <summary>Seats a person; answers the node the gathering lives on.</summary>
    Task<SiloAddress> Join(SeatEntry entry);

    Task Leave(IPlayerLink link);

    /// <summary>A node left the cluster: its people stop waiting.</summary>
    Task NodeLost(SiloAddress node);
}

/// <summary>
/// One match: the authoritative state and the rules, whatever node its players' sockets are on. Moves are one-way:
/// the node does not wait for an answer (a refused move is counted by the match, as on one node).
/// </summary>
internal interface IMatchGrain : IGrainWithIntegerKey
{
    /// <summary>Deals and tells the four seats; false if this match id is already in use.</summary>
    Task<bool> Start(SeatEntry[] seats);

    [OneWay]
    Task Hokm(int player, IPlayerLink from, int hokm, int matchId);

    [OneWay]
    Task Card(int player, IPlayerLink from, int claimedPlayer, int card, int matchId);

    /// <summary>
    /// The person at <paramref name="player"/> left; a computer player takes the seat. Not
    /// <paramref name="counted"/> (its node is shutting down): the match will not count for that person.
    /// </summary>
    Task Left(int player, IPlayerLink from, bool counted);

    /// <summary>A node left the cluster: computer players take the seats of its people.</summary>
    Task NodeLost(SiloAddress node);
}

/// <summary>A person (or, with no link, a computer player) as the gathering hands it to the match.</summary>
[GenerateSerializer, Immutable]
internal sealed record SeatEntry(
    [property: Id(0)] int AccountId,
    [property: Id(1)] string Name,
    [property: Id(2)] int Icon,
    [property: Id(3)] IPlayerLink? Link,
    [property: Id(4)] SiloAddress? Node);

/// <summary>
/// Frames of one match for one seat, numbered per seat from 0 so that the link writes them in order whatever
/// order they arrive in. <see cref="Over"/>: the match ended for this seat with these frames.
/// </summary>
[GenerateSerializer, Immutable]
internal sealed record MatchDelivery(
    [property: Id(0)] int MatchId,
    [property: Id(1)] int Player,
    [property: Id(2)] int Sequence,
    [property: Id(3)] byte[][] Frames,
    [property: Id(4)] bool Over,
    [property: Id(5)] SiloAddress Host);
