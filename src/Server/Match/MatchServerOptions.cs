using System.Net;
using sharedModels;

namespace Server.Match;

/// <summary>Settings of the TCP match server. Durations of zero make computer players act at once (tests).</summary>
public sealed class MatchServerOptions
{
    /// <summary>Address the socket listens on.</summary>
    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>TCP port; 0 picks a free one (see <see cref="MatchServer.Port"/>).</summary>
    public int Port { get; set; }

    /// <summary>Host name reported to clients as "host:port"; empty reports <see cref="Address"/>.</summary>
    public string PublicHost { get; set; } = "";

    /// <summary>How long a gathering waits for people before computer players take the empty seats.</summary>
    public TimeSpan BotWait { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How well computer players play.</summary>
    public BotLevel BotLevel { get; set; } = BotLevel.Medium;

    /// <summary>A computer hakem's pause before it names the hokm (the clients are still dealing five cards).</summary>
    public TimeSpan BotHokmDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Extra pause before the first card after the hokm (the clients deal the other eight cards).</summary>
    public TimeSpan DealPause { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>A computer player's pause before each card.</summary>
    public TimeSpan BotPlayDelay { get; set; } = TimeSpan.FromSeconds(0.8);

    /// <summary>Extra pause before a computer player leads a new trick (the clients clear the old one).</summary>
    public TimeSpan TrickPause { get; set; } = TimeSpan.FromSeconds(1.2);

    /// <summary>How long a person may take for a hokm or a card before a computer choice is made for them.</summary>
    public TimeSpan TurnTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A started frame must be complete within this time, or the connection is closed.</summary>
    public TimeSpan FrameTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection that is in no gathering or match for this long is closed.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Frames a connection may send in a burst; the bucket refills at <see cref="FramesPerSecond"/>.</summary>
    public int FrameBurst { get; set; } = 20;

    public double FramesPerSecond { get; set; } = 5;

    /// <summary>Lines one connection may cause in the log (bad frames, refusals, its closing); later ones are left out.</summary>
    public int LogLinesPerConnection { get; set; } = 20;

    /// <summary>Unreadable or refused frames ("JoinToGame", "BackToGame") tolerated on one connection before it is closed.</summary>
    public int MaxBadFrames { get; set; } = 10;

    /// <summary>Frames queued for one connection; a peer that lets the queue fill is dropped.</summary>
    public int SendQueueFrames { get; set; } = 64;

    /// <summary>Kernel send buffer per connection, in bytes (0 keeps the system's).</summary>
    public int SocketSendBuffer { get; set; } = 32 * 1024;

    /// <summary>
    /// Connections accepted at once; further ones are closed on arrival. Kept below the process's descriptor
    /// limit minus <see cref="ReservedDescriptors"/> (see <see cref="MatchServer.MaxConnections"/>).
    /// </summary>
    public int MaxConnections { get; set; } = 20_000;

    /// <summary>Descriptors left to HTTP, the database and the log (at most half the process's limit).</summary>
    public int ReservedDescriptors { get; set; } = 4096;

    /// <summary>Connections at once from one address; further ones are closed on arrival.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 16;

    /// <summary>Pending connections the listener queues.</summary>
    public int Backlog { get; set; } = 4096;

    /// <summary>Avatars a computer player may show (the client's avatar list).</summary>
    public int BotAvatarCount { get; set; } = 8;

    /// <summary>A match over sooner than this after the deal counts for nobody's cups (people cannot play that fast).</summary>
    public TimeSpan MinCountedMatch { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How long after a person's connection drops the seat may be taken back ("BackToGame").</summary>
    public TimeSpan ResumeWindow { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Lets in joins that name an account without its session token.</summary>
    public bool AllowIdOnly { get; set; }

    /// <summary>
    /// Seed for deals and computer choices, for tests only: a seeded generator is predictable. Null (the
    /// default): every draw comes from a cryptographically secure source.
    /// </summary>
    public int? Seed { get; set; }
}
