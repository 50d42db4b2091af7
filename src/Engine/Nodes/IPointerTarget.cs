namespace Engine.Nodes;

/// <summary>Something the pointer can press: buttons and drag handlers.</summary>
public interface IPointerTarget
{
    bool AcceptsPointer { get; }
}
