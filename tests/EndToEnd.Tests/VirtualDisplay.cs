using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>A private X display with the game running in it, driven by real X pointer events.</summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Process _xvfb;
    private Process? _game;
    private readonly string _display;

    private VirtualDisplay(Process xvfb, string display, string dataDir)
    {
        _xvfb = xvfb;
        _display = display;
        DataDir = dataDir;
    }

    public string DataDir { get; }
    public string GameOutput => _gameOutput.ToString();
    private readonly System.Text.StringBuilder _gameOutput = new();

    /// <summary>Null (with the reason) when this machine has no Xvfb or xdotool.</summary>
    public static VirtualDisplay? TryStart(out string reason)
    {
        foreach (var tool in new[] { "Xvfb", "xdotool", "import" })
        {
            if (!OnPath(tool))
            {
                reason = $"{tool} is not installed (apt-get install -y xvfb xdotool imagemagick)";
                return null;
            }
        }
        // Xvfb picks a free display number itself and writes it to its standard output: tests running beside
        // each other (or other programs' displays) never share a display.
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {Width}x{Height}x24 -nolisten tcp")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            try { xvfb.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        var dataDir = Directory.CreateTempSubdirectory("hokm-e2e-").FullName;
        var display = new VirtualDisplay(xvfb, $":{number}", dataDir);
        display.WaitFor(() => display.Run("xdotool", "getdisplaygeometry").ExitCode == 0, 30, "the virtual display");
        reason = "";
        return display;
    }

    public void StartGame(params string[] settings)
    {
        var dll = FindGame();
        // A test run started as a background job without job control has SIGINT and SIGQUIT ignored, and children
        // inherit that (the runtime then leaves them ignored); env resets them as a terminal or desktop would,
        // and execs, so the process is the game itself.
        var info = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add("--default-signal=INT,QUIT");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(dll);
        foreach (var s in settings) info.ArgumentList.Add(s);
        info.Environment["DISPLAY"] = _display;
        info.Environment["HOKM_DATA_DIR"] = DataDir;
        info.Environment["ALSOFT_DRIVERS"] = "null";
        _game = Process.Start(info)!;
        _game.OutputDataReceived += (_, e) => { lock (_gameOutput) _gameOutput.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { lock (_gameOutput) _gameOutput.AppendLine(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    public bool GameRunning => _game is { HasExited: false };

    /// <summary>Whether the game has a handler for the signal (read from /proc; false where there is none).</summary>
    public bool CatchesSignal(int signal)
    {
        try
        {
            var line = File.ReadLines($"/proc/{Game.Id}/status").FirstOrDefault(l => l.StartsWith("SigCgt:"));
            return line != null && (Convert.ToUInt64(line["SigCgt:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        }
        catch (IOException) { return false; }
    }

    /// <summary>The game's process, while it runs.</summary>
    public System.Diagnostics.Process Game => _game ?? throw new InvalidOperationException("the game is not started");

    /// <summary>Presses and releases a key at once (far quicker than a frame), as xdotool names it.</summary>
    public void Key(string name) => Xdo($"key --delay 0 {name}");

    /// <summary>Sends the game's window what a window manager's close button sends.</summary>
    public void CloseWindow()
    {
        var found = Run("xdotool", $"search --pid {Game.Id}");
        var window = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(long.Parse).First();
        X11Close.SendDeleteWindow(_display, window);
    }

    /// <summary>Waits for the main menu's first frame, and for its opening animation to settle.</summary>
    public void WaitForMainMenu()
    {
        WaitFor(() => GameOutput.Contains("Scene \"Main\" loaded"), 60, "the main menu");
        WaitFor(() => Capture().Share(0, 0, Width, Height, p => p.R + p.G + p.B > 60) > 0.5, 30, "the first frame");
        WaitUntilStill();
    }

    /// <summary>Waits until two screenshots a quarter of a second apart are the same (nothing moving).</summary>
    public void WaitUntilStill(double seconds = 30)
    {
        var before = Capture().Bytes;
        WaitFor(() =>
        {
            Thread.Sleep(250);
            var now = Capture().Bytes;
            var still = now.AsSpan().SequenceEqual(before);
            before = now;
            return still;
        }, seconds, "the screen to come to rest");
    }

    /// <summary>Starts the game and clicks through the main menu's offline button to the free entry's table.</summary>
    public void OpenFreeTable(params string[] settings)
    {
        StartGame(settings);
        WaitForMainMenu();
        Thread.Sleep(1500);
        Capture(ShotPath("main"));
        // Canvas y grows upwards; the screen's downwards.
        Click(640, Height - 410);
        WaitFor(() => GameOutput.Contains("Scene \"Menu\" loaded"), 20, "the offline menu");
        Thread.Sleep(800);
        Capture(ShotPath("menu"));
        Click(640, Height - 135);
        WaitFor(() => GameOutput.Contains("Scene \"OfflineGame\" loaded"), 20, "the table");
    }

    public static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), $"hokm-e2e-{name}.png");

    public void StopGame()
    {
        if (_game is { HasExited: false })
        {
            _game.Kill(true);
            _game.WaitForExit(5000);
        }
        lock (_gameOutput) _gameOutput.Clear();
    }

    /// <summary>Stored preferences as a fresh install would have them, plus the given values.</summary>
    public void SeedPreferences(string json) => File.WriteAllText(Path.Combine(DataDir, "prefs.json"), json);

    public int StoredInt(string key, int fallback = 0)
    {
        var prefs = Path.Combine(DataDir, "prefs.json");
        if (!File.Exists(prefs)) return fallback;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.TryGetProperty(key, out var c) ? c.GetInt32() : fallback;
    }

    public string? StoredString(string key)
    {
        var prefs = Path.Combine(DataDir, "prefs.json");
        if (!File.Exists(prefs)) return null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.TryGetProperty(key, out var c) ? c.GetString() : null;
    }

    /// <summary>Whether X keyboard layouts can be switched here (setxkbmap is installed).</summary>
    public static bool CanSwitchLayout => OnPath("setxkbmap");

    /// <summary>
    /// Types <paramref name="text"/> as real key presses on the X keyboard layout named <paramref name="layout"/>
    /// (e.g. "ir" for Persian), so the game receives the text as that keyboard delivers it; the layout is "us" again after.
    /// </summary>
    public void Type(string text, string layout = "us")
    {
        if (layout != "us") RunArgs("setxkbmap", layout);
        try
        {
            var r = RunArgs("xdotool", "type", "--delay", "60", text);
            if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool type: {r.Output}");
        }
        finally
        {
            if (layout != "us") RunArgs("setxkbmap", "us");
        }
    }

    /// <summary>Turns the mouse wheel over a point: positive notches away from the player.</summary>
    public void Wheel(int x, int y, int notches) =>
        Xdo($"mousemove {x} {y} click --repeat {Math.Abs(notches)} --delay 80 {(notches > 0 ? 4 : 5)}");

    public int StoredCoins()
    {
        var prefs = Path.Combine(DataDir, "prefs.json");
        if (!File.Exists(prefs)) return 100;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.TryGetProperty("Coin", out var c) ? c.GetInt32() : 100;
    }

    public void Click(int x, int y) => Xdo($"mousemove {x} {y} click 1");

    public void Drag(int x1, int y1, int x2, int y2)
    {
        Xdo($"mousemove {x1} {y1} mousedown 1");
        Thread.Sleep(60);
        for (var i = 1; i <= 10; i++)
        {
            Xdo($"mousemove {x1 + (x2 - x1) * i / 10} {y1 + (y2 - y1) * i / 10}");
            Thread.Sleep(30);
        }
        Xdo("mouseup 1");
    }

    /// <summary>The screen as RGB bytes, row by row from the top.</summary>
    public Screenshot Capture(string? savePng = null)
    {
        var raw = Path.Combine(DataDir, "shot.rgb");
        var r = Run("import", $"-window root -depth 8 rgb:{raw}");
        if (r.ExitCode != 0) throw new InvalidOperationException("screenshot failed: " + r.Output);
        if (savePng != null) Run("import", $"-window root {savePng}");
        return new Screenshot(File.ReadAllBytes(raw), Width, Height);
    }

    public void WaitFor(Func<bool> condition, double seconds, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException($"Timed out waiting for {what}. Game output:\n{GameOutput}");
            Thread.Sleep(200);
        }
    }

    private void Xdo(string args)
    {
        var r = Run("xdotool", args);
        if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool {args}: {r.Output}");
    }

    private (int ExitCode, string Output) RunArgs(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private (int ExitCode, string Output) Run(string file, string args)
    {
        var info = new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static string FindGame()
    {
        // tests/EndToEnd.Tests/bin/<Configuration>/net10.0 -> src/Hokm/bin/<Configuration>/net10.0/Hokm.dll
        var bin = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = bin.Parent!.Name;
        for (var d = bin; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Hokm", "bin", configuration, "net10.0", "Hokm.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("Hokm.dll not found; build src/Hokm first");
    }

    public void Dispose()
    {
        try { if (_game is { HasExited: false }) { _game.Kill(true); _game.WaitForExit(5000); } } catch (InvalidOperationException) { }
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

public sealed class Screenshot(byte[] rgb, int width, int height)
{
    public byte[] Bytes => rgb;
    public int Width => width;
    public int Height => height;

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>Share of the pixels in a rectangle (top-left origin) that satisfy the test.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var hits = 0;
        var total = 0;
        for (var y = y0; y < y1; y += 2)
        for (var x = x0; x < x1; x += 2)
        {
            total++;
            if (test(Pixel(x, y))) hits++;
        }
        return total == 0 ? 0 : hits / (double)total;
    }

    public static bool CardFace((byte R, byte G, byte B) p) => p.R > 225 && p.G > 220 && p.B > 205;

    /// <summary>A card face, lit or dimmed (unplayable cards are darkened on the player's turn): light and grey.</summary>
    public static bool CardFaceLitOrDimmed((byte R, byte G, byte B) p) =>
        p.R > 70 && Math.Abs(p.R - p.G) < 14 && p.R - p.B is > -6 and < 30;
    public static bool Felt((byte R, byte G, byte B) p) => p.G > p.R + 15 && p.G > p.B && p.G > 50;
}
