/*
 * Flies a played card to its seat's centre point and reports it on landing. The factory creates
 * the view, Start begins the move and the turn together, and the end of the move passes card,
 * player and the view to BotCardSelect. SetCard must be called before then, because both numbers
 * are read only at landing.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;

namespace Game.Card;

/// <summary>The face-up card another seat plays: it flies from the seat's hand to the seat's centre point.</summary>
public sealed class BotCard : BaseCard
{
    public const float FlyTime = 0.5f;

    public Image image = null!;
    public Sprite sprite;
    private readonly ICardManager _cardManager;
    public Node centerPos;
    public int card;
    public int player;
    private readonly IRandom _random;

    public BotCard(SignalBus signalBus, SoundManager soundManager, ICardManager cardManager, IRandom random,
        Node centerPos, Sprite sprite) : base(signalBus, soundManager)
    {
        _cardManager = cardManager;
        _random = random;
        this.centerPos = centerPos;
        this.sprite = sprite;
    }

    protected override void Start()
    {
        base.Start();
        image.Sprite = sprite;
        image.Visible = true;
        // The random offset is drawn per card, so cards sent to one centre point do not all land
        // on the same spot.
        var target = centerPos.WorldPosition + new Vector3(_random.Range(-10, 10), _random.Range(-10, 10), 0);
        Node.MoveTo(target, FlyTime).OnComplete(() => _cardManager.BotCardSelect(card, player, this));
        var angles = centerPos.WorldRotation + new Vector3(_random.Range(-10, 10), _random.Range(-10, 10), 0);
        Node.RotateTo(angles, FlyTime);
    }

    public void SetCard(int card, int player)
    {
        this.card = card;
        this.player = player;
    }

    public int GetCard() => card;

    public sealed class Factory(IInstantiator instantiator)
    {
        public BotCard Create(Node centerPos, Sprite sprite)
        {
            // Only these two values are passed in; the instantiator has to supply the other
            // constructor parameters.
            var view = instantiator.Create<BotCard>(centerPos, sprite);
            CardTemplates.Build(view, "BotCard", i => view.image = i);
            return view;
        }
    }
}
