using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;
using Scriptables;

namespace Game.Card;

/// <summary>Deals the local player's face-up cards.</summary>
public sealed class PlayerCardSpawner(CardData cardData, CardList cardList, PlayerCard.Factory factory)
{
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
        if (start != null) card.WorldPosition = start.WorldPosition;
        card.SetAsFirstSibling();
    }
}
