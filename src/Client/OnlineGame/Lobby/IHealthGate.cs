using Engine.Nodes;

namespace OnlineGame;

/// <summary>The profile's health as the play button spends it (the lobby's profile service answers it).</summary>
public interface IHealthGate
{
    /// <summary>False until the profile has arrived from the server.</summary>
    bool HasProfile { get; }

    int Health { get; }

    /// <summary>One game's health, on the client only, and the profile redrawn.</summary>
    void Spend();

    /// <summary>Opens the health-refill panel under <paramref name="canvas"/>.</summary>
    void OpenRefill(Node canvas);
}
