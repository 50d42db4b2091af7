using Ad;
using Client;
using Engine.Scenes;
using Game.Win;
using Tracker;

namespace _7Khabis;

/// <summary>The end of a round: pays the player's win (once more for a video), reports the level's end, leads on.</summary>
public sealed class KhabisEndPanel(RewardedVideos videos, SceneManager sceneManager, int winner) : EndPanel(videos)
{
    public const string LevelName = "seven_khabis";
    public const int Reward = 20;

    public int Winner => winner;
    public bool PlayerWon => winner == 0;

    protected override void Start()
    {
        base.Start();
        EventTracker.LevelEnd(LevelName, PlayerWon);
    }

    public override void SetReward()
    {
        if (!PlayerWon) return;
        CoinManager.AddCoin(Reward);
        coin.Value = Reward.ToString();
    }

    public override void BackToMenu() => sceneManager.Load(Client.Scenes.MainScene.SceneName);

    public void NewRound() => sceneManager.Load(Client.Scenes.SevenKhabisScene.SceneName);
}
