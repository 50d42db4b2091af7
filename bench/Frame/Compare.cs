/*
 * Times the desktop host against plain MonoGame windows and prints medians and ratios. Frames and
 * Idle are the parent side: they start the same executable again with a mode name, and
 * ChildWithNote parses the line starting with "result " that the child prints. FramesHost,
 * FramesBare, IdleBare and IdleGame are the child side, each opening one window and measuring
 * itself. Frame samples go through FrameClock, which skips a warm-up and then signals the end of
 * the window; idle samples read the process's own processor time at both ends of a fixed stretch.
 * The mode names must match those the entry switch accepts.
 */
using System.Diagnostics;
using System.Globalization;
using Ad;
using Client;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.MonoGame;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Frame;

/// <summary>
/// The host against bare MonoGame windows, each sample in a process of its own, run in turns so that both meet the
/// same machine: whole frames (buffer swap included) of the moving table, and processor time while nothing moves.
/// </summary>
internal static class Compare
{
    /// <summary>
    /// First-use costs such as JIT work fall into these frames and stay out of the median. Together
    /// with MeasuredFrames a window closes on its 720th frame.
    /// </summary>
    public const int WarmupFrames = 120;
    public const int MeasuredFrames = 600;
    public const double IdleWarmupSeconds = 8;
    /// <summary>The table's deal, the computer players' first cards and the turn glow's pulses are over by then.</summary>
    public const double TableWarmupSeconds = 16;
    /// <summary>
    /// Length of the stretch between the two processor-time readings, so a result of 500 ms means
    /// about 5% of one core.
    /// </summary>
    public const double IdleSeconds = 10;

