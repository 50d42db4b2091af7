/*
 * Checks the update prompt from version comparison up to the panel on screen. Most tests start a
 * Harness with a chosen running version against a local server, load a scene, which sets off the
 * version request, then tick the runtime until the reply is handled and look for "UpdatePanel"
 * among the runtime's roots. Preferences are passed from one harness to the next where a
 * compulsory update has to be remembered between starts. Transfers run in real time while the
 * runtime only moves when ticked, so the order load, settle, assert matters.
 */
using Client.Tests.Accounts;
using Client.Tests.WebRequestManager;
using Engine.Nodes;
using Engine.Services;
using Microsoft.Extensions.DependencyInjection;
using Update;

namespace Client.Tests.Prompts;

public sealed class UpdatePromptTests
{
    [Theory]
    [InlineData("1.2.0", "1.2.0", false)]
    [InlineData("1.2.0", "1.3.0", true)]
    [InlineData("1.2.0", "1.10.0", true)]
    // Compared part by part in order: an older major version is never newer, whatever follows.
    [InlineData("2.0.0", "1.5.0", false)]
    [InlineData("2.0.0", "2.0.1", true)]
    // A missing part counts as 0.
    [InlineData("1.2", "1.2.1", true)]
    [InlineData("1.2", "1.1.1", false)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.2.1", "1.2", false)]
    public void Versions_compare_part_by_part(string running, string server, bool newer) =>
        Assert.Equal(newer, Checker.IsNewer(server, running));

    /// <summary>
    /// Each of these must end in a FormatException, whatever makes the part unreadable: a letter, a
    /// leading space, digits of another script, or a size beyond int (99999999999 against
    /// 2147483647), which must not surface as an OverflowException.
    /// </summary>
    [Theory]
    [InlineData("1.x")]
    [InlineData("")]
    [InlineData("1..2")]
    [InlineData(" 1.3")]
    [InlineData("1.3-beta")]
    [InlineData("۱.۳")]
    [InlineData("99999999999.0")]
    public void A_part_that_is_not_a_number_is_unreadable(string server) =>
        Assert.Throws<FormatException>(() => Checker.IsNewer(server, "1.2.0"));

    /// <summary>
    /// Registers the running version through the extra services, so a test can pretend to be any
    /// release. A null baseUrl passes no address to the harness at all.
    /// </summary>
    private static Harness Start(string? baseUrl, IPreferences prefs, string running = "1.2.0") =>
        new(prefs: prefs, server: baseUrl == null ? null : new ServerAddress(baseUrl),
            extra: s => s.AddSingleton(new AppVersion(running)));

    /// <summary>
    /// Looks among the runtime's roots, not below the scene's root, because the panel has to
    /// outlive a scene change. Destroyed nodes are skipped, so a closed panel counts as absent.
    /// </summary>
    private static Node? Panel(Harness h) => h.Runtime.Roots.FirstOrDefault(r => r.Name == "UpdatePanel" && !r.IsDestroyed);

    /// <summary>Ticks until the condition holds, within a real-time limit (the transfers are real I/O).</summary>
    internal static void RunUntil(Harness h, Func<bool> condition, string what)
    {
        // The limit is measured on the wall clock because the ticks only advance simulated time.
        // The condition is tested before the first tick, so one that already holds costs nothing,
        // and the short sleep gives the transfer threads time to run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 20) throw new TimeoutException($"Timed out waiting for {what}");
            h.Runtime.Tick(1f / 60f);
            Thread.Sleep(1);
        }
    }

    private static void Settle(Harness h)
    {
        // With nothing pending this wait ends at once, so a scene must be loaded before settling.
        // The 1.2 simulated seconds afterwards let the runtime act on the reply.
        RunUntil(h, () => global::WebRequestManager.Scripts.Http.RequestBehaviour.Pending == 0, "the version reply");
        h.Advance(1.2);
    }

    [Theory]
    // Server version, compulsory, panel expected, close button expected, "ForceUpdate" afterwards (null: as seeded).
    [InlineData("1.2.0", false, false, false, "")]
    [InlineData("1.2.0", true, false, false, "")]
    [InlineData("1.3.0", false, true, true, null)]
    [InlineData("1.3.0", true, true, false, "reply")]
    [InlineData("1.1.9", true, false, false, "")]
    [InlineData("1.x", true, false, false, null)]
    public async Task The_check_opens_the_panel_only_for_a_newer_version(string latest, bool force, bool panel, bool close,
        string? stored)
    {
        await using var server = await GameServer.StartAsync(o =>
        {
            o.LatestVersion = latest;
            o.LatestVersionIsForce = force;
            o.LatestVersionDescription = "نسخه ۱٫۳ با میز تازه";
        });
        var prefs = new MemoryPreferences();
        // A marker value tells three outcomes apart: still "seeded" means the key was not touched,
        // an empty string means it was cleared, and anything else means the reply was stored.
        prefs.SetString(Checker.ForceUpdateKey, "seeded");
        using var h = Start(server.BaseUrl, prefs);
        h.Load("Main");
        Settle(h);

        var shown = Panel(h);
        Assert.Equal(panel, shown != null);
        if (shown != null)
        {
            // The button exists in both cases; a compulsory update only deactivates it, so the
            // test reads ActiveSelf instead of checking for null.
            Assert.Equal(close, shown.Find("Close")!.ActiveSelf);
            Assert.Equal("نسخه ۱٫۳ با میز تازه", shown.Find("Description")!.GetComponent<Text>()!.Value);
        }
        var after = prefs.GetString(Checker.ForceUpdateKey);
        if (stored == null) Assert.Equal("seeded", after);
        else if (stored == "reply") Assert.Contains("\"1.3.0\"", after);
        else Assert.Equal(stored, after);
    }

