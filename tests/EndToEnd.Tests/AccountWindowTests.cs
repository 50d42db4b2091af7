using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>Runs alone, after the others: its typing and its server would slow the timed window tests beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Account window, alone";
}

[Collection(AloneCollection.Name)]
public class AccountWindowTests
{
    private static string ShotPath(string name) => VirtualDisplay.ShotPath(name);

    /// <summary>Share of pixels that differ between two shots inside a rectangle (screen pixels, top-left origin).</summary>
    private static double Changed(Screenshot a, Screenshot b, int x0, int y0, int x1, int y1)
    {
        var changed = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) changed++;
        }
        return changed / (double)((x1 - x0) * (y1 - y0));
    }

    [Fact]
    public async Task A_guest_signs_up_by_typing_sees_the_new_name_and_scrolls_the_league()
    {
        using var display = VirtualDisplay.TryStart(out var reason);
        if (display == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", reason);
            return;
        }
        display.StartGame();
        display.WaitForMainMenu();
        Match server = Match.Empty;
        display.WaitFor(() => (server = Regex.Match(display.GameOutput, @"Embedded game server: (http://127\.0\.0\.1:\d+/)")).Success,
            30, "the embedded server");
        // Other players, so the league list is longer than its panel.
        using (var http = new HttpClient { BaseAddress = new Uri(server.Groups[1].Value) })
            for (var i = 0; i < 12; i++)
                Assert.True((await http.PostAsync($"GuestsCreator?deviceId=e2e-other-{i}", new StringContent(""))).IsSuccessStatusCode);

        // The lobby (once the menu's buttons have slid in): a guest account on the first visit.
        Thread.Sleep(1500);
        display.Click(640, 720 - 310);
        display.WaitFor(() => display.GameOutput.Contains("Scene \"OnlieGame\" loaded"), 20, "the lobby");
        display.WaitFor(() => display.StoredInt("id") != 0, 30, "the guest account");
        var guest = display.StoredInt("id");
        Thread.Sleep(1500);
        display.Capture(ShotPath("lobby"));

        // Login button, sign-up tab, then the four fields by typing, Tab between them and Enter to send.
        display.Click(280, 720 - 460);
        Thread.Sleep(1300);
        display.Click(640, 720 - 550);
        Thread.Sleep(300);
        display.Click(640, 720 - 445);
        display.Type("sara@example.ir");
        display.Key("Tab");
        var persian = VirtualDisplay.CanSwitchLayout;
        if (persian) display.Type("سارا", "ir");
        display.Type(persian ? " Sara" : "Sara");
        display.Key("Tab");
        display.Type("secret-1");
        display.Key("Tab");
        display.Type("secret-1");
        display.Capture(ShotPath("signup"));
        display.Key("Return");

        var name = persian ? "سارا Sara" : "Sara";
        display.WaitFor(() => display.StoredString("username") == name, 20, "the new name on the profile");
        Assert.Equal(guest, display.StoredInt("id"));
        Thread.Sleep(1500);
        display.Capture(ShotPath("signed-up"));

        // The league panel, its list dragged and wheeled; rows never show outside the list.
        display.Click(895, 720 - 380);
        Thread.Sleep(2500);
        var opened = display.Capture(ShotPath("league"));
        display.Drag(640, 450, 640, 250);
        Thread.Sleep(500);
        var dragged = display.Capture(ShotPath("league-dragged"));
        Assert.True(Changed(opened, dragged, 240, 170, 1040, 540) > 0.02, "dragging moves the rows");
        display.Wheel(640, 350, 3);
        Thread.Sleep(500);
        var wheeled = display.Capture(ShotPath("league-wheeled"));
        Assert.True(Changed(dragged, wheeled, 240, 170, 1040, 540) > 0.02, "the wheel moves the rows");
        // Between the list and the player's own row, and above the list, nothing moved.
        Assert.True(Changed(opened, dragged, 240, 549, 1040, 564) < 0.01, "no row shows below the list");
        Assert.True(Changed(opened, wheeled, 240, 150, 1040, 162) < 0.01, "no row shows above the list");

        Assert.True(display.GameRunning, "the game is still running:\n" + display.GameOutput);
        Assert.DoesNotContain(" ERROR ", display.GameOutput);
    }
}
