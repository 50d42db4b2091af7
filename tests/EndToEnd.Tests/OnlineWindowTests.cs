namespace EndToEnd.Tests;

/// <summary>
/// The real executable with its own game server, played online against the server's computer players. A whole match
/// of drags keeps the machine busy, so it runs alone, away from the timed window tests.
/// </summary>
[Collection(AloneCollection.Name)]
public class OnlineWindowTests
{
    private static string ShotPath(string name) => VirtualDisplay.ShotPath("online-" + name);

    private static int Count(string output, string text)
    {
        var n = 0;
        for (var i = output.IndexOf(text, StringComparison.Ordinal); i >= 0; i = output.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void From_the_main_menu_through_the_lobby_to_a_whole_online_match_its_end_panel_and_back_to_the_lobby()
    {
        using var display = VirtualDisplay.TryStart(out var reason);
        if (display == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", reason);
            return;
        }
        // Computer players fill the table a second after the player joins; they play at their usual pace.
        display.StartGame("--Server:BotWaitSeconds", "1");
        display.WaitForMainMenu();
        Thread.Sleep(1500);
        var coins = display.StoredCoins();

        // Canvas y grows upwards, the screen's downwards.
        display.Click(640, 720 - 310);
        display.WaitFor(() => display.GameOutput.Contains("Scene \"OnlieGame\" loaded"), 20, "the lobby");
        display.WaitFor(() => display.GameOutput.Contains("Connected to the match server"), 30, "the connection");
        display.WaitFor(() => display.StoredInt("id") != 0, 30, "the guest account");
        Thread.Sleep(1500);
        display.Capture(ShotPath("lobby"));

        display.Click(640, 720 - 280);
        display.WaitFor(() => display.GameOutput.Contains("Matchmaking panel opened"), 20, "the matchmaking panel");
        display.WaitFor(() => display.GameOutput.Contains("Scene \"onlineMatch\" loaded"), 30, "the match scene");
        Thread.Sleep(3000);
        display.Capture(ShotPath("table"));

        // Sweep the hand with drags to the centre: a card that may not be played goes back, one that may is sent.
        var end = DateTime.UtcNow.AddSeconds(240);
        var hokmChosen = false;
        while (!display.GameOutput.Contains("level_end"))
        {
            Assert.True(DateTime.UtcNow < end, "the match ends within four minutes:\n" + display.GameOutput);
            if (!hokmChosen && display.GameOutput.Contains("the local player chooses the hokm"))
            {
                Thread.Sleep(800);
                display.Click(915, 720 - 410);
                hokmChosen = true;
                continue;
            }
            for (var x = 400; x <= 880 && !display.GameOutput.Contains("level_end"); x += 40)
                display.Drag(x, 720 - 110, 640, 720 - 380);
        }
        Assert.True(Count(display.GameOutput, "Online match: card") >= 1, "a card was played with the pointer");
        Thread.Sleep(1500);
        display.Capture(ShotPath("end"));
        var won = display.GameOutput.Contains("success=1");
        Assert.Equal(coins + (won ? 100 : 0), display.StoredCoins());

        display.Click(640, 720 - 205);
        display.WaitFor(() => Count(display.GameOutput, "Scene \"OnlieGame\" loaded") == 2, 20, "the lobby again");
        Thread.Sleep(1000);
        display.Capture(ShotPath("lobby-again"));
        Assert.True(display.GameRunning, "the game is still running:\n" + display.GameOutput);
        Assert.DoesNotContain(" ERROR ", display.GameOutput);
    }
}
