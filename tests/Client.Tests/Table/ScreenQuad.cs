/*
 * Places a node's rectangle on the screen as four points, so tests can ask whether two pieces
 * overlap or one leaves the canvas. Of builds the quad from the world matrix, and Meets projects
 * both quads on their edge normals. Both questions allow half a unit of slack.
 */
using System.Numerics;
using Engine;
using Engine.Nodes;

namespace Client.Tests.Table;

/// <summary>A node's layout rectangle as it lies on the screen: four corners after scale, rotation and tilt.</summary>
public readonly record struct ScreenQuad(string Name, Vector2 A, Vector2 B, Vector2 C, Vector2 D)
{
    public static ScreenQuad Of(Node node, string? name = null)
    {
        var m = node.WorldMatrix;
        var size = node.RectSize;
        // The pivot is a fraction of the size: 0.5 of a width of 100 puts the left edge at -50.
        var min = -node.Pivot * size;
        Vector2 At(float x, float y) => Vector2.Transform(new Vector2(x, y), m);
        return new ScreenQuad(name ?? node.Name, At(min.X, min.Y), At(min.X + size.X, min.Y), At(min.X + size.X, min.Y + size.Y),
            At(min.X, min.Y + size.Y));
    }

    public IEnumerable<Vector2> Corners => new[] { A, B, C, D };

    public bool InsideCanvas => Corners.All(p => p.X >= -0.5f && p.Y >= -0.5f && p.X <= Runtime.DesignWidth + 0.5f && p.Y <= Runtime.DesignHeight + 0.5f);

    /// <summary>Separating-axis test of two convex quads; touching edges do not count as meeting.</summary>
    public bool Meets(ScreenQuad other)
    {
        foreach (var axis in Axes().Concat(other.Axes()))
        {
            var (min1, max1) = Project(axis);
            var (min2, max2) = other.Project(axis);
            // One axis with a gap settles it. Ranges 0 to 10 and 9.6 to 20 still count as apart,
            // since 10 <= 10.1.
            if (max1 <= min2 + 0.5f || max2 <= min1 + 0.5f) return false;
        }
        return true;
    }

    private IEnumerable<Vector2> Axes()
    {
        var c = Corners.ToArray();
        // Opposite edges are parallel, so two neighbouring ones give all the directions. An edge
        // of almost no length is skipped, as it cannot be normalized.
        for (var i = 0; i < 2; i++)
        {
            var e = c[i + 1] - c[i];
            if (e.LengthSquared() > 1e-6f) yield return Vector2.Normalize(new Vector2(-e.Y, e.X));
        }
    }

    private (float, float) Project(Vector2 axis)
    {
        var values = Corners.Select(p => Vector2.Dot(p, axis)).ToArray();
        return (values.Min(), values.Max());
    }

    public override string ToString() => $"{Name} [{string.Join(" ", Corners.Select(p => $"({p.X:0},{p.Y:0})"))}]";
}
