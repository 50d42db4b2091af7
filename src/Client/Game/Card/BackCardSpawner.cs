/*
 * Deals a row of face-down cards: Spawn gets each view from the factory, has
 * PlayerCardSpawner.Place position it, and tweens it to the target. The list is returned at once,
 * while the cards are still to fly.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;

namespace Game.Card;

/// <summary>Deals face-down cards.</summary>
public sealed class BackCardSpawner
{
    public const string BackSpriteId = "backCardSprite";

    private readonly Sprite backCardSprite;
    private readonly BackCard.Factory factory;
    private readonly CardData cardData;

    public BackCardSpawner([Microsoft.Extensions.DependencyInjection.FromKeyedServices(BackSpriteId)] Sprite backCardSprite,
        BackCard.Factory factory, CardData cardData)
    {
        this.backCardSprite = backCardSprite;
        this.factory = factory;
        this.cardData = cardData;
    }

    public List<BackCard> Spawn(Node parent, Vector3 targetPos, int cardCount, bool canRotate, Node? centerPos)
    {
        var views = new List<BackCard>(cardCount);
        for (var i = 0; i < cardCount; i++)
        {
            var card = factory.Create(backCardSprite);
            PlayerCardSpawner.Place(card.Node, parent, centerPos);
            // Staggers the deal: with delayAfterCreat at 0.1, the first three cards leave at 0,
            // 0.1 and 0.2.
            var delay = cardData.delayAfterCreat * i;
            card.Node.MoveTo(targetPos, cardData.timeToPos).SetDelay(delay);
            if (canRotate) card.Node.RotateTo(new Vector3(0, 0, 90), cardData.timeToPos).SetDelay(delay);
            views.Add(card);
        }
        return views;
    }
}
