using Engine;
using Engine.Services;
using Tracker;

namespace Ad;

/// <summary>Rewarded videos through the current game's ad service (<see cref="Service"/>).</summary>
public static class RewardedAd
{
    /// <summary>The current game's ad network, or null when it has none.</summary>
    public static IAdService? Service => AppServices.TryGet<IAdService>();

    /// <summary>Loads an ad for the zone; on failure logs "Error ..." and does not call back.</summary>
    public static void LoadAd(string zoneId, Action<LoadedAd> onAdInitialized)
    {
        var service = Service;
        if (service == null)
        {
            Log.Error("Error no ad service is set; the rewarded ad was not loaded");
            return;
        }
        service.RequestRewarded(zoneId, onAdInitialized, error => Log.Error("Error " + error.Message));
    }

    /// <summary>
    /// Shows a loaded ad. When it was watched: <paramref name="onComplete"/> (if any), then the ad impression is
    /// reported under <paramref name="name"/>; a failed show calls <paramref name="onError"/>; closing calls <paramref name="onClose"/>.
    /// </summary>
    public static void ShowAd(string responseId, Action<LoadedAd>? onComplete, Action<AdError> onError, Action<LoadedAd> onClose, string name)
    {
        var service = Service;
        if (service == null)
        {
            Log.Error("Error no ad service is set; the rewarded ad was not shown");
            onError(new AdError("no ad service"));
            return;
        }
        service.ShowRewarded(responseId, ad =>
        {
            if (onComplete != null)
            {
                // The video was watched either way, so the impression is reported even if the reward step fails.
                try { onComplete(ad); }
                catch (Exception e) { Log.Error($"The reward of ad {name} failed", e); Log.Error(e.ToString()); }
            }
            EventTracker.AdRewardedComplete(name);
        }, error =>
        {
            Log.Error("Error " + error.Message);
            onError(error);
        }, onClose);
    }
}
