using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;
using Tracker;

namespace OnlineGame;

/// <summary>The online lobby's own bindings: the player's identity, the match starter and the setting panel's factory.</summary>
public static class SceneInstaller
{
    public static void Install(IServiceCollection services)
    {
        services.AddSingleton<PlayerIdentity>();
        services.AddSingleton<SeatRequest>();
        services.BindInterfacesAndSelfTo<GameStarter>();
        services.AddSingleton<MatchSetting.Factory>();
        EventTracker.ScreenView("online_menu");
    }
}
