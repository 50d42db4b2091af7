using Engine.Nodes;

namespace Scriptables;

/// <summary>One card-face set: 52 pictures indexed by card index.</summary>
public sealed class CardList
{
    public Sprite[] cards = Array.Empty<Sprite>();
}
