using Engine.Services;
using Microsoft.Extensions.DependencyInjection;

namespace OnlineGame.Login;

/// <summary>Application-wide: the device id and the player's session, shared by every scene.</summary>
public static class SessionInstaller
{
    public static void Install(IServiceCollection services, string? dataDirectory = null)
    {
        var directory = dataDirectory ?? DataDirectory.Resolve();
        services.AddSingleton(_ => new DeviceIdentifier(directory));
        services.AddSingleton(sp => new Session(sp.GetRequiredService<IPreferences>(), directory));
    }
}
