using System.Numerics;

namespace Engine.Nodes;

/// <summary>Receives drags that start on its node: begin, move and end, each with the pointer's canvas position.</summary>
public abstract class DragHandler : Component, IPointerTarget
{
    public virtual bool AcceptsPointer => true;
    public abstract void OnBeginDrag(Vector2 pointer);
    public abstract void OnDrag(Vector2 pointer);
    public abstract void OnEndDrag(Vector2 pointer);

    /// <summary>A press and release on the node without a drag between them.</summary>
    public virtual void OnClick(Vector2 pointer) { }
}
