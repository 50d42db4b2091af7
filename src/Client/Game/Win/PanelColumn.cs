using System.Numerics;
using Engine.Nodes;

namespace Game.Win;

/// <summary>
/// Stacks a panel's rows under its header and fits the panel's height to them; when a row goes (the video button
/// after its reward) the rows below move up and the panel shrinks, so no gap is left.
/// </summary>
public sealed class PanelColumn : Component
{
    public const float Padding = 34f;
    public const float Gap = 16f;

    public Node header = null!;
    public readonly List<Node> rows = new();

    /// <summary>Adds a row at the bottom; it leaves the column when it is destroyed.</summary>
    public void Add(Node row)
    {
        rows.Add(row);
        row.Destroyed += _ => Arrange();
    }

    public void Arrange()
    {
        var live = rows.Where(r => !r.IsDestroyed && r.ActiveSelf).ToList();
        var height = 2f * Padding + header.Size.Y + live.Sum(r => Gap + r.Size.Y);
        Node.Size = new Vector2(Node.Size.X, height);
        var y = height / 2f - Padding;
        header.LocalPosition = new Vector3(0, y - header.Size.Y / 2f, 0);
        y -= header.Size.Y;
        foreach (var row in live)
        {
            y -= Gap;
            row.LocalPosition = new Vector3(0, y - row.Size.Y / 2f, 0);
            y -= row.Size.Y;
        }
    }
}
