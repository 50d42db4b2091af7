/*
 * Offers a health refill in exchange for a watched video. Factory.Create builds the panel, and
 * GetCupAndHealth.OpenRefill is the way the menu reaches it. ShowAd plays the video, whose
 * callback calls Refill to post the request to the server. On success the profile record shared
 * with GetCupAndHealth is set to full and the panel closes; on failure the panel stays open with a
 * toast.
 */
using System.Globalization;
using System.Numerics;
using Ad;
using Animation;
using Client.Platform;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using OnlineGame;
using OnlineGame.Login;
using WebRequestManager.Scripts;

/// <summary>The health-refill panel: a watched video refills health to 5.</summary>
public sealed class HealthWithAdModal(GetCupAndHealth getCupAndHealth, Session session, IPreferences prefs, RewardedVideos videos,
    ToastFactory toast) : Component
{
    /// <summary>
    /// The panel's text in Factory.Create spells out the same 5 by hand, so the two must change
    /// together.
    /// </summary>
    public const int FullHealth = 5;
    public const string RefillFailed = "مشکل در ارسال اطلاعات.";

    private readonly RewardedVideo _video = videos.Create("filling_heart");
    public Button adButton = null!;
    public Node loading = null!;
    /// <summary>
    /// The inner box that is animated, not the root: Node is the root that holds it and is what
    /// gets destroyed.
    /// </summary>
    public Node panel = null!;
    /// <summary>
    /// Set by the first Close, so a second press or a back step during the closing animation does
    /// not start another one.
    /// </summary>
    private bool _closing;

    public string ADZone => _video.ZoneId;

    /// <summary>The loaded video; null until one has loaded. It lives as long as the panel.</summary>
    public LoadedAd? data => _video.Loaded;

    protected override void Start() => Animations.StartPanelAnimation(panel, null);

    /// <summary>The watch-ad button: after the video, the refill request and no second video.</summary>
    public void ShowAd() => _video.Watch(adButton, () =>
    {
        // False means the panel was gone and no refill was requested; true means the request went
        // out.
        if (IsDestroyed) return false;
        loading.SetActive(true);
        Refill();
        return true;
    });

    private void Refill()
    {
        var id = prefs.GetInt(PrefKeys.Id).ToString(CultureInfo.InvariantCulture);
        Http.Post(HttpServerConfig.GetUrl($"CompleteHealth?id={id}"), "", _ =>
        {
            // Done before the destroyed check, so a reply that arrives after the panel closed
            // still refills the count. The record is the service's own object, so its Health reads
            // 5 at once; with no profile yet there is nothing to update.
            if (getCupAndHealth.GetData() is { } record)
            {
                record.health = FullHealth;
                getCupAndHealth.SetTexts(record);
            }
            if (!IsDestroyed) Close();
        }, (_, _) =>
        {
            // The video was watched: the player is told, and can close the panel and try again later.
            if (IsDestroyed) return;
            loading.SetActive(false);
            toast.Create(RefillFailed, Node);
        }, session.Headers);
    }

    /// <summary>Closes the panel.</summary>
    public void Close()
    {
        if (_closing || IsDestroyed) return;
        _closing = true;
        // The root is destroyed only when the animation ends, taking the box and its views with
        // it.
        Animations.EndPanelAnimation(panel, Node.Destroy);
    }

    /// <summary>Creates the health-refill panel from its template.</summary>
    public sealed class Factory(IInstantiator instantiator, BackNavigation back, SoundManager sound, Client.GameContent content)
    {
        public HealthWithAdModal Create(Node canvas)
        {
            var (root, basePanel) = Templates.Modal(canvas, "HealthWithAd", Vector2.Zero, new Vector2(560, 340));
            var modal = instantiator.Create<HealthWithAdModal>();
            modal.panel = basePanel;
            Templates.Label(basePanel, "جان شما تمام شده است", new Vector2(0, 110), new Vector2(500, 50), Theme.HeadingSize, bold: true, color: Theme.Gold);
            Templates.Label(basePanel, "با دیدن یک ویدیو جان شما به ۵ برمی‌گردد", new Vector2(0, 50), new Vector2(500, 44), Theme.BodySize);
            modal.adButton = Templates.Button(basePanel, "دیدن ویدیو", new Vector2(0, -40), new Vector2(280, 72), Theme.Green, Theme.GreenDark,
                () =>
                {
                    sound.ButtonClick();
                    modal.ShowAd();
                }, content.Ui("video"), name: "WatchAd");
            // Sits at the button's own position, (0, -40), and stays hidden until the video has
            // been watched.
            modal.loading = Templates.Label(basePanel, "در حال پر کردن جان…", new Vector2(0, -40), new Vector2(400, 44), Theme.BodySize,
                color: Theme.TextDim, name: "Loading").Node;
            modal.loading.SetActive(false);
            Templates.Button(basePanel, "بستن", new Vector2(0, -125), new Vector2(160, 50), Theme.Red, Theme.RedDark, () =>
            {
                sound.ButtonClick();
                modal.Close();
            }, fontSize: Theme.SmallSize, name: "CloseHealth");
            // Attached after the views are assigned, since Start animates panel.
            root.AddComponent(modal);
            back.Push(root, modal.Close);
            return modal;
        }
    }
}
