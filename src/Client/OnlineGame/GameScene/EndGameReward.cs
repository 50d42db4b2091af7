namespace OnlineGame.GameScene;

/// <summary>What an online match's end panels show and pay.</summary>
public sealed class EndGameReward
{
    public int WinCup = 5;
    public int LoseCup = -3;
    public int WinCoin = 100;
}
