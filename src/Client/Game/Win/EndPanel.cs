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

    private readonly AdSettings _adSettings;
    public Button? adButton;
    public Text coin = null!;
    public LoadedAd? data;

    protected EndPanel(AdSettings adSettings) => _adSettings = adSettings;

    public string ZoneId => _adSettings.ZoneId;

    protected override void Start()
    {
        SetReward();
        RewardedAd.LoadAd(ZoneId, ad => data = ad);
        adButton?.AddListener(ShowAd);
    }

    public abstract void BackToMenu();
    public abstract void SetReward();

    public void ShowAd()
    {
        if (adButton != null) adButton.Interactable = false;
        if (data != null)
        {
            StartShowAd();
            return;
        }
        RewardedAd.LoadAd(ZoneId, ad =>
        {
            data = ad;
            StartShowAd();
        });
    }

    public void StartShowAd()
    {
        if (data == null) return;
        RewardedAd.ShowAd(data.ResponseId, _ => Reward(), _ =>
        {
            if (adButton is { IsDestroyed: false }) adButton.Interactable = true;
        }, _ => { }, AdName);
    }

    private void Reward()
    {
        if (!int.TryParse(coin.Value, out var v))
        {
            Log.Error($"The end panel's coin text \"{coin.Value}\" is not a number; no video reward");
            return;
        }
        coin.Value = (2 * v).ToString();
        CoinManager.AddCoin(v);
        if (adButton is { IsDestroyed: false }) adButton.Node.Destroy();
        adButton = null;
    }
}
