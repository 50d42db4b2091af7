/*
 * Ends a won online match: starting reports the win to the tracker, SetReward pays the coins and
 * fills both labels, and BackToMenu loads the online lobby.
 */
using Ad;
using Engine.Nodes;
using Engine.Scenes;
using Game.Win;
using Tracker;

namespace OnlineGame.GameScene;

/// <summary>The online win panel: pays the match's coins and shows the cups won.</summary>
public sealed class WinPanel(RewardedVideos videos, EndGameReward reward, SceneManager sceneManager) : EndPanel(videos)
{
    public Text cup = null!;
    public readonly EndGameReward reward = reward;

    protected override void Start()
    {
        base.Start();
        EventTracker.LevelEnd("online", true);
    }

    public override void SetReward()
    {
        // Each call pays again: a second SetReward for the same match would add another 100 coins.
        CoinManager.AddCoin(reward.WinCoin);
        coin.Value = reward.WinCoin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cup.Value = reward.WinCup.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void BackToMenu() => sceneManager.Load(Client.Scenes.OnlineLobbyScene.SceneName);
}
