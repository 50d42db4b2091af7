/*
 * Runs the rewarded-ad entry points against a local ad service on a simulated clock, so a
 * five-second video takes no real time. The constructor enters a ServiceScope that makes the ad
 * service current, and Use swaps that scope when a test needs other settings. A typical test calls
 * Load, which moves the clock past the load delay, then Show, which writes callbacks into the
 * scope's Order list. The tracker writes its events into the same list, so one comparison checks
 * both what happened and in which order. Callbacks that wait on time run only when a test advances
 * the runtime.
 */
using Ad;
using Engine;
using Engine.Nodes;

namespace Client.Tests.Services;

public sealed class RewardedAdTests : IDisposable
{
    private const string Zone = "0123456789abcdef01234567";
    private const string AdName = "double_coins";

    private readonly Runtime _runtime = new();
    private ServiceScope _scope;

    public RewardedAdTests() => _scope = new ServiceScope(new LocalAdService(_runtime, new AdSettings { ZoneId = Zone }));

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Null after Use(null), so Load, which reads the settings through this property, cannot be
    /// used in a test without a service.
    /// </summary>
    private LocalAdService Service => (LocalAdService)RewardedAd.Service!;

    /// <summary>Starts the test afresh with an ad service of these settings, or with none.</summary>
    private void Use(AdSettings? settings)
    {
        // The old scope must leave before the new one enters, or two sets of current services and
        // two log captures would overlap. The runtime is kept, so the clock runs on across the
        // swap.
        _scope.Dispose();
        _scope = new ServiceScope(settings == null ? null : new LocalAdService(_runtime, settings));
    }

    /// <summary>
    /// Null when no ad is on screen. SingleOrDefault throws if two roots carry the overlay name, so
    /// reading this also checks that overlays do not pile up.
    /// </summary>
    private Node? Overlay => _runtime.Roots.SingleOrDefault(r => r.Name == LocalAdService.OverlayName);

    private string Countdown => Overlay!.Find(LocalAdService.CountdownName)!.GetComponent<Text>()!.Value;

    private void PressClose() => Overlay!.Find(LocalAdService.CloseButtonName)!.GetComponent<Button>()!.Click();

    private LoadedAd Load()
    {
        LoadedAd? ad = null;
        RewardedAd.LoadAd(Zone, a => ad = a);
        // The extra 0.1 s carries the clock past the load delay. If the load fails, the callback
        // leaves ad null and the next line throws here rather than in a later assertion.
        _runtime.Advance(Service.Settings.LoadSeconds + 0.1);
        return ad ?? throw new InvalidOperationException("no ad loaded");
    }

    /// <summary>Shows the ad, writing "reward@t", "error:message" and "close@t" (seconds since the show) into the order log.</summary>
    private double Show(LoadedAd ad, bool withReward = true)
    {
        // Taken before the call so that logged times count from the show, whatever loading has
        // already used up. The 0.### format rounds to milliseconds, which hides floating-point
        // noise from the clock.
        var start = _runtime.Now;
        RewardedAd.ShowAd(ad.ResponseId,
            withReward ? _ => _scope.Order.Add($"reward@{_runtime.Now - start:0.###}") : null,
            e => _scope.Order.Add("error:" + e.Message),
            _ => _scope.Order.Add($"close@{_runtime.Now - start:0.###}"),
            AdName);
        return start;
    }

    [Fact]
    public void An_ad_loads_after_half_a_second_with_a_fresh_response_id()
    {
        var loaded = new List<LoadedAd>();
        RewardedAd.LoadAd(Zone, loaded.Add);
        RewardedAd.LoadAd(Zone, loaded.Add);

        // The two steps bracket the default delay: nothing has arrived at 0.49 s, and both ads are
        // there at 0.51 s.
        _runtime.Advance(0.49);
        Assert.Empty(loaded);
        _runtime.Advance(0.02);

        Assert.Equal(2, loaded.Count);
        Assert.All(loaded, a => Assert.Equal(Zone, a.ZoneId));
        Assert.NotEqual(loaded[0].ResponseId, loaded[1].ResponseId);
        Assert.All(loaded, a => Assert.False(string.IsNullOrEmpty(a.ResponseId)));
    }

    [Fact]
    public void A_failed_load_never_calls_back_and_logs_the_error()
    {
        Use(new AdSettings { ZoneId = Zone, FailLoad = true });
        var called = false;

        RewardedAd.LoadAd(Zone, _ => called = true);
        // Far longer than the load delay, so a silent callback means a failed load and not a late
        // one.
        _runtime.Advance(5);

        Assert.False(called);
        Assert.Contains(_scope.LogLines, l => l.Contains("ERROR Error "));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(2.5f)]
    public void The_reward_comes_exactly_when_the_video_ends_and_the_video_then_closes_itself(float seconds)
    {
        Use(new AdSettings { ZoneId = Zone, VideoSeconds = seconds });
        var ad = Load();

        Show(ad);
        Assert.NotNull(Overlay);
        // Stops 0.01 s short of the end to show that no reward comes early. The next two seconds
        // cover both the end and the closing delay.
        _runtime.Advance(seconds - 0.01);
        Assert.Empty(_scope.Order);
        _runtime.Advance(2);

        Assert.Equal([$"reward@{seconds:0.###}", "event:ad_impression", $"close@{seconds + LocalAdService.ClosingDelay:0.###}"], _scope.Order);
        Assert.Null(Overlay);
    }

