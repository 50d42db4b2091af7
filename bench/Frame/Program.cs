/*
 * Maps a mode name to a benchmark and returns its exit code. The modes frames, idle and startup
 * are parents that start this executable again; frames-host, frames-bare, the idle-* modes and
 * first-frame are the children, which measure one window and report on standard output. FrameBench
 * and Demo run in this process. FrameBench moves through its phases from the host's per-frame
 * event, so one window yields the empty, busy and steady figures. Startup collects its children's
 * "first-frame" and "startup" lines and prints medians.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.MonoGame;
using Frame;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// Frame-cost, idle and start-up benchmark for the desktop backend. Run under Xvfb:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Frame -- frames
// Modes: frames [runs] (whole frames of the moving table against a bare MonoGame window drawing the same picture and
// 52 cards), idle [runs] (processor time over 10 s of the main menu and of a table waiting for the player against a
// bare window that only clears), table (the host's frame cost split into tick, walk and submit, GC over a steady
// stretch), startup (process start to first frame, host versus a bare window, with the host's start-up marks),
// demo [seconds] (a still scene to look at), first-frame [--bare | --no-jit-profile] (one start-up sample).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The line above covers threads started later, this one the main thread. Parent and child exchange
// numbers as text, so both must write and read a dot whatever the machine's locale.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var mode = args.Length > 0 ? args[0] : "table";
var bare = args.Contains("--bare");
// The guarded first-frame arm has to stand before the plain one, which would otherwise take both
// cases.
return mode switch
{
    "frames" => Compare.Frames(Runs(3)),
    "idle" => Compare.Idle(Runs(3)),
    "frames-host" => Compare.FramesHost(),
    "frames-bare" => Compare.FramesBare(),
    "idle-bare" => Compare.IdleBare(),
    "idle-menu" => Compare.IdleGame("Main"),
    "idle-table" => Compare.IdleGame("OfflineGame"),
    "table" => FrameBench.Run(),
    "startup" => Startup.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 5),
    "first-frame" when bare => Startup.RunBare(),
    "first-frame" => Startup.RunHost(jitProfile: !args.Contains("--no-jit-profile")),
    "demo" => Demo.Run(args.Length > 1 && double.TryParse(args[1], out var s) ? s : 0),
    _ => Usage(),
};

// Takes the second argument if it is a whole number above zero: "frames 5" gives 5, while
// "frames", "frames 0" and "frames x" give the fallback. The medians need at least one sample.
int Runs(int fallback) => args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : fallback;

static int Usage()
{
    Console.Error.WriteLine("usage: Frame [frames [runs] | idle [runs] | table | startup [runs] | first-frame [--bare | --no-jit-profile] | demo [seconds]]");
    return 2;
}

internal static class Demo
{
    public static int Run(double seconds)
    {
        var runtime = new Runtime();
        var assets = new AssetStore(AssetStore.FindRoot());
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "نمایش" }, _ => Scenes.Demo(runtime, assets));
        // Zero, also the result of a missing or unreadable argument, sets no timer, and the window
        // stays until it is closed.
        if (seconds > 0) runtime.Scheduler.Delay(seconds, runtime.RequestQuit);
        host.Run();
        return 0;
    }
}

/// <summary>Frame cost of an empty scene and of a busy table, with vsync and the fixed step off.</summary>
internal static class FrameBench
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;
    /// <summary>
    /// This stretch is bounded by time, not by frames, so its frame count depends on the machine.
    /// </summary>
    private const double SteadySeconds = 10;

    /// <summary>
    /// Phases follow each other in this order, moved on only by the frame event. Any value but Done
    /// after the run means that the window closed early.
    /// </summary>
    private enum Phase { EmptyWarmup, Empty, TableWarmup, Table, Steady, Done }

    public static int Run()
    {
        var runtime = new Runtime();
        var assets = new AssetStore(AssetStore.FindRoot());
        var options = new DesktopHostOptions { Title = "frame bench", VSync = false, FixedTimeStep = false, DrawUnchangedFrames = true };
        // The sample arrays are allocated before the loop, so recording a frame creates no
        // garbage.
        var empty = new double[MeasuredFrames];
        var table = new double[MeasuredFrames];
        var tableTick = new double[MeasuredFrames];
        var tableWalk = new double[MeasuredFrames];
        var tableSubmit = new double[MeasuredFrames];
        var phase = Phase.EmptyWarmup;
        var frame = 0;
        var gcBefore = 0;
        var gcAfter = 0;
        long allocatedBefore = 0;
        long allocatedAfter = 0;
        var steadyFrames = 0;
        var steadyClock = new Stopwatch();
        var quads = 0;
        DesktopHost? hostRef = null;

        using var host = new DesktopHost(runtime, options, _ => runtime.AddRoot(Scenes.Empty()));
        hostRef = host;
        // The whole benchmark advances in this handler. The frame counter is local to a phase and
        // goes back to 0 when a phase that uses it begins.
        host.FrameMeasured += ms =>
        {
            switch (phase)
            {
                case Phase.EmptyWarmup:
                    // The first 119 frames return here. The 120th switches the phase, and its own
                    // time is not recorded either.
                    if (++frame < WarmupFrames) return;
                    phase = Phase.Empty;
                    frame = 0;
                    return;
                case Phase.Empty:
                    empty[frame++] = ms;
                    if (frame < MeasuredFrames) return;
                    // Goes backwards so that removing a root does not shift those still to be
                    // visited. The table is then built inside this event, and its warm-up phase
                    // absorbs the cost of loading.
                    for (var i = runtime.Roots.Count - 1; i >= 0; i--) runtime.RemoveRoot(runtime.Roots[i]);
                    Scenes.Table(runtime, assets);
                    phase = Phase.TableWarmup;
                    frame = 0;
                    return;
                case Phase.TableWarmup:
                    if (++frame < WarmupFrames) return;
                    phase = Phase.Table;
                    frame = 0;
                    return;
                case Phase.Table:
                    // The index moves on only with the last of the four stores, so slot n of each
                    // array belongs to the same frame. Report later sorts each array by itself, so
                    // the printed medians of the parts need not add up to the total's.
                    tableTick[frame] = hostRef.LastTickMilliseconds;
                    tableWalk[frame] = hostRef.Renderer.WalkMilliseconds;
                    tableSubmit[frame] = hostRef.Renderer.SubmitMilliseconds;
                    table[frame++] = ms;
                    if (frame < MeasuredFrames) return;
                    quads = hostRef.Renderer.QuadCount;
                    phase = Phase.Steady;
                    // Baselines are taken just before the clock starts. The allocation counter
                    // covers the calling thread only, so both of its readings have to come from
                    // the same thread.
                    gcBefore = GC.CollectionCount(0);
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                    steadyClock.Start();
                    return;
                case Phase.Steady:
                    // The frame that passes the ten seconds is counted too, so there is at least
                    // one and the division in the report is defined.
                    steadyFrames++;
                    if (steadyClock.Elapsed.TotalSeconds < SteadySeconds) return;
                    gcAfter = GC.CollectionCount(0);
                    allocatedAfter = GC.GetAllocatedBytesForCurrentThread();
                    phase = Phase.Done;
                    hostRef.Exit();
                    return;
            }
        };
        host.Run();
        // The arrays may be only partly filled here, and their zeros would distort the medians, so
        // nothing is reported and the exit code is 1.
        if (phase != Phase.Done)
        {
            Console.Error.WriteLine("the benchmark window closed early");
            return 1;
        }

        Console.WriteLine($"frame cost (input, tick, drawing and buffer swap, ms over {MeasuredFrames} frames, vsync and fixed step off)");
        Report("empty", empty);
        Report($"table ({quads} quads)", table);
        Report("  of which tick", tableTick);
        Report("  of which walk", tableWalk);
        Report("  of which submit", tableSubmit);
        // The cast keeps the fraction: 1000 bytes over 400 frames print as 2.5, not 2.
        Console.WriteLine($"steady table stretch: {steadyFrames} frames in {steadyClock.Elapsed.TotalSeconds:F1} s, " +
                          $"gen0 collections {gcAfter - gcBefore}, allocated {(allocatedAfter - allocatedBefore) / (double)steadyFrames:F1} bytes/frame");
        return 0;
    }

    private static void Report(string name, double[] samples)
    {
        // Percentile and the maximum both need ascending order. The caller's array is sorted in
        // place.
        Array.Sort(samples);
        Console.WriteLine($"  {name,-18} median {Percentile(samples, 0.5):F3} ms  p95 {Percentile(samples, 0.95):F3} ms  max {samples[^1]:F3} ms");
    }

    /// <summary>
    /// Picks a sample by rounding p times the last index half up. With 600 samples p 0.5 gives
    /// floor(299.5 + 0.5) = slot 300, and p 0.95 gives floor(569.05 + 0.5) = slot 569. The array
    /// must be sorted and not empty.
    /// </summary>
    public static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * (sorted.Length - 1) + 0.5))];
}

/// <summary>Process start to first shown frame: the host with a table scene against a window that only clears.</summary>
internal static class Startup
{
    public static int Run(int runs)
    {
        // Samples share a data directory of their own, which keeps the host's start-up compile profile between runs.
        var data = Directory.CreateTempSubdirectory("frame-bench").FullName;
        try
        {
            Sample(null, data); // records the profile; not counted
            var host = new List<double>();
            var cold = new List<double>();
            var bare = new List<double>();
            var marks = new Dictionary<string, List<double>>();
            for (var i = 0; i < runs; i++)
            {
                // The three variants run back to back in each round, so a slow change in the
                // machine's speed falls on all of them.
                bare.Add(Sample("--bare", data).FirstFrame);
                cold.Add(Sample("--no-jit-profile", data).FirstFrame);
                // Marks are kept from this variant only; the other two samples are used for their
                // first-frame time alone.
                var (ms, trace) = Sample(null, data);
                host.Add(ms);
                foreach (var (name, at) in trace)
                {
                    // On the first sight of a name, one assignment puts the new list both in the
                    // dictionary and in the local that is filled next.
                    if (!marks.TryGetValue(name, out var list)) marks[name] = list = new List<double>();
                    list.Add(at);
                }
            }
            Console.WriteLine($"start-up, process start to first frame, median of {runs} runs");
            Console.WriteLine($"  bare window                          {Median(bare):F0} ms  (min {bare.Min():F0})");
            Console.WriteLine($"  host + table scene                   {Median(host):F0} ms  (min {host.Min():F0})  {Median(host) / Median(bare):F2}x bare");
            Console.WriteLine($"  host + table, no start-up profile    {Median(cold):F0} ms  (min {cold.Min():F0})  {Median(cold) / Median(bare):F2}x bare");
            Console.WriteLine("  host marks (median ms since process start):");
            // Ordered by median time, so the marks read as a timeline.
            foreach (var (name, list) in marks.OrderBy(m => Median(m.Value)))
                Console.WriteLine($"    {name,-20} {Median(list),6:F0}");
        }
        finally
        {
            // Also runs when a sample fails. Sample waits for its child before it parses the
            // output, so no finished sample still holds files here.
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    /// <summary>
    /// For an even count this is the upper middle value: 100, 110, 120, 130 gives 120.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Starts one first-frame child and waits for it. The extra argument picks the variant: null
    /// for the host with its start-up profile, "--no-jit-profile" for the host without it, "--bare"
    /// for the plain window.
    /// </summary>
    private static (double FirstFrame, List<(string Name, double At)> Marks) Sample(string? extra, string dataDirectory)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Startup).Assembly.Location);
        psi.ArgumentList.Add("first-frame");
        if (extra != null) psi.ArgumentList.Add(extra);
        // RunHost prints its "startup main" mark only when this is "1".
        psi.Environment["HOKM_REPORT_FIRST_FRAME"] = "1";
        psi.Environment["HOKM_DATA_DIR"] = dataDirectory;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start a sample");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var marks = new List<(string, double)>();
        double? first = null;
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Split(' ');
            // Only a line of exactly two words gives the first-frame time, and a later one would
            // replace it. A mark needs a name and a number: "startup main 41.5" becomes ("main",
            // 41.5).
            if (parts is ["first-frame", var ms]) first = double.Parse(ms, CultureInfo.InvariantCulture);
            else if (parts.Length >= 3 && parts[0] == "startup") marks.Add((parts[1], double.Parse(parts[2], CultureInfo.InvariantCulture)));
        }
        // A missing time is an error and not a zero, which would pull the median down unnoticed.
        return first is { } f ? (f, marks) : throw new InvalidOperationException($"a sample printed no first-frame line (exit {p.ExitCode}): {output}");
    }

    public static int RunHost(bool jitProfile)
    {
        // Printed before the runtime is built, so it shows what the process spent before reaching
        // this mode.
        if (StartupTraced) Console.WriteLine(FormattableString.Invariant($"startup main {DesktopHost.MillisecondsSinceProcessStart():F1}"));
        var runtime = new Runtime();
        DesktopHost? self = null;
        var options = new DesktopHostOptions { Title = "start-up", StartupProfileDirectory = jitProfile ? null : "" };
        using var host = new DesktopHost(runtime, options,
            _ => Scenes.Table(runtime, new AssetStore(AssetStore.FindRoot())), _ => self?.Exit());
        // The exit callback reads self, which is null until the constructor has returned. It must
        // be set before Run, or the callback could not close the window.
        self = host;
        host.Run();
        return 0;
    }

    private static bool StartupTraced => Environment.GetEnvironmentVariable("HOKM_REPORT_FIRST_FRAME") == "1";

    public static int RunBare()
    {
        using var game = new BareGame();
        game.Run();
        return 0;
    }

    private sealed class BareGame : Microsoft.Xna.Framework.Game
    {
        /// <summary>
        /// Another frame may still be shown after Exit is called; the flag keeps the report to one
        /// line.
        /// </summary>
        private bool _shown;

        public BareGame()
        {
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
            IsFixedTimeStep = true;
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            // The base call presents the frame, so the time printed below is that of a picture
            // already handed over.
            base.EndDraw();
            if (_shown) return;
            _shown = true;
            Console.WriteLine(FormattableString.Invariant($"first-frame {DesktopHost.MillisecondsSinceProcessStart():F0}"));
            Exit();
        }
    }
}
