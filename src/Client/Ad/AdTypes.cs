using Engine.Nodes;

namespace Ad;

/// <summary>An ad that finished loading and can be shown once by its response id.</summary>
public sealed record LoadedAd(string ResponseId, string ZoneId);

/// <summary>Why an ad could not be loaded or shown.</summary>
public sealed record AdError(string Message, string? ZoneId = null);

/// <summary>What a native ad shows: texts and pictures (either picture may be missing).</summary>
public sealed record NativeAdContent(string Title, string Description, string CallToAction, Sprite? Icon, Sprite? Banner);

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
