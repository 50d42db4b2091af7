namespace EndToEnd.Tests;

/// <summary>The real executable in a virtual display, played with X pointer events.</summary>
public class GameWindowTests
{
    private static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), $"hokm-e2e-{name}.png");

    [Fact]
    public void From_the_main_menu_to_a_dealt_table_with_the_mouse()
    {
        using var display = VirtualDisplay.TryStart(out var reason);
        if (display == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", reason);
            return;
        }
        display.StartGame("--Ads:VideoSeconds", "1");
        display.WaitFor(() => display.GameOutput.Contains("Scene \"Main\" loaded"), 60, "the main menu");
        display.WaitFor(() => display.Capture().Share(0, 0, 1280, 720, p => p.R + p.G + p.B > 60) > 0.5, 30, "the first frame");
        Thread.Sleep(1500);
        display.Capture(ShotPath("main"));

        // The offline button, then the free entry's card (canvas y grows upwards; the screen's downwards).
        display.Click(640, 720 - 410);
        display.WaitFor(() => display.GameOutput.Contains("Scene \"Menu\" loaded"), 20, "the offline menu");
        Thread.Sleep(800);
        display.Capture(ShotPath("menu"));
        display.Click(640, 720 - 135);
        display.WaitFor(() => display.GameOutput.Contains("Scene \"OfflineGame\" loaded"), 20, "the table");

        // If the local player is the hakem the hokm panel opens: choose the first suit.
        Thread.Sleep(3500);
        display.Click(915, 720 - 335);
        Thread.Sleep(4500);
        var table = display.Capture(ShotPath("table"));
        Assert.True(table.Share(400, 300, 880, 420, Screenshot.Felt) > 0.3, "the felt shows at the table centre");
        Assert.True(table.Share(320, 560, 960, 720, Screenshot.CardFace) > 0.15, "the local hand shows face up at the bottom");

        // Pick a card up from the hand and drop it on the centre.
        display.Drag(660, 720 - 150, 640, 720 - 380);
        Thread.Sleep(2500);
        display.Capture(ShotPath("played"));
        Assert.True(display.GameRunning, "the game is still running:\n" + display.GameOutput);
        Assert.DoesNotContain(" ERROR ", display.GameOutput);
    }
}
