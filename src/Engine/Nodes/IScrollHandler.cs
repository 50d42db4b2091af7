using System.Numerics;

namespace Engine.Nodes;

/// <summary>Receives the mouse wheel turned over its node or anything inside it.</summary>
public interface IScrollHandler
{
    /// <param name="pointer">The pointer's canvas position.</param>
    /// <param name="notches">Wheel notches, positive when turned away from the player (towards the list's top).</param>
    void OnScroll(Vector2 pointer, float notches);
}
