/*
 * Buys a card back in the real game window and checks that it shows on the table dealt next. The
 * test walks from the main menu to the shop, back again, and on through the offline menu to the
 * table. ClickUntil drives each step: it taps until a condition read from the game's output, its
 * stored values or a screenshot holds. Coins are seeded before the game starts, so the purchase
 * can be paid for.
 */
namespace EndToEnd.Tests;

public class ShopWindowTests
{
    [Fact]
    public void A_card_back_bought_in_the_shop_shows_on_the_next_table()
    {
        using var display = VirtualDisplay.TryStart(out var reason);
        if (display == null)
        {
            // Without a display the test fails on CI but passes unchecked elsewhere.
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", reason);
            return;
        }
        display.SeedPreferences("{\"Coin\":1000}");
        display.StartGame();
        display.WaitForMainMenu();

        // The shop button, the card-back tab, then the second back of the list; a tap that came before the
        // window was ready is tried again.
        ClickUntil(display, 745, 510, () => display.GameOutput.Contains("screen_name=shop"), "the shop");
        Thread.Sleep(600);
        // Baseline for the tab step, taken after the pause so that the shop's opening movement is
        // not mistaken for a tab change.
        var list = display.Capture();
        ClickUntil(display, 755, 645, () => Changed(list, display.Capture()), "the card-back tab");
        Thread.Sleep(600);
        display.Capture(VirtualDisplay.ShotPath("shop-backs"));
        ClickUntil(display, 771, 271, () => display.StoredInt("posht1") == 1, "the second back bought");
        display.Capture(VirtualDisplay.ShotPath("shop-bought"));
        Assert.Equal(1, display.StoredInt("posht"));
        Assert.Equal(1, display.StoredInt("posht1"));
        Assert.True(display.StoredCoins() < 1000);

        // The output accumulates, so an earlier main-menu line would satisfy a plain Contains at
        // once; only a rise in the count proves the return.
        var mainViews = Count(display.GameOutput, "screen_name=main");
        ClickUntil(display, 100, 78, () => Count(display.GameOutput, "screen_name=main") > mainViews, "the main menu again");
        Thread.Sleep(600);
        // Written as a height from the bottom: 720 - 410 is 310 pixels from the top.
        ClickUntil(display, 640, 720 - 410, () => display.GameOutput.Contains("Scene \"Menu\" loaded"), "the offline menu");
        Thread.Sleep(800);
        ClickUntil(display, 640, 720 - 135, () => display.GameOutput.Contains("Scene \"OfflineGame\" loaded"), "the table");
        Thread.Sleep(6000);
        var table = display.Capture(VirtualDisplay.ShotPath("shop-table"));
        // The opposite seat's face-down hand at the top shows the new back, not the default navy one.
        Assert.True(table.Share(540, 45, 740, 130, p => p.R > p.B + 30) > 0.25, "the new back shows at the top of the table");
        Assert.DoesNotContain(" ERROR ", display.GameOutput);
    }

    private static int Count(string text, string what)
    {
        var n = 0;
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Taps up to four times, polling every 200 ms for four seconds after each, and returns as soon
    /// as done holds. The condition should stay true once reached, or a further tap lands on the
    /// next screen. After the last tap WaitFor gets one more second and the step's name.
    /// </summary>
    private static void ClickUntil(VirtualDisplay display, int x, int y, Func<bool> done, string what)
    {
        for (var tap = 0; tap < 4; tap++)
        {
            display.Click(x, y);
            var end = DateTime.UtcNow.AddSeconds(4);
            while (DateTime.UtcNow < end)
            {
                if (done()) return;
                Thread.Sleep(200);
            }
        }
        display.WaitFor(done, 1, what);
    }

    // The list area (left of the tabs) looks different after a tab is chosen.
    private static bool Changed(Screenshot before, Screenshot after)
    {
        var differ = 0;
        // Samples every tenth pixel: 45 rows by 70 columns, 3150 points.
        for (var y = 150; y < 600; y += 10)
        for (var x = 300; x < 1000; x += 10)
        {
            var a = before.Pixel(x, y);
            var b = after.Pixel(x, y);
            // Sums the three channel differences: grey 10 to grey 30 gives exactly 60 and does not
            // count.
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) differ++;
        }
        // Over 50 points, about 1.6 percent of the samples, so a few stray pixels do not pass for
        // a new list.
        return differ > 50;
    }
}
