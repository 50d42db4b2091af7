namespace Ad;

/// <summary>An ad network: start once, then load ads by zone and show them by response id.</summary>
public interface IAdService
{
    void Start(string appKey, Action onSuccess, Action<string> onError);

    void RequestRewarded(string zoneId, Action<LoadedAd> onLoaded, Action<AdError> onError);

    /// <summary>Plays a loaded rewarded ad: <paramref name="onReward"/> when it was watched to the end, then <paramref name="onClose"/>.</summary>
    void ShowRewarded(string responseId, Action<LoadedAd> onReward, Action<AdError> onError, Action<LoadedAd> onClose);

    void RequestNative(string zoneId, Action<LoadedAd> onLoaded, Action<AdError> onError);

    void ShowNative(string responseId, Action<NativeAdContent> onShown, Action<AdError> onError);
}
