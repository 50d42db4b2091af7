using Animation;
using Game.Card;
using Engine.Nodes;

namespace _7Khabis;

/// <summary>The card pick after a two: each button passes one card of the player's hand; the first press counts.</summary>
public sealed class CardGivingAction : Component
{
    private readonly ICardManager _manager;
    public Node panel = null!;
    private readonly List<Button> _buttons = new();
    private bool _chosen;

    public CardGivingAction(ICardManager manager) => _manager = manager;

    protected override void Start() => Animations.StartPanelAnimation(panel, () => { });

    public void Click(int index)
    {
        if (_chosen) return;
        _chosen = true;
        foreach (var b in _buttons) b.Interactable = false;
        if (_manager is ICardGiver giver) giver.GiveCard(index);
        Animations.EndPanelAnimation(panel, Node.Destroy);
    }

    internal void AddChoice(Button button, int cardIndex)
    {
        _buttons.Add(button);
        button.AddListener(() => Click(cardIndex));
    }

    /// <summary>Creates the pick for the cards the player holds.</summary>
    public sealed class Factory(Func<IReadOnlyList<int>, CardGivingAction> template)
    {
        public CardGivingAction Create(IReadOnlyList<int> hand) => template(hand);
    }
}
