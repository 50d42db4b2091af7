/*
 * Simulates an ad network on the game's own scheduler and node tree. A request waits for the load
 * delay, stores an Entry under a new response id and hands the LoadedAd to the caller, who passes
 * that id to the matching show method. ShowRewarded checks the id and opens a Playback, which
 * builds the overlay, runs the countdown and reports reward and close. The service and its
 * Playback share _showing, which limits the screen to one video at a time. Callbacks passed in by
 * callers run through Invoke, so an exception in one is logged and the ad's steps continue.
 */
using System.Numerics;
using Animation;
using Client.UI;
using Engine;
using Engine.Assets;
using Engine.Nodes;
using Engine.Tweening;

namespace Ad;

/// <summary>
/// The local stand-in for the ad network. Loads finish after <see cref="AdSettings.LoadSeconds"/> on the game clock
/// and give a fresh response id; showing a rewarded ad opens a full-screen "video" with a countdown on an overlay
/// root, rewards when the countdown ends and closes itself shortly after. Each response id plays once.
/// </summary>
public sealed class LocalAdService : IAdService
{
    public const string OverlayName = "RewardedVideo";
    public const string CloseButtonName = "CloseButton";
    public const string CountdownName = "Countdown";
    public const string Title = "ویدیوی جایزه‌دار";
    public const string RewardedText = "پاداش گرفتید!";
    public const string CloseLabel = "بستن";
    public const string VideoIconPath = "images/ui/video.png";
    public const string NativeIconPath = "images/ui/cards.png";
    /// <summary>Seconds the "reward received" line stays before the video closes itself.</summary>
    public const float ClosingDelay = 0.6f;

    public const string AlreadyShownMessage = "ad already shown";
    public const string UnknownAdMessage = "unknown ad response id";
    public const string BusyMessage = "another ad is on screen";

    private static readonly Vector2 PanelSize = new(720, 460);
    private static readonly Vector2 VideoSize = new(600, 210);
    /// <summary>
    /// Shared by the track, the fill and the fill's starting offset; they must agree for the bar to
    /// run from empty to full.
    /// </summary>
    private const float ProgressWidth = 540f;

    private readonly Runtime _runtime;
    private readonly AssetStore? _assets;
    /// <summary>
    /// Keyed by response id. Entries stay after they are shown, which lets a second attempt be
    /// answered with AlreadyShownMessage rather than UnknownAdMessage.
    /// </summary>
    private readonly Dictionary<string, Entry> _ads = new(StringComparer.Ordinal);
    /// <summary>
    /// Malformed zone ids already logged, so repeated requests for one zone do not repeat the
    /// error.
    /// </summary>
    private readonly HashSet<string> _reportedZones = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by Playback.Open and cleared by Playback.Close; ShowRewarded refuses a new video while
    /// it is non-null.
    /// </summary>
    private Node? _showing;

    public LocalAdService(Runtime runtime, AdSettings settings, AssetStore? assets = null)
    {
        _runtime = runtime;
        Settings = settings;
        _assets = assets;
    }

    public AdSettings Settings { get; }

    /// <summary>The overlay of the ad being shown, or null.</summary>
    public Node? Showing => _showing;

    /// <summary>Raised when a video opens, with its overlay and the step that closes it early (Escape uses it).</summary>
    public event Action<Node, Action>? Opened;

    public static string CountdownText(int seconds) => $"پاداش تا {seconds} ثانیه دیگر";

    public void Start(string appKey, Action onSuccess, Action<string> onError)
    {
        // The stand-in needs no key; a wrong one is reported so the configuration gets fixed before a real network.
        if (!AdSettings.IsValidAppKey(appKey))
            Log.Error($"Ad app key \"{appKey}\" is malformed: it should be {AdSettings.AppKeyLength} lowercase letters");
        Log.Info("Ads: local stand-in service started");
        // Runs before Start returns, also when the key was just reported as malformed.
        Invoke(onSuccess, "start");
    }

    public void RequestRewarded(string zoneId, Action<LoadedAd> onLoaded, Action<AdError> onError) =>
        Request(zoneId, AdKind.Rewarded, onLoaded, onError);

    public void RequestNative(string zoneId, Action<LoadedAd> onLoaded, Action<AdError> onError) =>
        Request(zoneId, AdKind.Native, onLoaded, onError);

