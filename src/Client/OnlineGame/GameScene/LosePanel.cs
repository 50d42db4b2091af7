/*
 * Ends a lost online match: starting reports the loss to the tracker, SetReward writes the cup
 * change, and BackToMenu loads the online lobby.
 */
using Ad;
using Engine.Nodes;
using Engine.Scenes;
using Game.Win;
using Tracker;

namespace OnlineGame.GameScene;

/// <summary>The online lose panel: no coins, the cups lost shown.</summary>
public sealed class LosePanel(RewardedVideos videos, EndGameReward reward, SceneManager sceneManager) : EndPanel(videos)
{
    public Text cup = null!;
    private readonly EndGameReward _reward = reward;

    protected override void Start()
    {
        base.Start();
        EventTracker.LevelEnd("online", false);
    }

    /// <summary>
    /// LoseCup already carries its sign, so -3 is shown as "-3".
    /// </summary>
    public override void SetReward() => cup.Value = _reward.LoseCup.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void BackToMenu() => sceneManager.Load(Client.Scenes.OnlineLobbyScene.SceneName);
}
