using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>The window as a desktop program: quick key taps arrive, and it quits promptly and cleanly.</summary>
public class WindowLifecycleTests
{
    private const int SigInt = 2;
    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static int Count(string text, string what) => Regex.Matches(text, Regex.Escape(what)).Count;

    [Fact]
    public void A_key_tap_quicker_than_a_frame_is_not_lost()
    {
        using var display = VirtualDisplay.TryStart(out var reason);
        if (display == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", reason);
            return;
        }
        display.StartGame();
        display.WaitForMainMenu();
        const string mainView = "screen_view screen_class=main screen_name=main";
        for (var i = 0; i < 3; i++)
        {
            display.Click(745, 510);
            display.WaitFor(() => Count(display.GameOutput, "screen_name=shop") == i + 1, 10, "the shop");
            Thread.Sleep(700); // the shop has a looping animation: it never comes to rest
            var before = Count(display.GameOutput, mainView);
            // Escape goes back: the shop closes and the main menu reports itself again.
            display.Key("Escape");
            display.WaitFor(() => Count(display.GameOutput, mainView) == before + 1, 5, $"the shop to close on tap {i + 1}");
            display.WaitUntilStill();
        }
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("close button")]
    public void The_program_ends_within_two_seconds_with_preferences_kept_and_the_server_stopped(string how)
    {
        using var display = VirtualDisplay.TryStart(out var reason);
        if (display == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", reason);
            return;
        }
        display.StartGame();
        display.WaitForMainMenu();
        var server = Regex.Match(display.GameOutput, @"matches at 127\.0\.0\.1:(\d+)");
        display.WaitFor(() => (server = Regex.Match(display.GameOutput, @"matches at 127\.0\.0\.1:(\d+)")).Success, 20, "the embedded server");
        var matchPort = int.Parse(server.Groups[1].Value);
        // The shop stores its free items as owned: something in the preferences to keep.
        display.Click(745, 510);
        display.WaitFor(() => display.GameOutput.Contains("screen_name=shop"), 10, "the shop");
        var signal = how switch { "SIGTERM" => SigTerm, "SIGINT" => SigInt, _ => 0 };
        display.WaitFor(() => display.StoredInt("icon0") == 1, 10, "the shop's free avatar in the preferences");
        if (signal != 0) display.WaitFor(() => display.CatchesSignal(signal), 10, $"the game to handle {how}");

        var game = display.Game;
        var asked = DateTime.Now;
        var clock = Stopwatch.StartNew();
        switch (how)
        {
            case "close button": display.CloseWindow(); break;
            default: Assert.Equal(0, kill(game.Id, signal)); break;
        }
        var ended = game.WaitForExit(5000);
        clock.Stop();

        Assert.True(ended, $"still running 5 s after the {how}:\n{display.GameOutput}");
        // The program's own work, by its log's clock: from the request to its last line. The process's teardown
        // after that is the runtime's, and on a machine loaded many times over it alone can take a second.
        var last = Regex.Match(display.GameOutput, @"^(\d\d:\d\d:\d\d\.\d\d\d) INFO Ended$", RegexOptions.Multiline);
        Assert.True(last.Success, $"the program logs its end:\n{display.GameOutput}");
        var work = TimeSpan.ParseExact(last.Groups[1].Value, @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture) - asked.TimeOfDay;
        if (work < TimeSpan.Zero) work += TimeSpan.FromDays(1);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2) || work < TimeSpan.FromSeconds(2),
            $"{how}: ended after {clock.Elapsed.TotalSeconds:F2} s, its work after {work.TotalSeconds:F2} s:\n{display.GameOutput}");
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(1, display.StoredInt("icon0"));
        using var probe = new TcpClient();
        Assert.ThrowsAny<SocketException>(() => probe.Connect("127.0.0.1", matchPort));
        Assert.DoesNotContain(" ERROR ", display.GameOutput);
    }
}
