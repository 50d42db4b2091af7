using Microsoft.Extensions.DependencyInjection;

namespace OnlineGame.League;

/// <summary>The league's bindings: the row factory and the league panel's factory.</summary>
public static class Installer
{
    public static void Install(IServiceCollection services)
    {
        services.AddSingleton<Item.Factory>();
        services.AddSingleton<Modal.Factory>();
    }
}