    [Fact]
    public void The_countdown_counts_the_seconds_down_and_then_shows_the_reward()
    {
        Show(Load());
        // The first text is read before the clock moves, giving six entries from five steps. The
        // last is read at 5 s, when the video has ended but the overlay still stands for its
        // closing delay.
        var shown = new List<string> { Countdown };
        for (var s = 0; s < 5; s++)
        {
            _runtime.Advance(1);
            shown.Add(Countdown);
        }

        Assert.Equal(
            ["پاداش تا 5 ثانیه دیگر", "پاداش تا 4 ثانیه دیگر", "پاداش تا 3 ثانیه دیگر", "پاداش تا 2 ثانیه دیگر",
             "پاداش تا 1 ثانیه دیگر", LocalAdService.RewardedText],
            shown);
    }

    [Fact]
    public void Closing_before_the_end_gives_no_reward()
    {
        Show(Load());
        _runtime.Advance(2);

        PressClose();
        // Runs well past the 5 s mark, where a reward left pending by the early close would show
        // up in the log.
        _runtime.Advance(10);

        Assert.Equal(["close@2"], _scope.Order);
        Assert.Null(Overlay);
        Assert.Empty(_scope.Tracker.Events);
    }

    [Fact]
    public void Removing_the_overlay_from_outside_still_closes_once()
    {
        Show(Load());
        _runtime.Advance(1);

        // Takes the node away without the close button. The long advance afterwards would reveal a
        // second close or a late reward.
        _runtime.RemoveRoot(Overlay!);
        _runtime.Advance(10);

        Assert.Equal(["close@1"], _scope.Order);
    }

    [Fact]
    public void A_failing_show_reports_the_error_at_once_and_opens_nothing()
    {
        Use(new AdSettings { ZoneId = Zone, FailShow = true });

        Show(Load());

        // Compares only the six characters of "error:", so the wording of the message may change
        // freely.
        Assert.Equal("error:", Assert.Single(_scope.Order)[..6]);
        Assert.Null(Overlay);
        _runtime.Advance(10);
        Assert.Single(_scope.Order);
    }

    [Fact]
    public void A_response_id_plays_once_and_an_unknown_one_not_at_all()
    {
        var ad = Load();
        Show(ad);
        _runtime.Advance(10);
        // Drops the reward, event and close entries of the first play, leaving only the two
        // refusals to compare.
        _scope.Order.Clear();

        Show(ad);
        Show(ad with { ResponseId = "no-such-ad" });

        Assert.Equal(["error:" + LocalAdService.AlreadyShownMessage, "error:" + LocalAdService.UnknownAdMessage], _scope.Order);
        Assert.Null(Overlay);
    }

    [Fact]
    public void A_second_ad_cannot_open_over_one_on_screen()
    {
        var first = Load();
        // Both ads load before either is shown, and the clock then stands still, so the first
        // video is certainly on screen when the second is tried.
        var second = Load();
        Show(first);

        Show(second);

        Assert.Equal(["error:" + LocalAdService.BusyMessage], _scope.Order);
    }

    [Fact]
    public void A_watched_ad_is_reported_even_without_a_reward_handler()
    {
        Show(Load(), withReward: false);
        _runtime.Advance(10);

        var sent = Assert.Single(_scope.Tracker.Events);
        Assert.Equal("ad_impression", sent.Name);
        Assert.Contains($"ad_unit_name='{AdName}'", TrackerDataText.Of(sent.Parameters));
    }

    [Fact]
    public void A_throwing_reward_handler_still_reports_and_closes()
    {
        var ad = Load();
        // Calls ShowAd directly because the Show helper offers no throwing handler. The exception
        // must end up in the log without stopping the event or the close that follow it.
        RewardedAd.ShowAd(ad.ResponseId, _ => throw new InvalidOperationException("reward broke"), _ => { },
            _ => _scope.Order.Add("close"), AdName);
        _runtime.Advance(10);

        Assert.Equal(["event:ad_impression", "close"], _scope.Order);
        Assert.Contains(_scope.LogLines, l => l.Contains("reward broke"));
    }

    [Fact]
    public void Without_a_service_loading_logs_and_showing_fails()
    {
        Use(null);
        var loaded = false;

        RewardedAd.LoadAd(Zone, _ => loaded = true);
        // The ad is made by hand, since none can load without a service. Both failures are
        // expected at once, so the clock is not advanced.
        Show(new LoadedAd("any", Zone));

        Assert.False(loaded);
        Assert.Contains(_scope.LogLines, l => l.Contains("ERROR Error "));
        Assert.Equal("error:", Assert.Single(_scope.Order)[..6]);
    }

    [Theory]
    [InlineData("ZONE-NOT-HEX", "zone id")]
    [InlineData("", "zone id")]
    public void A_malformed_zone_id_is_logged_and_the_stand_in_still_serves(string zone, string logged)
    {
        LoadedAd? ad = null;
        RewardedAd.LoadAd(zone, a => ad = a);
        _runtime.Advance(1);

        Assert.NotNull(ad);
        Assert.Contains(_scope.LogLines, l => l.Contains("ERROR") && l.Contains(logged));
    }

    /// <summary>
    /// The second and third keys both have 70 letters and differ only in case, so the rows cover
    /// length and case separately. A complaint is only logged: the started callback must run for
    /// each key.
    /// </summary>
    [Theory]
    [InlineData("short", true)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMNOPQR", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqr", false)]
    public void The_app_key_shape_is_checked_at_start(string key, bool complains)
    {
        var started = false;
        Service.Start(key, () => started = true, _ => { });

        Assert.True(started);
        Assert.Equal(complains, _scope.LogLines.Any(l => l.Contains("ERROR") && l.Contains("app key")));
    }
}
