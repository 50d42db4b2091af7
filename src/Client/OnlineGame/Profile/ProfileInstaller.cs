using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace OnlineGame;

/// <summary>
/// The online menu's profile bindings: the views (filled when the scene builds its profile card), the profile
/// service, which starts with the container, and the health-refill panel's factory.
/// </summary>
public static class ProfileInstaller
{
    public static void Install(IServiceCollection services)
    {
        services.AddSingleton(new GetCupAndHealth.CupAndHealthData());
        services.BindInterfacesAndSelfTo<GetCupAndHealth>();
        services.AddSingleton<HealthWithAdModal.Factory>();
    }
}
