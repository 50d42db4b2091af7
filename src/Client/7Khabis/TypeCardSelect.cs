using Animation;
using Engine.Nodes;

namespace _7Khabis;

/// <summary>The suit choice after the player's wild card: the first press counts, then the panel slides out.</summary>
public sealed class TypeCardSelect : Component
{
    public Action<int>? onComplete;
    public Node panel = null!;
    private readonly List<Button> _buttons = new();
    private bool _chosen;

    public TypeCardSelect(Action<int> onComplete) => this.onComplete = onComplete;

    public bool Chosen => _chosen;

    protected override void Start() => Animations.StartPanelAnimation(panel, () => { });

    public void SetType(int type)
    {
        if (_chosen) return;
        _chosen = true;
        foreach (var b in _buttons) b.Interactable = false;
        onComplete?.Invoke(type);
        Remove();
    }

    public void Remove() => Animations.EndPanelAnimation(panel, Node.Destroy);

    internal void AddChoice(Button button, int type)
    {
        _buttons.Add(button);
        button.AddListener(() => SetType(type));
    }

    /// <summary>Creates the panel from its template with the callback that receives the chosen suit.</summary>
    public sealed class Factory(Func<Action<int>, TypeCardSelect> template)
    {
        public TypeCardSelect Create(Action<int> onComplete) => template(onComplete);
    }
}
