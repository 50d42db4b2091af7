/*
 * Checks how a loaded native ad reaches the caller, using LocalAdService on a Runtime that the
 * tests advance by hand. Each test first requests an ad to get its id, then shows that id on a
 * host node and advances again, because the results arrive through callbacks while the runtime
 * runs.
 */
using Ad;
using Engine;
using Engine.Assets;
using Engine.Nodes;

namespace Client.Tests.Services;

public sealed class NativeBannerAdTests : IDisposable
{
    private const string Zone = "0123456789abcdef01234567";

    private readonly Runtime _runtime = new();
    private readonly ServiceScope _scope;

    /// <summary>
    /// Built in the constructor because the ad service needs _runtime, which a field initialiser
    /// could not refer to.
    /// </summary>
    public NativeBannerAdTests() => _scope = new ServiceScope(new LocalAdService(_runtime,
        new AdSettings { ZoneId = Zone, LoadSeconds = 0.5f }, new AssetStore(AssetStore.FindRoot())));

    public void Dispose() => _scope.Dispose();

    private string Request()
    {
        string? id = null;
        NativeBannerAd.RequestAd(Zone, r => id = r, null);
        // 0.6 seconds is just past the 0.5 second load time, so the callback has set the id by the
        // next line.
        _runtime.Advance(0.6);
        return id ?? throw new InvalidOperationException("no native ad loaded");
    }

    [Fact]
    public void The_banner_picture_goes_to_the_caller_and_the_banner_view_is_left_alone()
    {
        var host = new Node("Host");
        _runtime.AddRoot(host);
        var banner = host.AddComponent(new Image());
        Sprite? delivered = null;
        NativeBannerAd.ShowAdBanner(host, Request(), banner, s => delivered = s, null);
        _runtime.Advance(0.1);
        Assert.NotNull(delivered);
        // The picture is only handed to the callback; putting it on the view is left to the
        // caller.
        Assert.Null(banner.Sprite);
    }

    [Fact]
    public void A_native_ad_fills_its_texts_and_both_icons()
    {
        var host = new Node("Host");
        _runtime.AddRoot(host);
        var data = new NativeBannerData
        {
            adHeadline = host.AddChild(new Node("H")).AddComponent(new Text()),
            adBody = host.AddChild(new Node("B")).AddComponent(new Text()),
            adCallToAction = host.AddChild(new Node("C")).AddComponent(new Text()),
            iconImage = host.AddChild(new Node("I")).AddComponent(new Image()),
            iconImageInPanel = host.AddChild(new Node("P")).AddComponent(new Image()),
        };
        var done = false;
        NativeBannerAd.ShowAd(host, Request(), data, () => done = true, null);
        _runtime.Advance(0.1);
        Assert.True(done);
        Assert.NotEqual("", data.adHeadline.Value);
        Assert.NotEqual("", data.adBody.Value);
        Assert.NotNull(data.iconImage.Sprite);
        // Both icons must share one Sprite instance, not two equal ones.
        Assert.Same(data.iconImage.Sprite, data.iconImageInPanel.Sprite);
    }
}
