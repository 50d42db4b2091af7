using Ad;
using Client;
using Client.UI;
using Engine;
using Engine.Nodes;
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
