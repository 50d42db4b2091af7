using Engine.Nodes;

namespace Client.Platform;

/// <summary>
/// What Escape does: the newest open panel that registered a back step handles it; otherwise the scene's own step
/// (leave to the previous screen, or quit on the main menu).
/// </summary>
public sealed class BackNavigation
{
    private readonly List<(Node Owner, Action Back)> _steps = new();

    /// <summary>Registers a back step that lives as long as its node.</summary>
    public void Push(Node owner, Action back) => _steps.Add((owner, back));

    public int Count
    {
        get
        {
            Prune();
            return _steps.Count;
        }
    }

    public bool Back()
    {
        Prune();
        if (_steps.Count == 0) return false;
        var (_, back) = _steps[^1];
        back();
        return true;
    }

    private void Prune() => _steps.RemoveAll(s => s.Owner.IsDestroyed || s.Owner.Runtime == null);
}
