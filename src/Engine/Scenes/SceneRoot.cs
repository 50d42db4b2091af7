using Engine.Nodes;

namespace Engine.Scenes;

/// <summary>The root node of the current scene (the canvas that covers the screen).</summary>
public sealed class SceneRoot(Node node)
{
    public Node Node { get; } = node;
}
