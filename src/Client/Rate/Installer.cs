using Microsoft.Extensions.DependencyInjection;

namespace Rate;

/// <summary>Application-wide: the rate checker, which counts the starts, and the rate panel's factory.</summary>
public static class Installer
{
    public static void Install(IServiceCollection services)
    {
        services.AddSingleton<Modal.Factory>();
        services.AddSingleton<Checker>();
    }

    /// <summary>Creates the checker and starts it, once, after the container is built.</summary>
    public static void Start(IServiceProvider services) => services.GetRequiredService<Checker>().Initialize();
}
