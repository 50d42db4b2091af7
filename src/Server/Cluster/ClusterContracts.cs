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

    /// <summary>A newer connection of the same account took this link's seat in <paramref name="matchId"/>.</summary>
    [OneWay]
    Task Replaced(int matchId);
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

    /// <summary>
    /// "BackToGame": the seat of <paramref name="seat"/>'s account goes to its link if a computer player took it
    /// within the return window, or if an older link of the account still holds it; the link gets "ResumeGame"
    /// and the match's frames from then on. False (nothing sent) otherwise.
    /// </summary>
    Task<bool> Return(SeatEntry seat);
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

/// <summary>
/// One account across the cluster: which link holds it (one seat, waiting or playing, in the whole cluster) and
/// where a computer player keeps its seat for a return. Keyed by account id.
/// </summary>
internal interface IAccountGrain : IGrainWithIntegerKey
{
    /// <summary>The account for <paramref name="link"/> on <paramref name="node"/>; false while another live link holds it.</summary>
    Task<bool> Claim(IPlayerLink link, SiloAddress node);

    /// <summary>
    /// "BackToGame": the match whose seat the account may take back on <paramref name="link"/> (now holding the
    /// account), or 0 (nothing held for it).
    /// </summary>
    Task<int> Return(IPlayerLink link, SiloAddress node);

    /// <summary>The match <paramref name="matchId"/> seated the account's link.</summary>
    [OneWay]
    Task Seated(IPlayerLink link, int matchId);

    /// <summary>
    /// The link no longer plays or waits: the account is free. <paramref name="leftMatch"/>: the match it left while
    /// seated (a computer player takes the seat, kept for a return), or 0.
    /// </summary>
    [OneWay]
    Task Release(IPlayerLink link, int leftMatch);

    /// <summary>A computer player took the account's seat in <paramref name="matchId"/>.</summary>
    [OneWay]
    Task SeatLeft(int matchId);

    [OneWay]
    Task MatchOver(int matchId);
}
