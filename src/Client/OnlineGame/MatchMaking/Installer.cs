using Microsoft.Extensions.DependencyInjection;

namespace OnlineGame.MatchMaking;

/// <summary>Binds the factory of the matchmaking panel.</summary>
public static class Installer
{
    public static void Install(IServiceCollection services) => services.AddSingleton<Factory>();
}
