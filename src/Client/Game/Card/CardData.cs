using Engine.Nodes;

namespace Game.Card;

/// <summary>A table's dealing settings.</summary>
public sealed class CardData
{
    /// <summary>Seconds between the starts of two cards of one deal batch; also the unit of the pauses between batches.</summary>
    public float delayAfterCreat;
    /// <summary>Seconds a dealt card takes to reach its seat.</summary>
    public float timeToPos;
    /// <summary>Index = seat: where that seat's played card lands (position and rotation).</summary>
    public List<Node> centerPos = new();
    /// <summary>Scale of the face-down cards dealt to the other seats.</summary>
    public float otherCardScale = 1f;
}
