using Engine.Nodes;

namespace Ad;

/// <summary>
/// The rewarded video of one screen object: load or reuse the loaded one, then show it. The button is made
/// non-interactive while the video loads and plays, interactive again after a failed show (the loaded video is kept
/// for the next try), and removed after the reward, so one object grants at most one reward. A failed load leaves the
/// button non-interactive (the ad service only logs it).
/// </summary>
public sealed class RewardedVideo(string zoneId, string adName)
{
    public string ZoneId => zoneId;
    public string AdName => adName;

    /// <summary>The loaded video, null until one has loaded.</summary>
    public LoadedAd? Loaded { get; set; }

    /// <summary>Starts loading a video; whichever load returns last is kept.</summary>
    public void Preload() => RewardedAd.LoadAd(zoneId, ad => Loaded = ad);

    /// <summary>Shows the loaded video, or loads one first; <paramref name="onReward"/> runs when it was watched.</summary>
    public void Watch(Button? button, Action onReward) => Watch(button, () =>
    {
        onReward();
        return true;
    });

    /// <summary>
    /// Shows the loaded video, or loads one first. <paramref name="onReward"/> runs when it was watched and says
    /// whether it granted the reward; only then is the button removed.
    /// </summary>
    public void Watch(Button? button, Func<bool> onReward)
    {
        if (button != null) button.Interactable = false;
        if (Loaded != null)
        {
            ShowLoaded(button, onReward);
            return;
        }
        RewardedAd.LoadAd(zoneId, ad =>
        {
            Loaded = ad;
            ShowLoaded(button, onReward);
        });
    }

    /// <summary>Shows the loaded video, if there is one.</summary>
    public void ShowLoaded(Button? button, Func<bool> onReward)
    {
        if (Loaded == null) return;
        RewardedAd.ShowAd(Loaded.ResponseId, _ =>
        {
            if (onReward() && button is { IsDestroyed: false }) button.Node.Destroy();
        }, _ =>
        {
            if (button is { IsDestroyed: false }) button.Interactable = true;
        }, _ => { }, adName);
    }
}
