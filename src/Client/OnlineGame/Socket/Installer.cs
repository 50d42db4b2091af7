using Microsoft.Extensions.DependencyInjection;

namespace OnlineGame.Socket;

/// <summary>Binds the lobby scene's socket trio: receiver, sender and connector, one of each.</summary>
public static class Installer
{
    public static void Install(IServiceCollection services)
    {
        services.AddSingleton<Receiver>();
        services.AddSingleton<Sender>();
        // Not through the container's disposal: the match scene goes on using the connector after the lobby ends.
        services.AddSingleton(sp => ActivatorUtilities.CreateInstance<Connector>(sp));
        services.AddSingleton<Engine.Scenes.IInitializable>(sp => sp.GetRequiredService<Connector>());
    }
}
