/*
 * Checks how a RewardedVideo joins loading, showing, rewarding and the state of its button. Each
 * test has its own runtime, ad service and button, with a 0.5 s load and a 2 s video, and drives
 * them by advancing the clock. Watch disables the button, shows a loaded video or loads one first,
 * and removes the button once the reward is granted.
 */
using Ad;
using Engine;
using Engine.Nodes;

namespace Client.Tests.Services;

/// <summary>The one "load or reuse the video, then show it" flow that the end panels and the free-coin button share.</summary>
public sealed class RewardedVideoTests : IDisposable
{
    private const string Zone = "0123456789abcdef01234567";
    private const float LoadSeconds = 0.5f;
    private const float VideoSeconds = 2f;

    private readonly Runtime _runtime = new();
    private readonly ServiceScope _scope;
    private readonly Button _button;
    private readonly RewardedVideo _video = new(Zone, "test_place");

    public RewardedVideoTests() : this(failLoad: false) { }

    /// <summary>
    /// Lets a test build a second fixture whose loads fail. The test runner uses the public
    /// constructor, which passes false.
    /// </summary>
    private RewardedVideoTests(bool failLoad)
    {
        _scope = new ServiceScope(new LocalAdService(_runtime,
            new AdSettings { ZoneId = Zone, LoadSeconds = LoadSeconds, VideoSeconds = VideoSeconds, FailLoad = failLoad }));
        _button = _runtime.AddRoot(new Node("AdButton")).AddComponent(new Button());
    }

    public void Dispose() => _scope.Dispose();

    private LocalAdService Ads => (LocalAdService)RewardedAd.Service!;

    [Fact]
    public void A_preloaded_video_plays_at_once_and_its_reward_removes_the_button()
    {
        _video.Preload();
        _runtime.Advance(LoadSeconds + 0.01);
        var rewards = 0;

        _video.Watch(_button, () => rewards++);
        Assert.False(_button.Interactable);
        Assert.NotNull(Ads.Showing);
        _runtime.Advance(VideoSeconds + 1);

        Assert.Equal(1, rewards);
        Assert.True(_button.Node.IsDestroyed);
        Assert.Equal(["event:ad_impression"], _scope.Order);
    }

    [Fact]
    public void A_click_before_the_preload_returns_loads_again_and_plays_what_loaded_last()
    {
        _video.Preload();
        // The preload is due at 0.5 s and the click's own load at 0.7 s. The clock is next stopped
        // at 0.51 s, where nothing may play yet, and at 0.71 s, where the later video must be
        // showing.
        _runtime.Advance(0.2);
        var rewards = 0;

        _video.Watch(_button, () => rewards++);
        _runtime.Advance(LoadSeconds - 0.2 + 0.01);
        var first = _video.Loaded;
        Assert.Null(Ads.Showing);
        _runtime.Advance(0.2);

        Assert.NotNull(Ads.Showing);
        Assert.NotSame(first, _video.Loaded);
        _runtime.Advance(VideoSeconds + 1);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void A_failed_show_gives_the_button_back_and_the_next_click_plays_the_same_video_without_loading()
    {
        var other = new RewardedVideo(Zone, "other");
        other.Preload();
        _video.Preload();
        _runtime.Advance(LoadSeconds + 0.01);
        // Occupies the screen through the same ad service. A null button is accepted here.
        other.Watch(null, () => { });
        var loaded = _video.Loaded;
        var rewards = 0;

        // Another video is on screen, so this one cannot be shown now.
        _video.Watch(_button, () => rewards++);
        Assert.True(_button.Interactable);
        Assert.Same(loaded, _video.Loaded);
        _runtime.Advance(VideoSeconds + 1);

        _video.Watch(_button, () => rewards++);
        // Checked without advancing the clock, so a new load could not have finished: the video
        // kept from the refused attempt must be the one playing.
        Assert.NotNull(Ads.Showing);
        _runtime.Advance(VideoSeconds + 1);
        Assert.Equal(1, rewards);
        Assert.Same(loaded, _video.Loaded);
        Assert.True(_button.Node.IsDestroyed);
    }

    [Fact]
    public void A_reward_that_was_not_granted_keeps_the_button()
    {
        _video.Preload();
        _runtime.Advance(LoadSeconds + 0.01);

        // Returning false means the reward was refused, so the button must survive. The impression
        // is still reported because the video was watched to its end.
        _video.Watch(_button, () => false);
        _runtime.Advance(VideoSeconds + 1);

        Assert.False(_button.Node.IsDestroyed);
        Assert.Equal(["event:ad_impression"], _scope.Order);
    }

    [Fact]
    public void With_no_video_to_load_the_click_only_disables_the_button()
    {
        // This scope is entered after the outer fixture's, and the using declaration ends it
        // first, so the two unwind in reverse order.
        using var failing = new RewardedVideoTests(failLoad: true);
        var rewards = 0;

        failing._video.Watch(failing._button, () => rewards++);
        failing._runtime.Advance(5);

        Assert.False(failing._button.Interactable);
        Assert.False(failing._button.Node.IsDestroyed);
        Assert.Equal(0, rewards);
        Assert.Null(failing._video.Loaded);
    }
}
