/*
 * Creates a face-up card bound for the centre node, lays it over the start node's position and
 * rotation, and then calls SetCard with the card index and seat.
 */
using Engine.Nodes;
using Scriptables;

namespace Game.Card;

/// <summary>Turns a seat's face-down card into the face-up card it plays.</summary>
public sealed class BotCardSpawner(CardList cardList, BotCard.Factory factory)
{
    public BaseCard Spawn(Node startPos, Node centerPos, Node parent, int cardIndex, int player)
    {
        var card = factory.Create(centerPos, cardList.cards[cardIndex]);
        parent.AddChild(card.Node);
        card.Node.WorldPosition = startPos.WorldPosition;
        card.Node.WorldRotation = startPos.WorldRotation;
        card.SetCard(cardIndex, player);
        return card;
    }
}
