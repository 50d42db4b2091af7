using Microsoft.Extensions.DependencyInjection;
using Tracker;

namespace OnlineGame.GameScene;

/// <summary>The match scene's own bindings: the wait panel's factory and the match reward.</summary>
public static class SceneInstaller
{
    public static void Install(IServiceCollection services)
    {
        services.AddSingleton<WaitPanel.Factory>();
        services.AddSingleton<PlayerIdentity>();
        services.AddSingleton<SeatRequest>();
        services.AddSingleton<MatchConnectionWatcher>();
        services.AddSingleton(new EndGameReward { WinCup = 5, LoseCup = -3, WinCoin = 100 });
        EventTracker.ScreenView("online_game");
    }
}
