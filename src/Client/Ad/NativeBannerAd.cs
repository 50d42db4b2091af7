using Engine;
using Engine.Nodes;

namespace Ad;

/// <summary>Native ads through <see cref="RewardedAd.Service"/>; content goes into the given components.</summary>
public static class NativeBannerAd
{
    public static void RequestAd(string zoneID, Action<string>? onComplete, Action? onError)
    {
        var service = RewardedAd.Service;
        if (service == null)
        {
            Log.Error("Error no ad service is set; the native ad was not loaded");
            onError?.Invoke();
            return;
        }
        service.RequestNative(zoneID, ad =>
        {
            Log.Info("On Response " + ad.ResponseId);
            onComplete?.Invoke(ad.ResponseId);
        }, error =>
        {
            Log.Error("Error " + error.Message);
            onError?.Invoke();
        });
    }

    /// <summary>Fills the headline, body, call-to-action and icons; skipped if <paramref name="host"/> is gone by then.</summary>
    public static void ShowAd(Node host, string responseId, NativeBannerData data, Action? onComplete, Action? onError)
    {
        Show(host, responseId, content =>
        {
            if (data.adHeadline != null) data.adHeadline.Value = content.Title;
            if (data.adBody != null) data.adBody.Value = content.Description;
            if (data.adCallToAction != null) data.adCallToAction.Value = content.CallToAction;
            if (data.iconImage != null) data.iconImage.Sprite = content.Icon;
            if (data.iconImageInPanel != null) data.iconImageInPanel.Sprite = content.Icon;
            onComplete?.Invoke();
        }, onError);
    }

    /// <summary>Hands the whole banner picture to <paramref name="onComplete"/>; <paramref name="banner"/> is left as it is.</summary>
    public static void ShowAdBanner(Node host, string responseId, Image banner, Action<Sprite>? onComplete, Action? onError)
    {
        Show(host, responseId, content =>
        {
            if (content.Banner == null)
            {
                Log.Error("Error the native ad has no banner picture");
                onError?.Invoke();
                return;
            }
            // The caller decides where the picture goes; the banner view is only the ad's clickable image.
            onComplete?.Invoke(content.Banner);
        }, onError);
    }

    private static void Show(Node host, string responseId, Action<NativeAdContent> fill, Action? onError)
    {
        var service = RewardedAd.Service;
        if (service == null)
        {
            Log.Error("Error no ad service is set; the native ad was not shown");
            onError?.Invoke();
            return;
        }
        service.ShowNative(responseId, content =>
        {
            if (host.IsDestroyed) return;
            fill(content);
        }, error =>
        {
            Log.Error("Error " + error.Message);
            onError?.Invoke();
        });
    }
}
