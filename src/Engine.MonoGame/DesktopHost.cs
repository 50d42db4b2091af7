using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Services;
using Engine.MonoGame.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vector2 = System.Numerics.Vector2;

namespace Engine.MonoGame;

/// <summary>
/// The game window: owns the frame loop for one <see cref="Runtime"/>. Each frame it feeds pointer and keys to the
/// runtime, ticks it once with the real elapsed time and draws its roots letterboxed into the window.
/// </summary>
public class DesktopHost : Game
{
    private const string FirstFrameVariable = "HOKM_REPORT_FIRST_FRAME";

    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopHostOptions _options;
    private readonly Action<DesktopHost>? _onStart;
    private readonly Action<double>? _onFirstFrame;
    private readonly Stopwatch _clock = new();
    private readonly Task<TextRasterizer?> _textLoading;
    private readonly Task _textWarmup;
    private static int _jitProfileStarted;
    private NodeRenderer? _renderer;
    private PointerBridge? _pointer;
    private KeyboardBridge? _keyboard;
    private TextInputBridge? _textInput;
    private TimeSpan _lastTick;
    private TimeSpan _lastShown;
    private SdlWindowEvents? _windowEvents;
    private bool _tickDue = true;
    private bool _firstFrameDrawn;
    private long _frameStart;
    private bool _resizing;
    private int _windowedWidth;
    private int _windowedHeight;
    private readonly PosixSignalRegistration[] _signals;
    private int _quitSignal;

