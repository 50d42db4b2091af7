/*
 * Reports a won offline match once the panel starts. SetReward adds the match entry's reward to
 * the player's coins and writes the same amount on the panel's coin label, so the two agree.
 */
using Ad;
using Client;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Tracker;

namespace Game.Win;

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