    public static int Frames(int rounds)
    {
        var host = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            bare.Add(Child("frames-bare"));
            host.Add(Child("frames-host"));
        }
        Console.WriteLine($"whole frames (input, tick, drawing, buffer swap), median ms of {MeasuredFrames} frames, vsync and fixed step off; {rounds} runs each");
        Console.WriteLine($"  bare MonoGame: full-screen picture + 52 moving card quads, one SpriteBatch   {Median(bare):F3} ms  (runs {Join(bare)})");
        Console.WriteLine($"  host: table of 52 moving cards + labels                                      {Median(host):F3} ms  (runs {Join(host)})");
        // Ratio of the two medians, not a median of per-round ratios: 3.0 ms against 2.0 ms prints
        // 1.50x.
        Console.WriteLine($"  host / bare                                                                  {Median(host) / Median(bare):F2}x");
        return 0;
    }

    public static int Idle(int rounds)
    {
        var modes = new[] { "idle-bare", "idle-menu", "idle-table" };
        var cpu = modes.ToDictionary(m => m, _ => new List<double>());
        var notes = modes.ToDictionary(m => m, _ => "");
        for (var i = 0; i < rounds; i++)
            foreach (var m in modes)
            {
                var (ms, note) = ChildWithNote(m);
                cpu[m].Add(ms);
                // Each round overwrites the note, so the printed frame counts belong to the last
                // run and not to the median one.
                notes[m] = note;
            }
        var bare = Median(cpu["idle-bare"]);
        Console.WriteLine($"processor time over {IdleSeconds:F0} s, nothing moving (after {IdleWarmupSeconds:F0} s; the table after {TableWarmupSeconds:F0} s), median of {rounds} runs; fixed step 60/s, vsync as default, no audio");
        Console.WriteLine($"  bare MonoGame window that only clears   {bare,7:F0} ms  (runs {Join(cpu["idle-bare"])})");
        Console.WriteLine($"  game main menu                          {Median(cpu["idle-menu"]),7:F0} ms  {Median(cpu["idle-menu"]) / bare:F2}x bare  {notes["idle-menu"]}");
        Console.WriteLine($"  game offline table, waiting for player  {Median(cpu["idle-table"]),7:F0} ms  {Median(cpu["idle-table"]) / bare:F2}x bare  {notes["idle-table"]}");
        return 0;
    }

    private static string Join(List<double> values) => string.Join(" ", values.Select(v => v.ToString("F1", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its run order for Join. An odd count gives the
    /// middle value, an even one the mean of the middle two: 1, 2, 4, 9 gives (2 + 4) / 2 = 3. The
    /// list must hold at least one value.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static double Child(string mode) => ChildWithNote(mode).Value;

    /// <summary>Runs this benchmark again in <paramref name="mode"/>; the child prints "result VALUE [note]".</summary>
    private static (double Value, string Note) ChildWithNote(string mode)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under "dotnet X.dll" the process path is the dotnet host, which needs the assembly path
        // as its first argument, before the mode. A native executable takes the mode alone.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Compare).Assembly.Location);
        psi.ArgumentList.Add(mode);
        // A new empty directory for each child, so samples share no files through it.
        psi.Environment["HOKM_DATA_DIR"] = Directory.CreateTempSubdirectory("frame-bench").FullName;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start a sample");
        // Read to the end before waiting: a child that filled the pipe while the parent sat in
        // WaitForExit would block for good.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("result ", StringComparison.Ordinal))
            {
                // At most three parts, so the note keeps its spaces: "result 412 (frames drawn 3,
                // skipped 597) over 10.0 s" gives 412 and all that follows it. Trim drops a
                // trailing carriage return.
                var parts = line.Split(' ', 3);
                return (double.Parse(parts[1], CultureInfo.InvariantCulture), parts.Length > 2 ? parts[2].Trim() : "");
            }
        throw new InvalidOperationException($"{mode} printed no result (exit {p.ExitCode}): {output}");
    }

    /// <summary>Median whole-frame time, from one frame's end to the next one's.</summary>
    private sealed class FrameClock
    {
        /// <summary>
        /// Median sorts this array in place and loses the frame order, so it belongs after the run.
        /// </summary>
        private readonly double[] _samples = new double[MeasuredFrames];
        /// <summary>
        /// Timestamp of the previous shown frame. The first call measures against zero, but the
        /// warm-up drops that interval.
        /// </summary>
        private long _last;
        private int _frame;

        /// <summary>Counts a shown frame; true once enough are measured.</summary>
        public bool Shown()
        {
            var now = Stopwatch.GetTimestamp();
            // The 121st call finds _frame at 120 and fills slot 0 with the time since the 120th;
            // the 720th fills slot 599 and is the first to return true. The upper bound keeps
            // frames shown after the exit request from writing past the array.
            if (_frame >= WarmupFrames && _frame - WarmupFrames < MeasuredFrames)
                _samples[_frame - WarmupFrames] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _last = now;
            return ++_frame >= WarmupFrames + MeasuredFrames;
        }

        public double Median()
        {
            Array.Sort(_samples);
            // Slot 300 of 600, the upper of the two middle values and not their mean.
            return _samples[_samples.Length / 2];
        }
    }

    public static int FramesHost()
    {
        var runtime = new Runtime();
        var assets = new AssetStore(AssetStore.FindRoot());
        var clock = new FrameClock();
        // Vsync or a fixed step would pad frames up to their period and hide the cost being
        // measured.
        var options = new DesktopHostOptions { Title = "frames host", VSync = false, FixedTimeStep = false, DrawUnchangedFrames = true };
        using var host = new DesktopHost(runtime, options, _ => Scenes.Table(runtime, assets));
        // The host's own figure is ignored. FrameClock takes the interval itself, as it does for
        // BareCards, so the two results are measured alike.
        host.FrameMeasured += _ => { if (clock.Shown()) host.Exit(); };
        host.Run();
        Console.WriteLine(FormattableString.Invariant($"result {clock.Median():F3}"));
        return 0;
    }

    public static int FramesBare()
    {
        using var game = new BareCards();
        game.Run();
        Console.WriteLine(FormattableString.Invariant($"result {game.Clock.Median():F3}"));
        return 0;
    }

    /// <summary>A full-screen picture and 52 card pictures flying and turning, drawn with one SpriteBatch.</summary>
    private sealed class BareCards : Microsoft.Xna.Framework.Game
    {
        private readonly AssetStore _assets = new(AssetStore.FindRoot());
        private SpriteBatch? _batch;
        private Texture2D? _background;
        private readonly List<Texture2D> _faces = new();
        /// <summary>
        /// Game time in seconds, summed in Update. Positions follow from it, so the cards' speed
        /// does not depend on the frame rate.
        /// </summary>
        private double _t;

        public FrameClock Clock { get; } = new();

        public BareCards()
        {
            // The manager registers itself with the game, so no reference is kept, but it has to
            // exist before Run.
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = false;
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _background = Texture2D.FromFile(GraphicsDevice, _assets.PathOf(Scenes.BackgroundPath));
            // The same files in the same order as the host's table. Fewer than 52 will do, because
            // Draw wraps the index, but there must be at least one.
            foreach (var face in Scenes.CardFaces(_assets).Take(52))
                _faces.Add(Texture2D.FromFile(GraphicsDevice, _assets.PathOf(face.Path)));
        }

        protected override void Update(GameTime gameTime)
        {
            _t += gameTime.ElapsedGameTime.TotalSeconds;
            base.Update(gameTime);
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
            // Deferred mode draws in call order, which keeps the background under the cards.
            _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            _batch.Draw(_background!, new Microsoft.Xna.Framework.Rectangle(0, 0, 1280, 720), Microsoft.Xna.Framework.Color.White);
            for (var i = 0; i < 52; i++)
            {
                var face = _faces[i % _faces.Count];
                // Card centres range over 120 to 1160 across and 90 to 630 down. The terms with i
                // shift each card's phase, so they spread out instead of moving as one.
                var x = 640 + 520 * MathF.Sin((float)(_t * 0.7 + i * 1.3));
                var y = 360 + 270 * MathF.Cos((float)(_t * 0.9 + i * 0.7));
                // Makes any picture 100 wide and keeps its proportions: a face 200 pixels wide
                // gets 0.5. The origin passed below is in texture pixels, so half the width and
                // height turn the card about its centre.
                var scale = 100f / face.Width;
                _batch.Draw(face, new Microsoft.Xna.Framework.Vector2(x, y), null, Microsoft.Xna.Framework.Color.White,
                    (float)(_t + i), new Microsoft.Xna.Framework.Vector2(face.Width / 2f, face.Height / 2f), scale, SpriteEffects.None, 0f);
            }
            _batch.End();
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            // The base call presents the back buffer, so the clock is read after the swap and the
            // interval includes it.
            base.EndDraw();
            if (Clock.Shown()) Exit();
        }
    }

    /// <summary>Processor time of this process over the measured stretch, from a timer on the game's clock.</summary>
    private static void MeasureIdle(Runtime? runtime, Microsoft.Xna.Framework.Game game, Func<string> note, double warmup = IdleWarmupSeconds)
    {
        // Shared by Begin and End, which have to run in that order.
        TimeSpan start = default;
        var stopwatch = new Stopwatch();
        void Begin()
        {
            // TotalProcessorTime adds up all threads of the process, so work off the game loop
            // counts too.
            start = Process.GetCurrentProcess().TotalProcessorTime;
            stopwatch.Start();
        }
        void End()
        {
            var used = Process.GetCurrentProcess().TotalProcessorTime - start;
            // The note is asked for only now, so it can report counters for the whole stretch. The
            // time was read before this, which leaves printing and shut-down out of it.
            Console.WriteLine(FormattableString.Invariant($"result {used.TotalMilliseconds:F0} {note()} over {stopwatch.Elapsed.TotalSeconds:F1} s"));
            game.Exit();
        }
        if (runtime != null)
        {
            // Both delays are counted from this call, before the loop runs: for the table, Begin
            // is due at 16 s and End at 26 s.
            runtime.Scheduler.Delay(warmup, Begin);
            runtime.Scheduler.Delay(warmup + IdleSeconds, End);
            return;
        }
        // Without a Runtime there is no scheduler to use. A sleeping thread adds almost no
        // processor time, and as a background thread it cannot keep the process alive once the
        // window has closed.
        var timer = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(IdleWarmupSeconds));
            Begin();
            Thread.Sleep(TimeSpan.FromSeconds(IdleSeconds));
            End();
        }) { IsBackground = true };
        timer.Start();
    }

    public static int IdleBare()
    {
        using var game = new ClearOnly();
        MeasureIdle(null, game, () => "");
        game.Run();
        return 0;
    }

    /// <summary>
    /// The idle baseline: MonoGame's default timing is left as it is, and a frame does nothing but
    /// clear.
    /// </summary>
    private sealed class ClearOnly : Microsoft.Xna.Framework.Game
    {
        public ClearOnly() => _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
            base.Draw(gameTime);
        }
    }

    public static int IdleGame(string scene)
    {
        var runtime = new Runtime();
        var assets = new AssetStore(AssetStore.FindRoot());
        GameApp? app = null;
        DesktopHost? self = null;
        long drawnAtStart = 0, skippedAtStart = 0, drawn = 0;
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "idle " + scene }, h =>
        {
            // The fixed seed gives each run the same random sequence, so idle samples of one scene
            // are comparable.
            app = GameApp.Build(runtime, new SilentAudioPlayer(), assets,
                new AdSettings { AppKey = new string('a', AdSettings.AppKeyLength), ZoneId = new string('0', AdSettings.ZoneIdLength) },
                random: new Engine.Services.RandomService(new Random(3)));
            app.Start(scene);
        });
        self = host;
        host.FrameMeasured += _ => drawn++;
        var warmup = scene == "Main" ? IdleWarmupSeconds : TableWarmupSeconds;
        // Runs one millisecond ahead of Begin, so the counters' starting values are taken just
        // before the measured stretch. The note subtracts them: 950 frames drawn here and 953 at
        // the end print as 3.
        runtime.Scheduler.Delay(warmup - 0.001, () => { drawnAtStart = drawn; skippedAtStart = self.SkippedFrames; });
        MeasureIdle(runtime, host, () => $"(frames drawn {drawn - drawnAtStart}, skipped {self.SkippedFrames - skippedAtStart})", warmup);
        host.Run();
        app?.Dispose();
        return 0;
    }
}