    public void ShowRewarded(string responseId, Action<LoadedAd> onReward, Action<AdError> onError, Action<LoadedAd> onClose)
    {
        if (!TryTake(responseId, AdKind.Rewarded, onError, out var entry)) return;
        if (_showing != null)
        {
            Fail(onError, new AdError(BusyMessage, entry.Ad.ZoneId));
            return;
        }
        if (Settings.FailShow)
        {
            Fail(onError, new AdError("the video could not be played", entry.Ad.ZoneId));
            return;
        }
        // Marked only after the busy and FailShow checks, so a refused show does not use up the id
        // and the caller can try it again.
        entry.Shown = true;
        new Playback(this, entry.Ad, onReward, onClose).Open();
    }

    public void ShowNative(string responseId, Action<NativeAdContent> onShown, Action<AdError> onError)
    {
        if (!_ads.TryGetValue(responseId, out var entry) || entry.Kind != AdKind.Native)
        {
            Fail(onError, new AdError(UnknownAdMessage));
            return;
        }
        if (Settings.FailShow)
        {
            Fail(onError, new AdError("the ad could not be shown", entry.Ad.ZoneId));
            return;
        }
        // Null when there is no asset store or no such file; the same sprite then serves as both
        // icon and banner.
        var icon = OptionalSprite(NativeIconPath);
        var content = new NativeAdContent("حکم آنلاین", "با دوستانتان حکم بازی کنید و جام ببرید", "بازی کنید", icon, icon);
        Invoke(() => onShown(content), "native show");
    }

    private void Request(string zoneId, AdKind kind, Action<LoadedAd> onLoaded, Action<AdError> onError)
    {
        // Add returns false for a zone already in the set, which keeps the log to one line per
        // zone. A malformed id is only reported: the load still goes ahead, with null stored as an
        // empty zone.
        if (!AdSettings.IsValidZoneId(zoneId) && _reportedZones.Add(zoneId ?? ""))
            Log.Error($"Ad zone id \"{zoneId}\" is malformed: it should be {AdSettings.ZoneIdLength} lowercase hex digits");
        _runtime.Scheduler.Delay(Math.Max(0f, Settings.LoadSeconds), () =>
        {
            if (Settings.FailLoad)
            {
                Fail(onError, new AdError("no ad is available for this zone", zoneId));
                return;
            }
            var ad = new LoadedAd(Guid.NewGuid().ToString("N"), zoneId ?? "");
            // Stored before onLoaded runs, so that callback can already show the ad by its id.
            _ads[ad.ResponseId] = new Entry(ad, kind);
            Invoke(() => onLoaded(ad), "load");
        });
    }

    /// <summary>
    /// Looks the entry up without changing it; the caller sets Shown. When this returns false,
    /// onError has already been called and entry may be null. An id of the other kind is reported
    /// as unknown.
    /// </summary>
    private bool TryTake(string responseId, AdKind kind, Action<AdError> onError, out Entry entry)
    {
        if (!_ads.TryGetValue(responseId ?? "", out entry!) || entry.Kind != kind)
        {
            Fail(onError, new AdError(UnknownAdMessage));
            return false;
        }
        if (entry.Shown)
        {
            Fail(onError, new AdError(AlreadyShownMessage, entry.Ad.ZoneId));
            return false;
        }
        return true;
    }

    private Sprite? OptionalSprite(string relative) =>
        _assets != null && File.Exists(_assets.PathOf(relative)) ? _assets.LoadSprite(relative) : null;

    private static void Fail(Action<AdError> onError, AdError error) => Invoke(() => onError(error), "error");