    [Fact]
    public async Task A_compulsory_update_returns_on_a_start_without_the_server_and_survives_scene_changes()
    {
        var prefs = new MemoryPreferences();
        await using (var server = await GameServer.StartAsync(o =>
        {
            o.LatestVersion = "1.3.0";
            o.LatestVersionIsForce = true;
        }))
        {
            // Both the harness and the server are disposed at the end of this block, so the
            // preferences are what the next start has to go on.
            using var first = Start(server.BaseUrl, prefs);
            first.Load("Main");
            Settle(first);
            Assert.NotNull(Panel(first));
        }

        // No server answers at this address, so the panel can only come from the reply stored by
        // the first start.
        using var offline = Start(LoopbackServer.ClosedUrl(""), prefs);
        offline.Load("Main");
        Settle(offline);
        var panel = Panel(offline);
        Assert.NotNull(panel);
        Assert.False(panel.Find("Close")!.ActiveSelf);

        // Escape leaves it; so does a scene change.
        offline.Runtime.RequestBack();
        offline.Load("Menu");
        offline.Advance(1.2);
        // Same, not just NotNull: the very node must survive, not be destroyed and built again for
        // the new scene.
        Assert.Same(panel, Panel(offline));

        offline.Tap(panel.Find("UpdateButton")!);
        offline.Tap(panel.Find("BazaarButton")!);
        Assert.Equal([Update.Modal.MyketUri, Update.Modal.BazaarUri], offline.Uris.Opened);
        Assert.Same(panel, Panel(offline));

        // Once the server no longer announces a newer version the record goes.
        await using var current = await GameServer.StartAsync(o => o.LatestVersion = "1.2.0");
        using var updated = Start(current.BaseUrl, prefs);
        updated.Load("Main");
        Settle(updated);
        // Server and client are both at 1.2.0 now, so the stored 1.3.0 reply must neither reopen
        // the panel nor stay in the preferences.
        Assert.Null(Panel(updated));
        Assert.Equal("", prefs.GetString(Checker.ForceUpdateKey));
    }

    [Fact]
    public void An_optional_update_closes_and_an_unreadable_reply_is_logged_and_asked_for_once()
    {
        using var loopback = new LoopbackServer();
        var prefs = new MemoryPreferences();
        using (var h = Start(loopback.BaseUrl, prefs))
        {
            h.Load("Main");
            Settle(h);
            h.Load("Menu");
            Settle(h);
            Assert.Null(Panel(h));
            Assert.Contains(h.Errors, l => l.Contains("latest-version reply is not readable"));
            // Two scenes were loaded, yet one request was seen: a failed reading is not retried on
            // the next scene load.
            Assert.Single(loopback.Seen, r => r.PathAndQuery == "/GetLastVersion");
        }

        var checker = new Harness(prefs: prefs, extra: s => s.AddSingleton(new AppVersion("1.2.0")));
        using (checker)
        {
            var factory = checker.App.Services.GetRequiredService<Update.Modal.Factory>();
            // Builds the panel straight from the factory, without a version request, so only its
            // closing is under test. The data sets no compulsory flag, which is why the back
            // request may close it.
            var modal = factory.Create(new VersionData { version = "1.3.0", description = "تازه" });
            checker.Advance(1.2);
            checker.Runtime.RequestBack();
            checker.Advance(1.2);
            Assert.True(modal.IsDestroyed);
            Assert.Null(Panel(checker));
        }
    }

    [Fact]
    public async Task The_check_waits_for_the_game_servers_address()
    {
        await using var server = await GameServer.StartAsync(o => o.LatestVersion = "1.3.0");
        // An address without a value yet: three simulated seconds must pass with neither a panel
        // nor a logged version error, and setting the address later must be enough to start the
        // check without another scene load.
        var address = new ServerAddress();
        using var h = new Harness(server: address, extra: s => s.AddSingleton(new AppVersion("1.2.0")));
        h.Load("Main");
        h.Advance(3);
        Assert.Null(Panel(h));
        Assert.DoesNotContain(h.Errors, l => l.Contains("version"));

        address.Set(server.BaseUrl);
        RunUntil(h, () => Panel(h) != null, "the update panel");
    }
}
