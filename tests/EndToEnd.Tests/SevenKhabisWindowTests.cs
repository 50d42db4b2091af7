using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>Seven Khabis in the real window: opened from the main menu, played with the mouse, then played to its end by itself.</summary>
public class SevenKhabisWindowTests
{
    private const int H = VirtualDisplay.Height;

    private static int Count(VirtualDisplay display, string text) => Regex.Matches(display.GameOutput, Regex.Escape(text)).Count;

    /// <summary>From the main menu's "هفت خبیث" button to the dealt table.</summary>
    private static void OpenFromTheMainMenu(VirtualDisplay display, params string[] settings)
    {
        display.StartGame(settings);
        display.WaitFor(() => display.GameOutput.Contains("Scene \"Main\" loaded"), 60, "the main menu");
        display.WaitFor(() => display.Capture().Share(0, 0, VirtualDisplay.Width, H, p => p.R + p.G + p.B > 60) > 0.5, 30, "the first frame");
        Thread.Sleep(1500);
        display.Click(535, H - 210);
        display.WaitFor(() => display.GameOutput.Contains("Scene \"SevenKhabis\" loaded"), 20, "the Seven Khabis table");
    }

    [Fact]
    public void From_the_main_menu_a_card_drawn_and_a_card_played_then_a_round_that_plays_itself_ends_on_its_panel_and_leads_back()
    {
        using var display = VirtualDisplay.TryStart(out var reason);
        if (display == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", reason);
            return;
        }
        OpenFromTheMainMenu(display, "--Table:Seed", "3");
        display.WaitFor(() => Count(display, "the player's turn") >= 1, 20, "the player's first turn");
        Thread.Sleep(600);
        display.Capture(VirtualDisplay.ShotPath("khabis-dealt"));

        // A tap on the draw pile takes a card and ends the turn.
        display.Click(545, H - 385);
        display.WaitFor(() => display.GameOutput.Contains("seat 0 draws 1"), 10, "the player's draw");
        display.WaitFor(() => Count(display, "the player's turn") >= 2, 60, "the player's second turn");
        Thread.Sleep(900);
        display.Capture(VirtualDisplay.ShotPath("khabis-drawn"));

        // Try the cards of the fan from left to right: a card that may not be played glides back.
        for (var k = -5; k <= 5 && !display.GameOutput.Contains("seat 0 plays"); k++)
        {
            var x = 640 + (int)(k * 47.8f) - 25;
            display.Drag(x, H - 150, 700, H - 390);
            Thread.Sleep(900);
        }
        Assert.Contains("seat 0 plays", display.GameOutput);
        Thread.Sleep(1500);
        if (display.GameOutput.Contains("(ChooseSuit)"))
        {
            // The suit panel: the first suit.
            display.Click(820, H - 370);
            Thread.Sleep(1200);
        }
        display.Capture(VirtualDisplay.ShotPath("khabis-played"));

        // The back button asks before leaving the round; yes goes back to the main menu.
        display.Click(1230, H - 45);
        Thread.Sleep(1300);
        display.Capture(VirtualDisplay.ShotPath("khabis-leave"));
        display.Click(750, H - 285);
        display.WaitFor(() => Count(display, "Scene \"Main\" loaded") >= 2, 20, "the way back to the main menu");
        Assert.DoesNotContain(" ERROR ", display.GameOutput);
        display.StopGame();

        // The local seat plays itself, so the round runs to its end.
        OpenFromTheMainMenu(display, "--Table:AutoPlay", "true", "--Table:Seed", "5");
        display.WaitFor(() => display.GameOutput.Contains("level_end"), 300, "the end of the round");
        Thread.Sleep(1500);
        var end = display.Capture(VirtualDisplay.ShotPath("khabis-end"));
        Assert.True(end.Share(320, 100, 960, 620, p => p.B > p.R + 20 && p.B > p.G) > 0.3, "the end panel shows");
        var won = display.GameOutput.Contains("success=1");
        Assert.Equal(won ? 120 : 100, display.StoredCoins());
        display.Click(530, H - 360 + (won ? 225 : 185));
        display.WaitFor(() => Count(display, "Scene \"Main\" loaded") >= 2, 20, "the way back to the main menu");
        Assert.DoesNotContain(" ERROR ", display.GameOutput);
    }
}
