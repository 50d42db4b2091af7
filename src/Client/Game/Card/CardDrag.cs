using System.Numerics;
using Engine.Nodes;
using Engine.Services;
using Engine.Tweening;

namespace Game.Card;

/// <summary>Forwards the pointer's drag to the player card on the same node.</summary>
internal sealed class CardDrag(PlayerCard card) : DragHandler
{
    public override bool AcceptsPointer => !card.IsSent;
    public override void OnBeginDrag(Vector2 pointer) => card.OnBeginDrag(pointer);
    public override void OnDrag(Vector2 pointer) => card.OnDrag(pointer);
    public override void OnEndDrag(Vector2 pointer) => card.OnEndDrag(pointer);
    public override void OnClick(Vector2 pointer) => card.Choose();
}
