using System.Numerics;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;

namespace Game.Card;

/// <summary>
/// A face-up card of the local player's hand, played by dragging it above the lower third of the screen, or by a
/// click (or the keyboard, through the hand controls).
/// </summary>
public sealed class PlayerCard : BaseCard
{
    public const float FlyTime = 0.5f;
    public const float LiftHeight = 18f;
    /// <summary>The card the keys have chosen stands higher than a hovered one.</summary>
    public const float ChosenLift = 34f;
    public const float LiftTime = 0.1f;
    public const float ShakeTime = 0.3f;
    public static readonly Color DimColor = new(88, 88, 88);
    public static readonly Color ChosenOutline = Color.Hex("#ffd54a");

    public Sprite sprite;
    public int cardIndex;
    private readonly ICardManager cardManager;
    public Node centerPos;
    public Vector3 startTransform;
    public Image image = null!;
    private readonly IRandom _random;
    private readonly PlayerHand _hand;
    private Vector3? _rest;
    private float _restRotation;

    public PlayerCard(SignalBus signalBus, SoundManager soundManager, ICardManager cardManager, IRandom random,
        PlayerHand hand, Node centerPos, Sprite sprite, int cardIndex) : base(signalBus, soundManager)
    {
        this.cardManager = cardManager;
        _random = random;
        _hand = hand;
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

    public bool CanSend => !IsSent && cardManager.CanSendCard(cardIndex);

    /// <summary>Raised a little out of the fan (the card under the pointer or chosen with the keys).</summary>
    public bool IsLifted { get; private set; }

    /// <summary>Greyed out: on the player's turn, a card that may not be played.</summary>
    public bool IsDimmed { get; private set; }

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
        else if (!CanSend) Refuse();
    }

    /// <summary>A click, double click, Enter or Space on the card: play it if it may be played, else say why not.</summary>
    public void Choose()
    {
        // A card gone with its hand (or its scene) plays nothing.
        if (IsSent || IsHeld || IsDestroyed || Node.Runtime is null) return;
        var now = Node.RequireRuntime().Now;
        if (now - _hand.LastSentAt < PlayerHand.DoubleClickGuard) return;
        if (CanSend) SendToCenter(false);
        else Refuse();
    }

    /// <summary>A short shake (a turn to either side and back) and a report to the hand controls.</summary>
    private void Refuse()
    {
        var z = _heldLayoutRotation ?? (_rest != null ? _restRotation : Node.LocalRotation.Z);
        var step = ShakeTime / 4f;
        Node.Sequence()
            .Append(Node.LocalRotateTo(new Vector3(0, 0, z + 6f), step))
            .Append(Node.LocalRotateTo(new Vector3(0, 0, z - 6f), step * 2f))
            .Append(Node.LocalRotateTo(new Vector3(0, 0, z), step));
        _hand.ReportRefused(this);
    }

    public void SetLifted(bool lifted)
    {
        if (IsSent || IsHeld || lifted == IsLifted) return;
        IsLifted = lifted;
        if (_rest is { } rest) Node.MoveTo(rest + LiftOffset(_restRotation), LiftTime);
    }

    /// <summary>Chosen with the keys: the card Enter or Space plays, framed in gold and raised higher when lifted.</summary>
    public bool IsChosen { get; private set; }

    private Node? _chosenFrame;

    public void SetChosen(bool chosen)
    {
        chosen &= !IsSent;
        if (chosen == IsChosen) return;
        IsChosen = chosen;
        if (chosen && _chosenFrame == null)
        {
            _chosenFrame = Node.AddChild(new Node("ChosenFrame") { Size = Node.Size + new Vector2(8) });
            _chosenFrame.AddComponent(new Image { Color = Color.Transparent, CornerRadius = 10f, Outline = ChosenOutline, OutlineWidth = 4f });
        }
        _chosenFrame?.SetActive(chosen);
        if (IsLifted && !IsHeld && _rest is { } rest) Node.MoveTo(rest + LiftOffset(_restRotation), LiftTime);
    }

    public void SetDimmed(bool dimmed)
    {
        IsDimmed = dimmed && !IsSent;
        image.Color = IsDimmed ? DimColor : Color.White;
    }

    private Vector3 LiftOffset(float rotation)
    {
        if (!IsLifted) return Vector3.Zero;
        var r = rotation * MathF.PI / 180f;
        var height = IsChosen ? ChosenLift : LiftHeight;
        return new Vector3(-MathF.Sin(r) * height, MathF.Cos(r) * height, 0);
    }

    /// <summary>The hand's layout puts the card here: it glides there (raised when lifted), or, when held, goes there on release.</summary>
    internal void LayOut(Vector3 position, float rotation, float duration)
    {
        _rest = position;
        _restRotation = rotation;
        if (IsHeld)
        {
            RelaidWhileHeld(position, rotation, Node.SiblingIndex);
            return;
        }
        Node.MoveTo(position + LiftOffset(rotation), duration);
        Node.LocalRotateTo(new Vector3(0, 0, rotation), duration);
    }

    /// <summary>
    /// The hand was laid out again while the card is held: it stays under the pointer and on top, and goes to
    /// its new place and depth when let go.
    /// </summary>
    private void RelaidWhileHeld(Vector3 position, float rotation, int sibling)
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
        IsLifted = false;
        IsChosen = false;
        _chosenFrame?.SetActive(false);
        SetDimmed(false);
        _hand.ReportSent(this, Node.RequireRuntime().Now);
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
