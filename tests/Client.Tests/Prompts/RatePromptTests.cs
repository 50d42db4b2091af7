/*
 * Simulates successive starts of the client and checks on which of them the rate panel appears.
 * Each start is a new Harness over the same MemoryPreferences, so the "Rate" counter carries over
 * while the scenes and panel are built afresh. The server address is a closed loopback URL, so the
 * prompt has to work with no server answering.
 */
using Engine.Nodes;
using Engine.Services;

namespace Client.Tests.Prompts;

public sealed class RatePromptTests
{
    private static bool Shown(Harness h) => h.Root.Find("RatePanel") is { IsDestroyed: false };

    [Fact]
    public void The_prompt_comes_on_the_third_and_sixth_start_once_each_and_never_after_rating()
    {
        var prefs = new MemoryPreferences();
        var shownAt = new List<int>();
        for (var start = 1; start <= 7; start++)
        {
            using var h = new Harness(prefs: prefs, server: new ServerAddress(WebRequestManager.LoopbackServer.ClosedUrl("")));
            // The counter has already gone up before a scene is loaded: building the harness
            // counts the start, not opening the menu.
            Assert.Equal(start, prefs.GetInt("Rate"));
            h.Load("Menu");
            Assert.False(Shown(h));
            h.Load("Main");
            if (!Shown(h)) continue;
            shownAt.Add(start);
            // Back to the main menu in the same run: not again.
            h.Load("Menu");
            h.Load("Main");
            Assert.False(Shown(h));
        }
        Assert.Equal([3, 6], shownAt);
    }

    [Fact]
    public void Rating_opens_the_stores_comment_page_and_stores_15_closing_changes_nothing()
    {
        var prefs = new MemoryPreferences();
        // Seeding 2 makes the next harness the third start, which shows the panel; seeding 5 below
        // does the same for the sixth.
        prefs.SetInt("Rate", 2);
        using (var h = new Harness(prefs: prefs, server: new ServerAddress(WebRequestManager.LoopbackServer.ClosedUrl(""))))
        {
            h.Load("Main");
            h.Advance(1.2);
            h.Tap(h.Find("RatePanel").Find("Close")!);
            h.Advance(1.2);
            Assert.False(Shown(h));
            Assert.Equal(3, prefs.GetInt("Rate"));
        }

        prefs.SetInt("Rate", 5);
        using (var h = new Harness(prefs: prefs, server: new ServerAddress(WebRequestManager.LoopbackServer.ClosedUrl(""))))
        {
            h.Load("Main");
            h.Advance(1.2);
            h.Tap(h.Find("RateButton"));
            Assert.Equal([Rate.Modal.MyketUri], h.Uris.Opened);
            // Rating lifts the counter from 6 to 15, past both prompting starts, so the starts
            // below count on from 16 without a panel.
            Assert.Equal(15, prefs.GetInt("Rate"));
            Assert.True(Shown(h));
        }

        for (var start = 16; start <= 18; start++)
        {
            using var h = new Harness(prefs: prefs, server: new ServerAddress(WebRequestManager.LoopbackServer.ClosedUrl("")));
            h.Load("Main");
            Assert.False(Shown(h));
            Assert.Equal(start, prefs.GetInt("Rate"));
        }
    }
}
