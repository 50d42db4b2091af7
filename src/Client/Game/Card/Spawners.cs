/*
 * Creates card views through injected factories and puts them under a container node. The two
 * dealing spawners share Place for parenting and start position, then send each card to the target
 * with a delay of its loop index times delayAfterCreat, so the cards leave one after another. A
 * bot's played card takes another path: it gets the start node's pose and no tween here.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;
using Scriptables;

namespace Game.Card;

/// <summary>Deals the local player's face-up cards.</summary>
public sealed class PlayerCardSpawner(CardData cardData, CardList cardList, PlayerCard.Factory factory)
{
    /// <summary>
    /// Each entry of cardNumber must be a valid index into cardList.cards: it selects the face and
    /// is also handed to the factory. The result keeps the order of cardNumber, and an empty list
    /// gives an empty result.
    /// </summary>
    public List<PlayerCard> Spawn(Node parent, Vector3 targetPos, IReadOnlyList<int> cardNumber, Node? ceterpos)
    {
        var views = new List<PlayerCard>(cardNumber.Count);
        for (var k = 0; k < cardNumber.Count; k++)
        {
            var card = factory.Create(cardData.centerPos[0], cardList.cards[cardNumber[k]], cardNumber[k]);
            Place(card.Node, parent, ceterpos);
            card.Node.MoveTo(targetPos, cardData.timeToPos).SetDelay(cardData.delayAfterCreat * k);
            views.Add(card);
        }
        return views;
    }

    /// <summary>Puts a new card into the container at its origin (or at the start point), beneath the cards already there.</summary>
    internal static void Place(Node card, Node parent, Node? start)
    {
        parent.AddChild(card);
        card.LocalPosition = Vector3.Zero;
        // Comes after parenting and the local reset, so that a given start point wins over the
        // container's origin.
        if (start != null) card.WorldPosition = start.WorldPosition;
        card.SetAsFirstSibling();
    }
}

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
            var delay = cardData.delayAfterCreat * i;
            card.Node.MoveTo(targetPos, cardData.timeToPos).SetDelay(delay);
            // Shares the move's delay and duration, so that the turn and the flight run together.
            if (canRotate) card.Node.RotateTo(new Vector3(0, 0, 90), cardData.timeToPos).SetDelay(delay);
            views.Add(card);
        }
        return views;
    }
}

/// <summary>Turns a seat's face-down card into the face-up card it plays.</summary>
public sealed class BotCardSpawner(CardList cardList, BotCard.Factory factory)
{
    public BaseCard Spawn(Node startPos, Node centerPos, Node parent, int cardIndex, int player)
    {
        var card = factory.Create(centerPos, cardList.cards[cardIndex]);
        parent.AddChild(card.Node);
        // The world pose is set once the card has its parent, so it matches startPos whatever the
        // container's own transform is.
        card.Node.WorldPosition = startPos.WorldPosition;
        card.Node.WorldRotation = startPos.WorldRotation;
        card.SetCard(cardIndex, player);
        return card;
    }
}
