using System.Numerics;
using Animation;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;

namespace OnlineGame.GameScene;

/// <summary>What the other players see while the hakem chooses the hokm.</summary>
public sealed class WaitPanel : Component
{
    public Node panel = null!;
    private bool _closing;
    private bool _started;

    protected override void Start()
    {
        _started = true;
        Animations.StartPanelAnimation(panel, () => { });
    }

    public void Destroy()
    {
        if (_closing || Node.IsDestroyed) return;
        _closing = true;
        // Closed in the frame it opened (the hokm was already waiting): nothing to animate.
        if (!_started) Node.Destroy();
        else Animations.EndPanelAnimation(panel, Node.Destroy);
    }

    /// <summary>Builds the wait panel from its template on the scene's canvas.</summary>
    public sealed class Factory(SceneRoot root)
    {
        public WaitPanel Create(string hakemName)
        {
            var (node, box) = Templates.Modal(root.Node, "WaitPanel", new Vector2(0, 60), new Vector2(560, 150), Engine.Color.Hex("#00000033"));
            var who = hakemName.Length > 0 ? hakemName : "حاکم";
            Templates.Label(box, $"{who} حکم را انتخاب می‌کند...", new Vector2(0, 0), new Vector2(520, 60), Theme.HeadingSize, bold: true,
                color: Theme.Gold, name: "WaitText");
            var wait = node.AddComponent(new WaitPanel { panel = box });
            return wait;
        }
    }
}
