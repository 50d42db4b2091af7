using Engine.Nodes;
using Engine.Scenes;
using Game.Card;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Win;

/// <summary>The end panels of a table and where they open.</summary>
public sealed class WinPanelData
{
    public Func<WinHandlerInstaller, EndPanel> WinPanel = null!;
    public Func<WinHandlerInstaller, EndPanel> LosePanel = null!;
    public Node parent = null!;
}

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

/// <summary>Opens the win panel when the local player's side wins the game, else the lose panel.</summary>
public sealed class WinHandler(WinPanelData _winPanelData, SignalBus _signalBus, WinHandlerInstaller installer) : IInitializable
{
    public EndPanel? Opened { get; private set; }

    public void Initialize() => _signalBus.Subscribe<OfflineGameSignals.EndGame>(EndGame);

    public void EndGame(OfflineGameSignals.EndGame obj)
    {
        if (Opened != null)
        {
            Engine.Log.Warn("The game has already ended; no second end panel");
            return;
        }
        if (obj.team != 0) CreateLosePanel();
        else CreateWinPanel();
    }

    public void CreateWinPanel() => Open(_winPanelData.WinPanel);
    public void CreateLosePanel() => Open(_winPanelData.LosePanel);

    private void Open(Func<WinHandlerInstaller, EndPanel> template)
    {
        var panel = template(installer);
        _winPanelData.parent.AddChild(panel.Node);
        Opened = panel;
    }
}
