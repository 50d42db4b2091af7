using System.Numerics;
using Ad;
using Animation;
using Client;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Scriptables;
using Tracker;

namespace Game.Win;

/// <summary>The end-of-game panel: shows the coin reward and offers it once more for watching a rewarded video.</summary>
public abstract class EndPanel : Component
{
    public const string AdName = "multiply_coins_win_panel";

    private readonly RewardedVideo _video;
    public Button? adButton;
    public Text coin = null!;

    protected EndPanel(RewardedVideos videos) => _video = videos.Create(AdName);

    public string ZoneId => _video.ZoneId;

    /// <summary>The loaded video, null until one has loaded.</summary>
    public LoadedAd? data
    {
        get => _video.Loaded;
        set => _video.Loaded = value;
    }

    protected override void Start()
    {
        SetReward();
        _video.Preload();
        adButton?.AddListener(ShowAd);
    }

    public abstract void BackToMenu();
    public abstract void SetReward();

    public void ShowAd() => _video.Watch(adButton, Reward);

    public void StartShowAd() => _video.ShowLoaded(adButton, Reward);

    /// <summary>Pays the shown reward once more and shows twice it; false (button kept) when the text is no number.</summary>
    private bool Reward()
    {
        if (!int.TryParse(coin.Value, out var v))
        {
            Log.Error($"The end panel's coin text \"{coin.Value}\" is not a number; no video reward");
            return false;
        }
        coin.Value = (2 * v).ToString();
        CoinManager.AddCoin(v);
        return true;
    }
}

/// <summary>The offline win panel: pays the entry's reward.</summary>
public sealed class OfflineWinPanel(RewardedVideos videos, Scriptables.Menu _menuData, SceneManager sceneManager) : EndPanel(videos)
{
    protected override void Start()
    {
        base.Start();
        EventTracker.LevelEnd("offline_" + _menuData.index, true);
    }

    public override void SetReward()
    {
        CoinManager.AddCoin(_menuData.reward);
        coin.Value = _menuData.reward.ToString();
    }

    public override void BackToMenu() => sceneManager.Load("Menu");
}

/// <summary>The offline lose panel: pays nothing.</summary>
public sealed class OfflineLosePanel : EndPanel
{
    private new readonly Scriptables.Menu data;
    private readonly SceneManager _sceneManager;

    public OfflineLosePanel(RewardedVideos videos, Scriptables.Menu data, SceneManager sceneManager) : base(videos)
    {
        this.data = data;
        _sceneManager = sceneManager;
    }

    protected override void Start()
    {
        base.Start();
        EventTracker.LevelEnd("offline_" + data.index, false);
    }

    public override void SetReward() { }

    public override void BackToMenu() => _sceneManager.Load("Menu");
}

/// <summary>The offline end panels' templates.</summary>
public static class EndPanelTemplates
{
    public static EndPanel Win(WinHandlerInstaller installer, GameContent content, SoundManager sound) =>
        Build(installer.Instantiate<OfflineWinPanel>(), content, sound, won: true);

    public static EndPanel Lose(WinHandlerInstaller installer, GameContent content, SoundManager sound) =>
        Build(installer.Instantiate<OfflineLosePanel>(), content, sound, won: false);

    private static EndPanel Build(EndPanel panel, GameContent content, SoundManager sound, bool won)
    {
        var (root, box) = Templates.Modal(null, won ? "WinPanel" : "LosePanel", Vector2.Zero, new Vector2(620, 470));
        Templates.Picture(box, content.Ui(won ? "trophy" : "star"), new Vector2(0, 165), new Vector2(110, 110)).PreserveAspect = true;
        Templates.Label(box, won ? "بردید!" : "باختید!", new Vector2(0, 85), new Vector2(560, 70), Theme.TitleSize, bold: true,
            color: won ? Theme.Gold : Theme.TextDim);
        Templates.Label(box, won ? "جایزه‌ی شما" : "این بار نشد، دوباره تلاش کنید", new Vector2(0, 35), new Vector2(560, 44), Theme.BodySize,
            color: Theme.TextDim);
        var coinRow = Templates.Box(box, "CoinRow", new Vector2(0, -25), new Vector2(260, 64));
        coinRow.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 32f });
        Templates.Picture(coinRow, content.Ui("coin"), new Vector2(90, 0), new Vector2(48, 48)).PreserveAspect = true;
        panel.coin = Templates.Label(coinRow, "0", new Vector2(-25, 2), new Vector2(170, 60), Theme.HeadingSize, bold: true, color: Theme.Gold);
        if (won)
        {
            var ad = Templates.Button(box, "دو برابر با تماشای ویدیو", new Vector2(0, -110), new Vector2(400, 70), Theme.Green, Theme.GreenDark,
                icon: content.Ui("video"), name: "AdButton");
            ad.AddListener(sound.ButtonClick);
            panel.adButton = ad;
        }
        var back = Templates.Button(box, "بازگشت به منو", new Vector2(0, won ? -190 : -130), new Vector2(320, 64), Theme.Blue, Theme.BlueDark,
            name: "BackButton");
        back.AddListener(sound.ButtonClick);
        back.AddListener(panel.BackToMenu);
        root.AddComponent(panel);
        box.AddComponent(new FadeAnimaton(StartOn.Start, 0f, 0.35f, 0.8f));
        return panel;
    }
}
