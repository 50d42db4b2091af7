namespace Server.Match;

/// <summary>Counters of the match server, safe to read from any thread.</summary>
public sealed class MatchServerStats
{
    private long _accepted;
    private long _refusedConnections;
    private long _open;
    private long _framesIn;
    private long _framesOut;
    private long _badFrames;
    private long _refusedMoves;
    private long _refusedJoins;
    private long _slowReaderDrops;
    private long _floodDrops;
    private long _frameTimeouts;
    private long _matchesStarted;
    private long _matchesFinished;
    private long _botTakeovers;

    public long Accepted => Interlocked.Read(ref _accepted);
    public long OpenConnections => Interlocked.Read(ref _open);
    /// <summary>Connections closed on arrival: the ceiling or the per-address cap was reached.</summary>
    public long RefusedConnections => Interlocked.Read(ref _refusedConnections);
    public long FramesIn => Interlocked.Read(ref _framesIn);
    public long FramesOut => Interlocked.Read(ref _framesOut);
    /// <summary>Frames dropped because they could not be read (framing, key, UTF-8 or JSON).</summary>
    public long BadFrames => Interlocked.Read(ref _badFrames);
    /// <summary>Hokms and cards refused by the rules (turn, hand, suit, hakem, match id, phase).</summary>
    public long RefusedMoves => Interlocked.Read(ref _refusedMoves);
    public long RefusedJoins => Interlocked.Read(ref _refusedJoins);
    public long SlowReaderDrops => Interlocked.Read(ref _slowReaderDrops);
    public long FloodDrops => Interlocked.Read(ref _floodDrops);
    public long FrameTimeouts => Interlocked.Read(ref _frameTimeouts);
    public long MatchesStarted => Interlocked.Read(ref _matchesStarted);
    public long MatchesFinished => Interlocked.Read(ref _matchesFinished);
    /// <summary>Seats a computer player took over from a person who left.</summary>
    public long BotTakeovers => Interlocked.Read(ref _botTakeovers);

    internal void ConnectionOpened() { Interlocked.Increment(ref _accepted); Interlocked.Increment(ref _open); }
    internal void ConnectionClosed() => Interlocked.Decrement(ref _open);
    internal void ConnectionRefused() => Interlocked.Increment(ref _refusedConnections);
    internal void FrameIn() => Interlocked.Increment(ref _framesIn);
    internal void FrameOut() => Interlocked.Increment(ref _framesOut);
    internal void BadFrame() => Interlocked.Increment(ref _badFrames);
    internal void RefusedMove() => Interlocked.Increment(ref _refusedMoves);
    internal void RefusedJoin() => Interlocked.Increment(ref _refusedJoins);
    internal void SlowReaderDrop() => Interlocked.Increment(ref _slowReaderDrops);
    internal void FloodDrop() => Interlocked.Increment(ref _floodDrops);
    internal void FrameTimeout() => Interlocked.Increment(ref _frameTimeouts);
    internal void MatchStarted() => Interlocked.Increment(ref _matchesStarted);
    internal void MatchFinished() => Interlocked.Increment(ref _matchesFinished);
    internal void BotTakeover() => Interlocked.Increment(ref _botTakeovers);
}
