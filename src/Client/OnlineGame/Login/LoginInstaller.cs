using Microsoft.Extensions.DependencyInjection;

namespace OnlineGame.Login;

/// <summary>The online menu's login bindings: its two signals and the login panel's factory.</summary>
public static class LoginInstaller
{
    public static void Install(IServiceCollection services)
    {
        OnlineGameSignalInstaller.Install(services);
        services.AddSingleton<Panel.Factory>();
    }
}
