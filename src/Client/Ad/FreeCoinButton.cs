/*
 * Pays a fixed number of coins for a watched video: the constructor creates the RewardedVideo,
 * Start preloads it and wires the button, and ShowAd passes Watch the callback that adds the
 * coins.
 */
using Ad;
using Engine.Nodes;
using Engine.Tweening;

/// <summary>Ten coins for a rewarded video; the button goes once it has paid.</summary>
public sealed class FreeCoinButton : Component
{
    public const string AdName = "shop_free_coin";
    public const int Reward = 10;

    private readonly RewardedVideo _video;
    public Button? adButton;

    public FreeCoinButton(RewardedVideos videos) => _video = videos.Create(AdName);

    public string ZoneId => _video.ZoneId;

    /// <summary>The loaded video, null until one has loaded.</summary>
    public LoadedAd? data
    {
        get => _video.Loaded;
        set => _video.Loaded = value;
    }

    protected override void Start()
    {
        if (adButton == null) return;
        var node = adButton.Node;
        // Read before the tween starts, so each cycle of half a second up to 1.2 times and half a
        // second down ends at the original size.
        var scale = node.LocalScale;
        node.Sequence()
            .Append(node.ScaleTo(scale * 1.2f, 0.5f).SetEase(Ease.OutCubic))
            .Append(node.ScaleTo(scale, 0.5f).SetEase(Ease.OutCubic))
            .SetLoops(-1);
        _video.Preload();
        adButton.AddListener(ShowAd);
    }

    public void ShowAd() => _video.Watch(adButton, () => CoinManager.AddCoin(Reward));
}
