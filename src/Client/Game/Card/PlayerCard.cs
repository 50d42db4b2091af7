using System.Numerics;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;

namespace Game.Card;

/// <summary>A face-up card of the local player's hand, played by dragging it above the lower third of the screen.</summary>
public sealed class PlayerCard : BaseCard
{
    public const float FlyTime = 0.5f;

    public Sprite sprite;
    public int cardIndex;
    private readonly ICardManager cardManager;
    public Node centerPos;
    public Vector3 startTransform;
    public Image image = null!;
    private readonly IRandom _random;

    public PlayerCard(SignalBus signalBus, SoundManager soundManager, ICardManager cardManager, IRandom random,
        Node centerPos, Sprite sprite, int cardIndex) : base(signalBus, soundManager)
    {
        this.cardManager = cardManager;
        _random = random;
        this.centerPos = centerPos;
        this.sprite = sprite;
        this.cardIndex = cardIndex;
    }

    /// <summary>True once the card has left the hand for the centre.</summary>
    public bool IsSent { get; private set; }

    protected override void Start()
    {
        base.Start();
        image.Sprite = sprite;
        image.Visible = true;
    }

    public int GetCardIndex() => cardIndex;
    public int GetIndex() => cardIndex;

    private bool CanSend => !IsSent && cardManager.CanSendCard(cardIndex);

    private int _siblingBeforeDrag;
    private float? _heldLayoutRotation;

    /// <summary>True while the player holds the card (between drag begin and end).</summary>
    public bool IsHeld { get; private set; }

    public void OnBeginDrag(Vector2 pointer)
    {
        IsHeld = true;
        _heldLayoutRotation = null;
        startTransform = Node.WorldPosition;
        // The card in the player's fingers is drawn above the rest of the hand.
        _siblingBeforeDrag = Node.SiblingIndex;
        Node.SetAsLastSibling();
    }

    public void OnDrag(Vector2 pointer)
    {
        if (!CanSend) return;
        // The hand's layout tween must not pull the card back while the player holds it.
        Node.RequireRuntime().Tweens.Kill(Node, TweenProperty.Position);
        Node.WorldPosition = new Vector3(pointer, 0);
    }

    public void OnEndDrag(Vector2 pointer)
    {
        IsHeld = false;
        if (CanSend && Node.WorldPosition.Y > Node.RequireRuntime().ScreenHeight / 3f)
        {
            SendToCenter(false);
            return;
        }
        var sibling = _siblingBeforeDrag;
        Node.MoveTo(startTransform, FlyTime).OnComplete(() => Node.SetSiblingIndex(sibling));
        if (_heldLayoutRotation is { } z) Node.LocalRotateTo(new Vector3(0, 0, z), FlyTime);
    }

    /// <summary>
    /// The hand was laid out again while the card is held: it stays under the pointer and on top, and goes to
    /// its new place and depth when let go.
    /// </summary>
    internal void RelaidWhileHeld(Vector3 position, float rotation, int sibling)
    {
        startTransform = position;
        _heldLayoutRotation = rotation;
        _siblingBeforeDrag = sibling;
        Node.SetAsLastSibling();
    }

    /// <summary>Flies the card to its centre point; unless forced, it reports itself to the table on landing.</summary>
    public void SendToCenter(bool forceSend)
    {
        IsSent = true;
        if (!forceSend && cardManager is ICardFlightObserver observer) observer.OnCardSent(this);
        _soundManager.PlayCardSound();
        var target = centerPos.WorldPosition + new Vector3(_random.Range(-10, 10), _random.Range(-10, 10), 0);
        Node.MoveTo(target, FlyTime).OnComplete(() =>
        {
            if (!forceSend) cardManager.ClickOnCard(cardIndex, 0, this);
        });
        var angles = centerPos.WorldRotation + new Vector3(_random.Range(-10, 10), _random.Range(-10, 10), 0);
        Node.RotateTo(angles, FlyTime);
    }

    /// <summary>Creates player cards from the card template with the scene's container.</summary>
    public sealed class Factory(IInstantiator instantiator)
    {
        public PlayerCard Create(Node centerPos, Sprite sprite, int cardIndex)
        {
            var card = instantiator.Create<PlayerCard>(centerPos, sprite, cardIndex);
            CardTemplates.Build(card, "PlayerCard", card.AttachImage);
            card.Node.AddComponent(new CardDrag(card));
            return card;
        }
    }

    private void AttachImage(Image i) => image = i;
}
