using System.IO.MemoryMappedFiles;
using System.Diagnostics;

namespace ServerLoad;

/// <summary>
/// The state of a run shared by the driver processes: counters, the latency histogram and the matches, in one
/// memory-mapped file. The four players of a match may sit in different processes; Stopwatch time is the
/// machine's monotonic clock, the same in all of them, so a card scheduled in one process is timed by the
/// echo that completes it in another.
/// </summary>
internal sealed unsafe class Run : IDisposable
{
    public const int MaxParts = 32;

    // Header: one long each.
    private const int StartedAtAt = 0, StoppingAt = 8, ReadyAt = 16, DrainedAt = 24, ReportedAt = 32, CloseAt = 40;
    private const int ViolationsAt = 48, FinishedAt = 56, FinishedMeasuredAt = 64, SentAt = 72, ReceivedAt = 80;
    private const int DisconnectsAt = 88, OverflowAt = 96, CapacityAt = 104, Gc0At = 112, Gc2At = 120, PauseAt = 128, CpuAt = 136;
    private const int HeaderSize = 256;
    private const int SlotsAt = HeaderSize + Histogram.Size;

    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly byte* _base;
    private readonly int _capacity;
    private readonly byte* _spare;

    private Run(Args args, string path, MemoryMappedFile file, MemoryMappedViewAccessor view, int capacity)
    {
        Args = args;
        Path = path;
        _file = file;
        _view = view;
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        _base = p + view.PointerOffset;
        _capacity = capacity > 0 ? capacity : (int)Long(CapacityAt);
        Latency = new Histogram(_base + HeaderSize);
        _spare = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(MatchSlot.Size);
    }

    public Args Args { get; }
    public string Path { get; }
    public Histogram Latency { get; }
    /// <summary>Sending threads of this process; client i sends through number i mod their count.</summary>
    public Scheduler[] Schedulers { get; set; } = [];

