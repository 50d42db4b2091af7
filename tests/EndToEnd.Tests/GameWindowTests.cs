namespace EndToEnd.Tests;

/// <summary>The real executable in a virtual display, played with X pointer events.</summary>
public class GameWindowTests
{
    private static string ShotPath(string name) => VirtualDisplay.ShotPath(name);

    /// <summary>The game starts its own server on loopback unless one is configured; it answers the lobby's first calls.</summary>
    private static void AssertEmbeddedServerAnswers(string output)
    {
        var match = System.Text.RegularExpressions.Regex.Match(output, @"Embedded game server: (http://127\.0\.0\.1:\d+/)");
        Assert.True(match.Success, "the embedded server's address is logged:\n" + output);
        using var http = new HttpClient { BaseAddress = new Uri(match.Groups[1].Value), Timeout = TimeSpan.FromSeconds(10) };
        foreach (var path in new[] { "GetLastVersion", "Setting/GetSetting", "GetServerIP", "GetCup" })
        {
            var reply = http.GetAsync(path).GetAwaiter().GetResult();
            Assert.True(reply.IsSuccessStatusCode, $"{path}: {(int)reply.StatusCode}");
        }
    }

    [Fact]
    public void From_the_main_menu_to_a_dealt_table_with_the_mouse()
    {
        using var display = VirtualDisplay.TryStart(out var reason);
        if (display == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", reason);
            return;
        }
        display.OpenFreeTable();
        AssertEmbeddedServerAnswers(display.GameOutput);

        // If the local player is the hakem the hokm panel opens: choose the first suit.
        Thread.Sleep(3500);
        display.Click(915, 720 - 410);
        Thread.Sleep(4500);
        var table = display.Capture(ShotPath("table"));
        Assert.True(table.Share(400, 300, 880, 420, Screenshot.Felt) > 0.3, "the felt shows at the table centre");
        Assert.True(table.Share(320, 560, 960, 720, Screenshot.CardFaceLitOrDimmed) > 0.15, "the local hand shows face up at the bottom");

        // Pick a card up from the hand and drop it on the centre.
        display.Drag(660, 720 - 150, 640, 720 - 380);
        Thread.Sleep(2500);
        display.Capture(ShotPath("played"));
        Assert.True(display.GameRunning, "the game is still running:\n" + display.GameOutput);
        Assert.DoesNotContain(" ERROR ", display.GameOutput);
    }
}

public class WholeGameWindowTests
{
    private static string ShotPath(string name) => VirtualDisplay.ShotPath(name);

    [Fact]
    public void A_whole_game_ends_on_its_panel_the_video_doubles_the_reward_and_the_balance_survives_a_restart()
    {
        using var display = VirtualDisplay.TryStart(out var reason);
        if (display == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", reason);
            return;
        }
        // The local seat plays itself, so the game runs to its end without a scripted hand.
        display.OpenFreeTable("--Table:AutoPlay", "true", "--Ads:VideoSeconds", "1");
        display.WaitFor(() => display.GameOutput.Contains("level_end"), 180, "the end of the game");
        Thread.Sleep(1500);
        display.Capture(ShotPath("end"));
        var won = display.GameOutput.Contains("success=1");
        var expected = 100;
        if (won)
        {
            expected += 20;
            Assert.Equal(expected, display.StoredCoins());
            display.Click(640, 720 - 250);
            Thread.Sleep(900);
            display.Capture(ShotPath("video"));
            display.WaitFor(() => display.GameOutput.Contains("ad_impression"), 20, "the video's reward");
            Thread.Sleep(1200);
            expected += 20;
            Assert.Equal(expected, display.StoredCoins());
            display.Capture(ShotPath("rewarded"));
            // Back to the menu, left of play again; the panel has closed the video button's gap.
            display.Click(495, 720 - 212);
        }
        else
        {
            Assert.Equal(expected, display.StoredCoins());
            display.Click(495, 720 - 245);
        }
        display.WaitFor(() => display.GameOutput.Contains("Scene \"Menu\" loaded"), 20, "the way back to the menu");
        Assert.DoesNotContain(" ERROR ", display.GameOutput);

        display.StopGame();
        display.StartGame();
        display.WaitFor(() => display.GameOutput.Contains("Scene \"Main\" loaded"), 60, "the main menu after a restart");
        Thread.Sleep(1500);
        display.Capture(ShotPath("restarted"));
        Assert.Equal(expected, display.StoredCoins());
        Assert.DoesNotContain(" ERROR ", display.GameOutput);
    }
}
