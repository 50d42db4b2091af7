using Engine;
using Engine.Nodes;

namespace Game.Table;

/// <summary>
/// The offline table waits while a panel it was given is open (the leave question) or while a video plays over
/// the game. The table asks <see cref="IsPaused"/> before each of its timed steps.
/// </summary>
public sealed class TablePause(Runtime _runtime)
{
    private readonly List<Node> _panels = new();

    /// <summary>Names of the screen roots that cover the game, such as the rewarded-video overlay.</summary>
    public IReadOnlyList<string> coveringRoots = new[] { Ad.LocalAdService.OverlayName };

    /// <summary>Keeps the table waiting until <paramref name="panel"/> is removed.</summary>
    public void Hold(Node panel)
    {
        _panels.RemoveAll(p => p.IsDestroyed);
        _panels.Add(panel);
    }

    public bool IsPaused
    {
        get
        {
            _panels.RemoveAll(p => p.IsDestroyed);
            if (_panels.Count > 0) return true;
            foreach (var root in _runtime.Roots)
                if (!root.IsDestroyed && coveringRoots.Contains(root.Name)) return true;
            return false;
        }
    }
}
