/*
 * Turns the end-of-game signal into one end panel. Initialize subscribes, EndGame picks a template
 * from WinPanelData, and Open builds the panel with the installer and hangs it under the data's
 * parent node.
 */
using Engine.Scenes;
using Game.Card;

namespace Game.Win;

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
        // Team 0 counts as the local side; any other number, such as 1, opens the lose panel.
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
