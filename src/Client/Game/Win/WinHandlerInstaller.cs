using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Win;

/// <summary>Binds the end-panel opener of a table scene.</summary>
public sealed class WinHandlerInstaller(IInstantiator instantiator)
{
    public static void Install(IServiceCollection services, WinPanelData winPanelData)
    {
        services.AddSingleton<WinHandlerInstaller>();
        services.AddSingleton(winPanelData);
        services.BindInterfacesAndSelfTo<WinHandler>();
    }

    public IServiceProvider Services => instantiator.Services;

    /// <summary>Creates a panel's component with the scene container, so its injected fields are filled.</summary>
    public T Instantiate<T>(params object[] args) where T : EndPanel => instantiator.Create<T>(args);
}
