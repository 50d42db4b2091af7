namespace Server.Match;

/// <summary>Why a connection was closed.</summary>
internal enum CloseReason
{
    PeerClosed,
    SocketError,
    SlowReader,
    Flood,
    TooManyBadFrames,
    FrameTimeout,
    IdleTimeout,
    /// <summary>The account came back on a newer connection.</summary>
    Replaced,
    ServerStopping,
}
