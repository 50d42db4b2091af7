using Animation;
using Engine.Nodes;

namespace _7Khabis;

/// <summary>The rules over the table; slides in and out as every panel does.</summary>
public sealed class HelpPanel : Component
{
    public Node basePanel = null!;
    private bool _closing;

    protected override void Start() => Animations.StartPanelAnimation(basePanel, null);

    public void Close()
    {
        if (_closing) return;
        _closing = true;
        Animations.EndPanelAnimation(basePanel, Node.Destroy);
    }
}
