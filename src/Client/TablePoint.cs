using System.Numerics;
using Engine.Nodes;

namespace Client;

/// <summary>A point on the table: position and z angle, as the designer placed it.</summary>
public sealed class TablePoint
{
    public float x;
    public float y;
    public float rotation;

    public TablePoint() { }
    public TablePoint(float x, float y, float rotation = 0) { this.x = x; this.y = y; this.rotation = rotation; }

    public Node ToNode(string name) => new(name) { LocalPosition = new Vector3(x, y, 0), LocalRotation = new Vector3(0, 0, rotation) };
    public Vector2 Position => new(x, y);
}
