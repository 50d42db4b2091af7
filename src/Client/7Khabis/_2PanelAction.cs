using Animation;
using Engine.Nodes;

namespace _7Khabis;

/// <summary>The player-choice panel: returns the seat the player picked, once, then slides out.</summary>
public sealed class _2PanelAction : Component
{
    public Node panel = null!;
    public Action<int>? onClose;
    private readonly List<Button> _buttons = new();
    private bool _chosen;

    public _2PanelAction(Action<int> onClose) => this.onClose = onClose;

    protected override void Start() => Animations.StartPanelAnimation(panel, () => { });

    public void Select(int user)
    {
        if (_chosen) return;
        _chosen = true;
        foreach (var b in _buttons) b.Interactable = false;
        onClose?.Invoke(user);
        Remove();
    }

    public void Remove() => Animations.EndPanelAnimation(panel, Node.Destroy);

    internal void AddChoice(Button button, int user)
    {
        _buttons.Add(button);
        button.AddListener(() => Select(user));
    }

    /// <summary>Creates the panel from its template with the callback that receives the chosen seat.</summary>
    public sealed class Factory(Func<Action<int>, _2PanelAction> template)
    {
        public _2PanelAction Create(Action<int> onClose) => template(onClose);
    }
}