    /// <summary>A new run's file, with room for every match the run may start.</summary>
    public static Run Create(Args args)
    {
        // A match lasts at least 13 cards of a quarter interval each, plus the hokm and the join.
        double seconds = args.Seconds + 40;
        long expected = (long)(args.Connections / 4.0 * Math.Ceiling(seconds / (13 * args.Interval))) * 2;
        int capacity = (int)Math.Min(1 << 22, Math.Max(4096, System.Numerics.BitOperations.RoundUpToPowerOf2((ulong)expected)));
        string directory = Directory.Exists("/dev/shm") ? "/dev/shm" : System.IO.Path.GetTempPath();
        string path = System.IO.Path.Combine(directory, $"hokm-load-{Environment.ProcessId}");
        long size = SlotsAt + (long)capacity * MatchSlot.Size;
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.CreateNew, null, size, MemoryMappedFileAccess.ReadWrite);
        var view = file.CreateViewAccessor(0, size);
        var run = new Run(args, path, file, view, capacity);
        run.Long(CapacityAt) = capacity;
        return run;
    }

    /// <summary>The run of the process that created <paramref name="path"/>.</summary>
    public static Run Open(Args args, string path)
    {
        long size = new FileInfo(path).Length;
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.ReadWrite);
        var view = file.CreateViewAccessor(0, size);
        return new Run(args, path, file, view, capacity: 0);
    }

    private ref long Long(int offset) => ref *(long*)(_base + offset);

    public long CardDelay => (long)(Args.Interval / 4 * Stopwatch.Frequency);

    public long StartedAt
    {
        get => Volatile.Read(ref Long(StartedAtAt));
        set => Volatile.Write(ref Long(StartedAtAt), value);
    }

    public bool Stopping
    {
        get => Volatile.Read(ref Long(StoppingAt)) != 0;
        set => Volatile.Write(ref Long(StoppingAt), value ? 1 : 0);
    }

    /// <summary>Driver processes whose clients are all connected.</summary>
    public long Ready => Volatile.Read(ref Long(ReadyAt));
    public void PartReady() => Interlocked.Increment(ref Long(ReadyAt));

    /// <summary>Set when the matches under way have ended: the processes add their own figures.</summary>
    public bool Drained
    {
        get => Volatile.Read(ref Long(DrainedAt)) != 0;
        set => Volatile.Write(ref Long(DrainedAt), value ? 1 : 0);
    }

    public long Reported => Volatile.Read(ref Long(ReportedAt));

    public bool Close
    {
        get => Volatile.Read(ref Long(CloseAt)) != 0;
        set => Volatile.Write(ref Long(CloseAt), value ? 1 : 0);
    }

    public long Violations => Volatile.Read(ref Long(ViolationsAt));
    public long MatchesFinished => Volatile.Read(ref Long(FinishedAt));
    public long MatchesFinishedMeasured => Volatile.Read(ref Long(FinishedMeasuredAt));
    public long FramesSent => Volatile.Read(ref Long(SentAt));
    public long FramesReceived => Volatile.Read(ref Long(ReceivedAt));
    public long Disconnects => Volatile.Read(ref Long(DisconnectsAt));
    /// <summary>Matches not followed because the table was full (none in a run sized right).</summary>
    public long Overflow => Volatile.Read(ref Long(OverflowAt));
    public (long Gc0, long Gc2, long PauseMs) DriverGc => (Long(Gc0At), Long(Gc2At), Long(PauseAt));
    /// <summary>Processor time the driver processes took from the start of the run to the drain.</summary>
    public TimeSpan DriverCpu => TimeSpan.FromMilliseconds(Volatile.Read(ref Long(CpuAt)));

    public bool Measuring(long timestamp) =>
        timestamp >= StartedAt + (long)(Args.Warmup * Stopwatch.Frequency) && !Stopping;

    public void Violation(string what)
    {
        if (Interlocked.Increment(ref Long(ViolationsAt)) <= 10)
            Console.WriteLine($"violation: {what}");
    }

    public void Sent() => Interlocked.Increment(ref Long(SentAt));
    public void Received() => Interlocked.Increment(ref Long(ReceivedAt));
    public void Disconnected() => Interlocked.Increment(ref Long(DisconnectsAt));

    public void Finished(long timestamp)
    {
        Interlocked.Increment(ref Long(FinishedAt));
        if (Measuring(timestamp))
            Interlocked.Increment(ref Long(FinishedMeasuredAt));
    }

    /// <summary>This process's collections and processor time since <paramref name="cpuAtStart"/>, added once the run is drained.</summary>
    public void Report(TimeSpan cpuAtStart)
    {
        Interlocked.Add(ref Long(CpuAt), (long)(Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds);
        Interlocked.Add(ref Long(Gc0At), GC.CollectionCount(0));
        Interlocked.Add(ref Long(Gc2At), GC.CollectionCount(2));
        Interlocked.Add(ref Long(PauseAt), (long)GC.GetTotalPauseDuration().TotalMilliseconds);
        Interlocked.Increment(ref Long(ReportedAt));
    }

    /// <summary>The match's slot, taken by the first of its players to ask (open addressing on the id).</summary>
    public MatchSlot Match(int matchId)
    {
        long key = matchId + 1L;
        int mask = _capacity - 1;
        int i = (int)((uint)matchId * 2654435761u) & mask;
        for (int probe = 0; probe < _capacity; probe++, i = (i + 1) & mask)
        {
            byte* slot = _base + SlotsAt + (long)i * MatchSlot.Size;
            long seen = Interlocked.CompareExchange(ref *(long*)slot, key, 0);
            if (seen == 0 || seen == key)
                return new MatchSlot(slot);
        }
        Interlocked.Increment(ref Long(OverflowAt));
        return new MatchSlot(_spare);
    }

    private MatchSlot SlotAt(int i) => new(_base + SlotsAt + (long)i * MatchSlot.Size);

    private List<MatchSlot> Matches()
    {
        var taken = new List<MatchSlot>();
        for (int i = 0; i < _capacity; i++)
        {
            var slot = SlotAt(i);
            if (slot.Taken)
                taken.Add(slot);
        }
        return taken;
    }

    /// <summary>Matches still being played: not over for their clients, not lost with a node.</summary>
    public int ActiveMatches => Matches().Count(m => !m.Over && !m.Lost);

    /// <summary>
    /// Counts what the matches came to. A killed node's clients never see their match's end and their echoes stop
    /// at the kill, so such matches are checked only for having ended for the others. A cluster draws match ids at
    /// random and may draw a finished match's id again; the two matches then share a slot (more than four seated).
    /// </summary>
    public MatchAudit Audit()
    {
        int stalled = 0, withComputers = 0, lostWithNode = 0, withDropped = 0, reused = 0;
        long lost = 0, duplicated = 0;
        foreach (var match in Matches())
        {
            if (match.Seated > 4)
            {
                reused++;
                continue;
            }
            if (!match.Finished)
            {
                if (match.Lost)
                    lostWithNode++;
                else if (match.Dropped && match.Over)
                    withDropped++;
                else
                {
                    stalled++;
                    // Fewer than four clients: computer players filled the gathering, and play at their own pace.
                    if (match.Seated < 4)
                        withComputers++;
                }
                continue;
            }
            int seated = match.Seated;
            for (int i = 0; i < match.Cards; i++)
            {
                int echoes = match.Echoes(i);
                if (echoes < seated) lost += seated - echoes;
                if (echoes > seated) duplicated += echoes - seated;
            }
        }
        return new MatchAudit(stalled, withComputers, lostWithNode, withDropped, lost, duplicated, reused);
    }

    public void Dispose()
    {
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
        System.Runtime.InteropServices.NativeMemory.Free(_spare);
    }
}
