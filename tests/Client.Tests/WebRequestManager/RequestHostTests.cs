/*
 * Tests how HTTP requests live across frames and how their configuration is loaded. A request
 * started with Http.Get finishes in the background, but its callback runs only when the runtime is
 * ticked, so tests tick or settle before checking results. xUnit builds a new instance, and so a
 * new HttpTestBed with its loopback server, for each test and disposes it afterwards. The
 * configuration tests load HttpConfig from the shipped assets or from a throwaway asset folder
 * written by AssetsWith.
 */
using Engine.Assets;
using Engine.Nodes;
using WebRequestManager.Scripts;

namespace Client.Tests.WebRequestManager;

public sealed class RequestHostTests : IDisposable
{
    private readonly HttpTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_host_is_one_root_named_Http_and_callbacks_wait_for_a_frame()
    {
        var host = Assert.Single(_bed.Runtime.Roots, r => r.Name == RequestBehaviour.NodeName);
        Assert.Same(Http.RequestBehaviour, host.GetComponent<RequestBehaviour>());

        var done = false;
        Http.Get(_bed.Url("plain"), _ => { _bed.CheckMainThread(); done = true; }, null);
        // Wait for the transfer without ticking: it finishes in the background, and its callback waits for a frame.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Http.RequestBehaviour.Waiting == 0 && clock.Elapsed.TotalSeconds < 10) Thread.Yield();
        // The loop above also ends after ten seconds, so this check tells a finished transfer from
        // a time-out.
        Assert.Equal(1, Http.RequestBehaviour.Waiting);
        Assert.False(done);

        _bed.Tick();
        Assert.True(done);
        Assert.Equal(0, Http.RequestBehaviour.Pending);
    }

    [Fact]
    public void A_callback_for_a_screen_that_has_closed_runs_without_breaking_the_frame()
    {
        var screen = _bed.Runtime.AddRoot(new Node("Profile"));
        var label = screen.AddChild("Cups");
        // Stays null only if RequireRuntime throws before the assignment in the callback; the
        // logged error below shows that the callback did run.
        string? shown = null;
        Http.Get(_bed.Url("text"), r =>
        {
            // What a screen's callback does: reach for its runtime, which a closed screen no longer has.
            label.RequireRuntime();
            shown = r.Text;
        }, null);
        // The screen goes before any tick, so the callback is still waiting when its label loses
        // the runtime.
        _bed.Runtime.RemoveRoot(screen);

        _bed.Settle();
        _bed.Tick();

        Assert.Null(shown);
        Assert.Contains(_bed.Errors, l => l.Contains("callback") && l.Contains("/text"));
        Assert.Contains(_bed.Runtime.Roots, r => r.Name == RequestBehaviour.NodeName);
    }

    [Fact]
    public void Pending_requests_survive_a_scene_change()
    {
        // The bed only lends its server here: frames are ticked on the harness's own runtime, and
        // the reply must arrive through it.
        using var game = new Harness();
        game.Load("Main");
        string? text = null;
        Http.Get(_bed.Url("text"), r => text = r.Text, null);

        game.Load("Menu");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (text == null && clock.Elapsed.TotalSeconds < 15) game.Runtime.Tick(1f / 60f);

        Assert.Equal("Menu", game.Scenes.CurrentName);
        Assert.Equal(LoopbackServer.PersianText, text);
    }

    [Fact]
    public void A_new_request_manager_replaces_the_host_and_starts_with_no_defaults()
    {
        var ran = false;
        Http.AddDefaultComplete(_ => ran = true);
        Http.AddDefaultHeader("X-Old", "1");
        // Kept before the switch, because Http.RequestBehaviour points to the new host afterwards.
        var oldHost = Http.RequestBehaviour;

        _bed.Use(new HttpConfig());
        Http.Get(_bed.Url("plain"), null, null);
        _bed.Settle();

        Assert.True(oldHost.IsDestroyed);
        Assert.Single(_bed.Runtime.Roots, r => r.Name == RequestBehaviour.NodeName);
        Assert.False(ran);
        // Assert.Single also proves that exactly one request reached the server, then hands it
        // over for the header check.
        Assert.Null(Assert.Single(_bed.Server.Seen).Header("X-Old"));
    }

    [Fact]
    public void The_shipped_configuration_has_a_ten_second_time_out_and_sendable_headers()
    {
        var assets = new AssetStore(AssetStore.FindRoot());
        // Reads the file without HttpConfig.Load's filtering, so equal header lists below mean
        // that no shipped header was dropped.
        var raw = assets.LoadJson(HttpConfig.AssetPath, () => new HttpConfig { Timout = -1 });

        var config = HttpConfig.Load(assets);

        Assert.Equal(10, config.Timout);
        Assert.Equal(raw.Headers.Select(h => (h.Key, h.Value)), config.Headers.Select(h => (h.Key, h.Value)));
    }

    /// <summary>
    /// Null means no file at all. Zero, negative and unreadable settings give 10, while 100000 is
    /// cut to the ceiling of 3600 rather than replaced by the default.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]
    [InlineData("{\"Timout\": 3}", 3)]
    [InlineData("{\"Timout\": 0}", 10)]
    [InlineData("{\"Timout\": -5}", 10)]
    [InlineData("{\"Timout\": 100000}", 3600)]
    [InlineData("{\"Headers\": null}", 10)]
    [InlineData("not json", 10)]
    public void The_time_out_falls_back_to_ten_seconds_when_the_file_gives_none_that_works(string? file, int expected)
    {
        var assets = AssetsWith(file);

        var config = HttpConfig.Load(assets);

        Assert.Equal(expected, config.Timout);
    }

    [Fact]
    public void Configured_headers_that_could_never_be_sent_are_dropped_and_the_rest_are_sent_in_order()
    {
        // Three of the five entries must go: "Bad Name" has a space in its key, the X-Split value
        // holds a line break once the JSON is parsed, and "x-app" repeats X-App when case is
        // ignored. The first of the duplicates wins, so "hokm" is sent and "again" is not.
        var assets = AssetsWith("""
            { "Headers": [
                { "Key": "X-App", "Value": "hokm" },
                { "Key": "Bad Name", "Value": "1" },
                { "Key": "X-Split", "Value": "a\r\nX-Evil: 1" },
                { "Key": "x-app", "Value": "again" },
                { "Key": "X-Lang", "Value": "fa" }
              ], "Timout": 5 }
            """);

        _bed.Use(assets);
        Http.Get(_bed.Url("plain"), null, null);
        _bed.Settle();

        Assert.Equal(["X-App", "X-Lang"], Http.Config.Headers.Select(h => h.Key));
        var seen = Assert.Single(_bed.Server.Seen);
        // Header ignores case and throws on two matches, so this would also fail if the duplicate
        // had been sent.
        Assert.Equal("hokm", seen.Header("X-App"));
        Assert.Equal("fa", seen.Header("X-Lang"));
        Assert.Null(seen.Header("X-Evil"));
        // One logged line for each dropped header.
        Assert.Equal(3, _bed.Errors.Count(l => l.Contains(HttpConfig.ResourceName)));
    }

    /// <summary>
    /// Builds an asset store in a fresh folder under the bed's root; the GUID keeps calls apart. A
    /// null file leaves the data folder empty, which is the missing-file case. The folder is
    /// created first because File.WriteAllText does not create directories.
    /// </summary>
    private AssetStore AssetsWith(string? file)
    {
        var root = Path.Combine(_bed.AssetsRoot, "assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        if (file != null) File.WriteAllText(Path.Combine(root, HttpConfig.AssetPath), file);
        return new AssetStore(root);
    }
}
