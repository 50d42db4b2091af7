using Engine.Nodes;

namespace Engine.Tweening;

/// <summary>A pending delayed call; <see cref="Cancel"/> stops it if it has not run yet.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double due, long order, Action action, Node? owner)
    {
        Due = due;
        Order = order;
        Action = action;
        Owner = owner;
    }

    public double Due { get; }
    internal long Order { get; }
    internal Action Action { get; }
    internal Node? Owner { get; }
    public bool IsCancelled { get; private set; }
    public bool HasRun { get; internal set; }

    public void Cancel() => IsCancelled = true;
}