    /// <summary>Runs a caller's callback; one that throws is logged so the ad's own steps still finish.</summary>
    private static void Invoke(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"Ad {what} callback failed", e); Log.Error(e.ToString()); }
    }

    private enum AdKind { Rewarded, Native }

    private sealed class Entry(LoadedAd ad, AdKind kind)
    {
        public LoadedAd Ad { get; } = ad;
        public AdKind Kind { get; } = kind;
        public bool Shown { get; set; }
    }

    /// <summary>One rewarded video on screen, from opening to its single close.</summary>
    private sealed class Playback(LocalAdService service, LoadedAd ad, Action<LoadedAd> onReward, Action<LoadedAd> onClose)
    {
        private Node _root = null!;
        private Text _countdown = null!;
        private bool _closed;

        public void Open()
        {
            var runtime = service._runtime;
            var screen = runtime.ScreenSize;
            _root = runtime.AddRoot(new Node(OverlayName) { LocalPosition = runtime.ScreenCenter, Size = screen });
            // Claimed before the overlay is built, so the busy check holds from here until Close.
            service._showing = _root;
            // However the overlay goes (close button, timer, someone destroying it), the caller hears of it once.
            _root.Destroyed += _ => Close();

            Templates.Dimmer(_root, Color.Hex("#000000e0"));

            var panel = Templates.Panel(_root, "VideoPanel", Vector2.Zero, PanelSize).Node;
            Templates.Label(panel, Title, new Vector2(0, 180), new Vector2(640, 60), Theme.TitleSize, bold: true, color: Theme.Gold);

            var video = Templates.Box(panel, "Video", new Vector2(0, 30), VideoSize);
            video.AddComponent(new Image { Color = Color.Hex("#05070dff"), CornerRadius = 18f, Outline = Color.Hex("#ffffff22") });
            var iconSprite = service.OptionalSprite(VideoIconPath);
            var icon = Templates.Picture(video, iconSprite, new Vector2(0, 15), new Vector2(110), "PlayIcon");
            icon.PreserveAspect = true;
            // Without the picture file, the 110-unit square with a corner radius of 55 becomes a
            // plain gold disc.
            if (iconSprite == null) { icon.Color = Theme.Gold; icon.CornerRadius = 55f; }
            Animations.LoopScale(icon.Node, -1, 1.15f, 0.5f).SetEase(Ease.InOutSine);

            var seconds = Math.Max(0f, service.Settings.VideoSeconds);
            var track = Templates.Box(video, "Progress", new Vector2(0, -80), new Vector2(ProgressWidth, 10));
            track.AddComponent(new Image { Color = Color.Hex("#ffffff33"), CornerRadius = 5f });
            // Fills from the right, the way Persian reads.
            var fill = Templates.Box(track, "Fill", new Vector2(ProgressWidth / 2f, 0), new Vector2(ProgressWidth, 10), new Vector2(1f, 0.5f));
            fill.AddComponent(new Image { Color = Theme.Gold, CornerRadius = 5f });
            // An offset of minus the full width starts the bar empty; easing it to zero over the
            // video's length makes it full just as the reward falls due.
            fill.SizeOffset = new Vector2(-ProgressWidth, 0);
            fill.SizeOffsetTo(Vector2.Zero, seconds).SetEase(Ease.Linear);

            // Rounded up so a part second still counts: 4.5 seconds starts at 5, and the calls at
            // 1, 2, 3 and 4 seconds show 4, 3, 2 and 1. At zero seconds the loop does not run.
            var whole = (int)Math.Ceiling(seconds);
            _countdown = Templates.Label(panel, CountdownText(whole), new Vector2(0, -115), new Vector2(640, 44), Theme.BodySize,
                color: Theme.TextDim, name: CountdownName);
            Templates.Button(panel, CloseLabel, new Vector2(0, -180), new Vector2(220, 60), Theme.Red, Theme.RedDark,
                Close, name: CloseButtonName);

            for (var k = 1; k < whole; k++)
            {
                // Computed outside the lambda because a for loop's k is one variable shared by its
                // closures; reading it later would give its final value.
                var left = (int)Math.Ceiling(seconds - k);
                _root.DelayCall(k, () => _countdown.Value = CountdownText(left));
            }
            _root.DelayCall(seconds, Reward);
            // Raised last, so a handler receives a complete overlay. Calling the supplied Close
            // before the countdown ends reports onClose without a reward.
            service.Opened?.Invoke(_root, Close);
        }

        private void Reward()
        {
            _countdown.Value = RewardedText;
            _countdown.Color = Theme.Gold;
            Invoke(() => onReward(ad), "reward");
            // The reward callback may itself have led to Close, so the flag is checked again
            // before the closing delay is scheduled. With the default settings the video closes
            // 5.6 seconds after opening.
            if (!_closed) _root.DelayCall(ClosingDelay, Close);
        }

        private void Close()
        {
            if (_closed) return;
            // Set before RemoveRoot, since destroying the root calls Close again through
            // Destroyed; the second call then returns at the guard and onClose runs once.
            _closed = true;
            // Released before onClose runs, so that callback can start another loaded video
            // without getting BusyMessage.
            if (service._showing == _root) service._showing = null;
            service._runtime.RemoveRoot(_root);
            Invoke(() => onClose(ad), "close");
        }
    }
}
