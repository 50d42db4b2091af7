using Engine.Nodes;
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
