using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace OnlineGame;

/// <summary>Declares the online menu's signals on the scene's bus.</summary>
public static class OnlineGameSignalInstaller
{
    public static void Install(IServiceCollection services)
    {
        services.DeclareSignal<OnlineMenuEvents.OnLoginComplete>();
        services.DeclareSignal<OnlineMenuEvents.NameChange>();
    }
}