    /// <param name="runtime">The game's clock, tweens and node roots.</param>
    /// <param name="options">Window and loop settings; defaults when null.</param>
    /// <param name="onStart">Runs once the graphics device exists, before the first frame (load the first scene here).</param>
    /// <param name="onFirstFrame">Called after the first frame is shown, with milliseconds since the process started.</param>
    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null, Action<DesktopHost>? onStart = null,
        Action<double>? onFirstFrame = null)
        : this(runtime, EarlyStart.Begin(options ?? new DesktopHostOptions()), onStart, onFirstFrame)
    {
    }

    // Game's constructor opens the window before this body runs; what the early start began goes on meanwhile.
    private DesktopHost(Runtime runtime, EarlyStart early, Action<DesktopHost>? onStart, Action<double>? onFirstFrame)
    {
        StartupTrace.Mark("window-open");
        Runtime = runtime;
        _options = early.Options;
        _textLoading = early.Text;
        _textWarmup = early.TextWarmup;
        _onStart = onStart;
        _onFirstFrame = onFirstFrame;
        var (availableWidth, availableHeight) = SdlLibrary.UsableWindowArea(Window.Handle);
        (_windowedWidth, _windowedHeight) = WindowSize.Fit(_options.WindowWidth, _options.WindowHeight, availableWidth, availableHeight);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedWidth,
            PreferredBackBufferHeight = _windowedHeight,
            SynchronizeWithVerticalRetrace = _options.VSync,
            HardwareModeSwitch = false,
            IsFullScreen = _options.FullScreen,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = _options.FixedTimeStep;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = _options.Title;
        Window.AllowUserResizing = true;
        runtime.QuitRequested += Exit;
        _signals = ListenForQuitSignals();
    }

    /// <summary>
    /// SIGTERM, SIGINT and SIGQUIT close the window as its close button does, so the program ends the usual way
    /// (the scene disposed, whatever was started stopped). A second signal, or a main thread that does not come
    /// round within <see cref="SignalGraceSeconds"/>, ends the process at once; preferences are on disk already.
    /// </summary>
    private PosixSignalRegistration[] ListenForQuitSignals()
    {
        if (OperatingSystem.IsBrowser() || OperatingSystem.IsIOS() || OperatingSystem.IsAndroid()) return [];
        void Handle(PosixSignalContext context)
        {
            context.Cancel = true;
            if (Interlocked.Exchange(ref _quitSignal, (int)context.Signal) != 0)
            {
                Log.Warn($"{context.Signal} again: ending now");
                Environment.Exit(1);
            }
            Log.Info($"{context.Signal}: closing the window");
            var watchdog = new Thread(() =>
            {
                Thread.Sleep(TimeSpan.FromSeconds(SignalGraceSeconds));
                Log.Error($"The window did not close within {SignalGraceSeconds} s of {context.Signal}; ending now");
                Environment.Exit(1);
            }) { IsBackground = true, Name = "quit watchdog" };
            watchdog.Start();
        }
        ReportIgnoredQuitSignals();
        return [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Handle)];
    }

    /// <summary>
    /// A program started as a background job of a script inherits SIGINT and SIGQUIT ignored, and the runtime keeps
    /// them so: say so in the log, since those signals will then not close the window.
    /// </summary>
    private static void ReportIgnoredQuitSignals()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            if (line == null) return;
            var ignored = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
            foreach (var (name, number) in new[] { ("SIGINT", 2), ("SIGQUIT", 3), ("SIGTERM", 15) })
                if ((ignored & (1UL << (number - 1))) != 0)
                    Log.Info($"{name} was ignored when the program started; it will not close the window");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
    }

    /// <summary>How long a quit signal waits for the main thread before the process ends regardless.</summary>
    public const double SignalGraceSeconds = 1.8;

    /// <summary>
    /// Work begun before the window opens: the start-up compile profile, and the fonts (then shaping and ICU warm-up)
    /// on a worker, so they load while the window and the graphics device are being made.
    /// </summary>
    private sealed record EarlyStart(DesktopHostOptions Options, Task<TextRasterizer?> Text, Task TextWarmup)
    {
        public static EarlyStart Begin(DesktopHostOptions options)
        {
            StartupTrace.Mark("host-constructor");
            StartJitProfile(options.StartupProfileDirectory);
            var fonts = options.FontsDirectory;
            var text = Task.Run(() => CreateTextRasterizer(fonts));
            // The first frame needs only the open fonts; warming up the rest goes on beside it.
            var warmup = text.ContinueWith(t => WarmUp(t.Result), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            // The first rounded rectangle would otherwise pay for Skia's first drawing on the main thread.
            _ = Task.Run(WarmUpRectangles);
            return new EarlyStart(options, text, warmup);
        }
    }

    private static void StartJitProfile(string? directory)
    {
        if (directory == "" || Interlocked.Exchange(ref _jitProfileStarted, 1) != 0) return;
        try
        {
            directory ??= DataDirectory.Resolve();
            Directory.CreateDirectory(directory);
            ProfileOptimization.SetProfileRoot(directory);
            ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"No start-up compile profile ({e.Message})");
        }
    }

    public Runtime Runtime { get; }

    /// <summary>The renderer; exists from <c>onStart</c> on.</summary>
    public NodeRenderer Renderer => _renderer ?? throw new InvalidOperationException("The graphics device is not ready yet");

    public CanvasViewport Viewport { get; private set; } = CanvasViewport.Fit(1280, 720);

    /// <summary>Time of the last drawn frame's input, tick, drawing and buffer swap, in milliseconds.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>The part of <see cref="LastFrameMilliseconds"/> spent in the runtime's tick.</summary>
    public double LastTickMilliseconds { get; private set; }

    /// <summary>Raised after each frame with <see cref="LastFrameMilliseconds"/>.</summary>
    public event Action<double>? FrameMeasured;

    public bool IsFullScreenMode => _graphics.IsFullScreen;

    /// <summary>Switches between a window and borderless full screen.</summary>
    public void ToggleFullScreen()
    {
        if (!_graphics.IsFullScreen)
        {
            _windowedWidth = Window.ClientBounds.Width;
            _windowedHeight = Window.ClientBounds.Height;
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
        }
        _resizing = true;
        try { _graphics.ApplyChanges(); }
        finally { _resizing = false; }
        _renderer?.Invalidate();
        var pp = GraphicsDevice.PresentationParameters;
        Log.Info($"Window {(_graphics.IsFullScreen ? "full screen" : "windowed")} at {pp.BackBufferWidth}x{pp.BackBufferHeight} (client {Window.ClientBounds.Width}x{Window.ClientBounds.Height})");
    }

    protected override void Initialize()
    {
        StartupTrace.Mark("device-ready");
        base.Initialize();
        Window.ClientSizeChanged += OnClientSizeChanged;
    }

    protected override void LoadContent()
    {
        StartupTrace.Mark("load-content");
        _renderer = new NodeRenderer(GraphicsDevice, _textLoading);
        _pointer = new PointerBridge();
        _keyboard = new KeyboardBridge();
        _textInput = TextInputBridge.Attach(Runtime, _textLoading);
        _windowEvents = SdlWindowEvents.TryStart();
        UpdateViewport();
        _clock.Start();
        _onStart?.Invoke(this);
        StartupTrace.Mark("scene-started");
        _renderer.PrefetchPictures(Runtime.Roots);
        _lastTick = _clock.Elapsed;
    }

    private static TextRasterizer? CreateTextRasterizer(string? fontsDirectory)
    {
        var dir = fontsDirectory ?? Path.Combine(AssetStore.FindRoot(), "fonts");
        try
        {
            StartupTrace.Mark("text-load");
            var text = new TextRasterizer(Path.Combine(dir, "Vazirmatn-Regular.ttf"), Path.Combine(dir, "Vazirmatn-Bold.ttf"));
            StartupTrace.Mark("text-fonts-open");
            return text;
        }
        catch (Exception e)
        {
            Log.Error("Text drawing is unavailable; the game runs without text", e);
            return null;
        }
    }

    private static void WarmUpRectangles()
    {
        try
        {
            RoundedRectPainter.Paint(RoundedRectKey.For(new System.Numerics.Vector2(24, 16), 1f, 4f, Color.White,
                Color.Black, Color.Black, 1f, 2f));
        }
        catch (Exception e)
        {
            Log.Warn($"Warming up rectangle drawing failed ({e.Message})");
        }
    }

    private static void WarmUp(TextRasterizer? text)
    {
        if (text == null) return;
        try
        {
            text.Warmup();
            StartupTrace.Mark("text-warm");
        }
        catch (Exception e)
        {
            Log.Error("Warming up text drawing failed", e);
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
        _renderer?.Invalidate();
    }

    private void UpdateViewport()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (Viewport.WindowWidth != pp.BackBufferWidth || Viewport.WindowHeight != pp.BackBufferHeight)
            Viewport = CanvasViewport.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        // A fixed-step loop catching up calls Update several times per drawn frame; the runtime ticks once per frame.
        if (!_tickDue)
        {
            base.Update(gameTime);
            return;
        }
        _tickDue = false;
        _frameStart = Stopwatch.GetTimestamp();
        if (Volatile.Read(ref _quitSignal) != 0)
        {
            Exit();
            return;
        }
        UpdateViewport();

        var now = _clock.Elapsed;
        var dt = (float)Math.Min((now - _lastTick).TotalSeconds, _options.MaxFrameDelta);
        _lastTick = now;

        FeedInput();
        var tickStart = Stopwatch.GetTimestamp();
        Runtime.Tick(Math.Max(0f, dt));
        LastTickMilliseconds = Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds;
        base.Update(gameTime);
        if (_renderer == null) return;
        if (_windowEvents?.TakeChange() == true) _renderer.Invalidate();
        var changed = _renderer.Prepare(Runtime.Roots, Viewport);
        if (changed || _options.DrawUnchangedFrames || now - _lastShown >= RefreshInterval) return;
        // Nothing on screen would change: no drawing and no buffer swap this frame.
        SuppressDraw();
        _tickDue = true;
        SkippedFrames++;
        // A loop without the fixed step would otherwise spin: wait out the rest of a 60th of a second.
        if (!IsFixedTimeStep)
        {
            var rest = TargetElapsedTime - Stopwatch.GetElapsedTime(_frameStart);
            if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        }
    }

    /// <summary>An unchanged frame is still drawn this often, whatever happens to the window meanwhile.</summary>
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(1);

    /// <summary>Frames not drawn because they would have shown what is on screen already.</summary>
    public long SkippedFrames { get; private set; }

    /// <summary>Hands the runtime what the player did since the last frame, before it ticks.</summary>
    private void FeedInput()
    {
        _keyboard?.Poll(Runtime.Keyboard, OnFirstPress);
        _textInput?.Flush(Runtime.TextInput);
        _pointer?.Poll(Runtime.Pointer, Viewport, Window);
    }

    private void OnFirstPress(Engine.Input.Key key)
    {
        if (key == Engine.Input.Key.F11) ToggleFullScreen();
        else if (key == Engine.Input.Key.Escape) Runtime.RequestBack();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_tickDue) _frameStart = Stopwatch.GetTimestamp();
        if (!_firstFrameDrawn) StartupTrace.Mark("first-draw");
        if (_renderer != null)
        {
            // Prepared in Update; a draw without an update before it (the window's first) lists the frame now.
            if (_tickDue) _renderer.Prepare(Runtime.Roots, Viewport);
            _renderer.Render();
        }
        if (!_firstFrameDrawn) StartupTrace.Mark("first-draw-queued");
        base.Draw(gameTime);
        _tickDue = true;
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _lastShown = _clock.Elapsed;
        // The buffer swap is part of the frame: a software renderer does its work there.
        LastFrameMilliseconds = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        FrameMeasured?.Invoke(LastFrameMilliseconds);
        if (_firstFrameDrawn) return;
        _firstFrameDrawn = true;
        var ms = MillisecondsSinceProcessStart();
        if (Environment.GetEnvironmentVariable(FirstFrameVariable) == "1")
        {
            StartupTrace.Print();
            Console.WriteLine(FormattableString.Invariant($"first-frame {ms:F0}"));
        }
        _onFirstFrame?.Invoke(ms);
    }

    public static double MillisecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Runtime.QuitRequested -= Exit;
            foreach (var signal in _signals) signal.Dispose();
            _renderer?.Dispose();
            _renderer = null;
            _pointer?.Dispose();
            _pointer = null;
            _keyboard?.Dispose();
            _keyboard = null;
            _textInput?.Dispose();
            _textInput = null;
            _windowEvents?.Dispose();
            _windowEvents = null;
            if (!_textWarmup.IsCompleted) _textWarmup.Wait();
            if (_textLoading.IsCompletedSuccessfully) _textLoading.Result?.Dispose();
        }
        base.Dispose(disposing);
    }
}
