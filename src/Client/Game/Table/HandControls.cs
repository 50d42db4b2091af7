using System.Numerics;
using Engine.Input;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;
using Game.Card;
using Game.Hokm;
using sharedModels;

namespace Game.Table;

/// <summary>
/// The player's hand as a desktop program handles it: the card under the pointer lifts a little; Left and Right
/// choose a card and Enter or Space plays it; on the player's turn the cards that may not be played are dimmed,
/// and trying one gets one line of explanation. Clicks and drags reach the cards themselves.
/// </summary>
public sealed class HandControls(SignalBus _signalBus, PlayerHand _hand) : Component
{
    public const string NotYourTurn = "صبر کنید، نوبت شما نیست";
    public const float HintTime = 2f;

    /// <summary>The container of the table's card views.</summary>
    public Node cards = null!;
    public Text hint = null!;
    /// <summary>What is shown and hidden with the explanation (its background and the text).</summary>
    public Node hintRoot = null!;

    private PlayerCard? _hovered;
    private PlayerCard? _selected;
    private Vector2 _pointer = new(float.NaN);
    private bool _myTurn;
    private int _trickCards;
    private int _ledSuit = -1;

    /// <summary>Whether the table has given the player the turn.</summary>
    public bool MyTurn => _myTurn;

    public PlayerCard? Selected
    {
        get
        {
            DropGone();
            return _selected;
        }
    }

    /// <summary>The player's cards still in the hand, from left to right on the screen.</summary>
    public List<PlayerCard> Hand()
    {
        var hand = new List<PlayerCard>();
        foreach (var child in cards.Children)
            if (child.GetComponent<PlayerCard>() is { } card && InHand(card)) hand.Add(card);
        hand.Sort((a, b) => a.Node.WorldPosition.X.CompareTo(b.Node.WorldPosition.X));
        return hand;
    }

    /// <summary>Why a card may not be played now, in one line.</summary>
    public static string Reason(bool myTurn, int ledSuit, int card)
    {
        if (!myTurn) return NotYourTurn;
        if (ledSuit >= 0 && CardConvertor.SuitOf(card) != ledSuit)
        {
            var suit = HokmSelector.HokmNames[ledSuit];
            return $"شما {suit} دارید؛ باید {suit} بازی کنید";
        }
        return NotYourTurn;
    }

    // Subscribed when built: a table taken up again may give the player the turn before this piece's first frame.
    protected override void Awake()
    {
        _signalBus.Subscribe<OfflineGameSignals.HandStarted>(_ => { _trickCards = 0; _ledSuit = -1; _selected = null; SetTurn(false); });
        _signalBus.Subscribe<OfflineGameSignals.TurnStarted>(t => SetTurn(t.seat == 0));
        _signalBus.Subscribe<OfflineGameSignals.SendCardComplete>(c =>
        {
            if (_trickCards++ == 0) _ledSuit = CardConvertor.SuitOf(c.card);
            if (c.player == 0) SetTurn(false);
        });
        _signalBus.Subscribe<OfflineGameSignals.WinPoint>(_ => { _trickCards = 0; _ledSuit = -1; });
        _signalBus.Subscribe<OfflineGameSignals.WinTurn>(_ => SetTurn(false));
        _hand.Refused += OnRefused;
    }

    protected override void Start() => Runtime.Keyboard.KeyDown += OnKeyDown;

    protected override void OnDestroy()
    {
        _hand.Refused -= OnRefused;
        if (Node.Runtime is { } runtime) runtime.Keyboard.KeyDown -= OnKeyDown;
    }

    protected override void Update(float dt)
    {
        var pointer = Runtime.Pointer.Position;
        if (pointer == _pointer) return;
        _pointer = pointer;
        var hit = Runtime.Pointer.HitTest(pointer)?.Node.GetComponent<PlayerCard>();
        var hovered = hit is { IsSent: false } && hit.Node.Parent == cards ? hit : null;
        if (hovered == _hovered) return;
        _hovered = hovered;
        UpdateLifts();
    }

    private void SetTurn(bool myTurn)
    {
        _myTurn = myTurn;
        var hand = Hand();
        // With no card playable (a table that plays itself) nothing is greyed out.
        var dim = myTurn && hand.Any(c => c.CanSend);
        foreach (var card in hand) card.SetDimmed(dim && !card.CanSend);
    }

    private void OnRefused(PlayerCard card)
    {
        if (Node.IsDestroyed) return;
        hint.Value = Reason(_myTurn, _ledSuit, card.cardIndex);
        hintRoot.KillTweens();
        hintRoot.SetActive(true);
        hintRoot.Alpha = 1f;
        hintRoot.DelayCall(HintTime, () => hintRoot.FadeTo(0f, 0.3f).OnComplete(() => hintRoot.SetActive(false)));
    }

    private void OnKeyDown(Key key)
    {
        if (Node.IsDestroyed || !Node.ActiveInHierarchy) return;
        DropGone();
        switch (key)
        {
            case Key.Left or Key.Right:
                Move(key == Key.Left ? -1 : 1);
                break;
            case Key.Enter or Key.Space when _selected is { IsSent: false } card:
                card.Choose();
                if (card.IsSent) _selected = null;
                UpdateLifts();
                break;
        }
    }

    /// <summary>Moves the keyboard's choice one card left or right, round the ends (the first press picks the card under the pointer or an end card).</summary>
    private void Move(int step)
    {
        var hand = Hand();
        if (hand.Count == 0) return;
        var at = _selected != null ? hand.IndexOf(_selected) : -1;
        if (at < 0) at = _hovered != null ? hand.IndexOf(_hovered) : -1;
        // From either end the choice goes round to the other.
        at = at < 0 ? (step > 0 ? 0 : hand.Count - 1) : _selected != null ? (at + step + hand.Count) % hand.Count : at;
        _selected = hand[at];
        UpdateLifts();
    }

    /// <summary>A card is in the hand while it is shown in it: not played, not gone with the hand's end.</summary>
    private bool InHand(PlayerCard card) => card is { IsSent: false, IsDestroyed: false } && !card.Node.IsDestroyed && card.Node.Parent == cards;

    /// <summary>Forgets the chosen and the hovered card once they have left the hand.</summary>
    private void DropGone()
    {
        if (_selected != null && !InHand(_selected)) _selected = null;
        if (_hovered != null && !InHand(_hovered)) _hovered = null;
    }

    private void UpdateLifts()
    {
        DropGone();
        foreach (var card in Hand())
        {
            card.SetChosen(card == _selected);
            card.SetLifted(card == _hovered || card == _selected);
        }
    }
}
