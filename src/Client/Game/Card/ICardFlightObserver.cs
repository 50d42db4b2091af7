using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;
using Game.Hokm;
using sharedModels;

namespace Game.Card;

/// <summary>Lets a card view tell its table that it has left the hand for the centre.</summary>
public interface ICardFlightObserver
{
    void OnCardSent(PlayerCard card);
}
