/*
 * Shows a rewarded video over the main scene and asks for back one second in, checking that it
 * closes once, gives no reward and leaves the scene in place.
 */
using Ad;

namespace Client.Tests.Ui;

public class BackTests
{
    [Fact]
    public void Escape_during_a_video_closes_it_without_the_reward_and_leaves_the_scene_alone()
    {
        using var h = new Harness();
        h.App.Start("Main");
        LoadedAd? loaded = null;
        RewardedAd.LoadAd("0123456789abcdef01234567", ad => loaded = ad);
        h.Advance(0.6);
        Assert.NotNull(loaded);
        var rewarded = 0;
        var closed = 0;
        RewardedAd.ShowAd(loaded!.ResponseId, _ => rewarded++, _ => { }, _ => closed++, "shop_free_coin");
        h.Advance(1);
        h.Runtime.RequestBack();
        // Time runs on so that a late reward or a second close would still be counted.
        h.Advance(6);
        Assert.Equal((0, 1), (rewarded, closed));
        Assert.Equal("Main", h.Scenes.CurrentName);
        Assert.DoesNotContain(h.Runtime.Roots, r => r.Name == LocalAdService.OverlayName);
    }
}
