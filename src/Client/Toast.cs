using Engine.Nodes;
using Engine.Tweening;

/// <summary>A short message that rises from the bottom edge, stays a second and leaves.</summary>
public sealed class Toast : Component
{
    public Text text = null!;

    protected override void Start()
    {
        var hidden = -(Node.Height + 50f);
        Node.WorldPosition = Node.WorldPosition with { Y = hidden, Z = 0 };
        Node.Sequence()
            .Append(Node.MoveYTo(100f, 0.5f))
            .AppendInterval(1f)
            .Append(Node.MoveYTo(hidden, 0.5f))
            .AppendCallback(Node.Destroy);
    }
}
