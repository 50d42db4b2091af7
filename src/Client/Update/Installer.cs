using Microsoft.Extensions.DependencyInjection;

namespace Update;

/// <summary>Application-wide: the version checker, which lives for the whole run, and the update panel's factory.</summary>
public static class Installer
{
    public static void Install(IServiceCollection services, AppVersion? version = null)
    {
        services.AddSingleton(version ?? AppVersion.OfEntryAssembly());
        services.AddSingleton<Modal.Factory>();
        services.AddSingleton<Checker>();
    }

    /// <summary>Creates the checker and starts it, once, after the container is built.</summary>
    public static void Start(IServiceProvider services) => services.GetRequiredService<Checker>().Initialize();
}
