namespace EndToEnd.Tests;

public class ShopWindowTests
{
    [Fact]
    public void A_card_back_bought_in_the_shop_shows_on_the_next_table()
    {
        using var display = VirtualDisplay.TryStart(out var reason);
        if (display == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", reason);
            return;
        }
        display.SeedPreferences("{\"Coin\":1000}");
        display.StartGame();
        display.WaitFor(() => display.GameOutput.Contains("Scene \"Main\" loaded"), 60, "the main menu");
        Thread.Sleep(1500);

        // The shop button, the card-back tab, then the second back of the list.
        display.Click(745, 510);
        Thread.Sleep(1200);
        display.Click(755, 645);
        Thread.Sleep(900);
        display.Capture(VirtualDisplay.ShotPath("shop-backs"));
        display.Click(771, 271);
        Thread.Sleep(600);
        display.Capture(VirtualDisplay.ShotPath("shop-bought"));
        Assert.Equal(1, display.StoredInt("posht"));
        Assert.Equal(1, display.StoredInt("posht1"));
        Assert.True(display.StoredCoins() < 1000);

        display.Click(100, 78);
        Thread.Sleep(600);
        display.Click(640, 720 - 410);
        display.WaitFor(() => display.GameOutput.Contains("Scene \"Menu\" loaded"), 20, "the offline menu");
        Thread.Sleep(800);
        display.Click(640, 720 - 135);
        display.WaitFor(() => display.GameOutput.Contains("Scene \"OfflineGame\" loaded"), 20, "the table");
        Thread.Sleep(6000);
        var table = display.Capture(VirtualDisplay.ShotPath("shop-table"));
        // The opposite seat's face-down hand at the top shows the new back, not the default navy one.
        Assert.True(table.Share(540, 45, 740, 130, p => p.R > p.B + 30) > 0.25, "the new back shows at the top of the table");
        Assert.DoesNotContain(" ERROR ", display.GameOutput);
    }
}
