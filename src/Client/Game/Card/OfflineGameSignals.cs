using Microsoft.Extensions.DependencyInjection;

namespace Game.Card;

/// <summary>The game signals of a card table. A trick is a point and a hand is a turn.</summary>
public static class OfflineGameSignals
{
    /// <summary>A card joined the trick.</summary>
    public readonly record struct SendCardComplete(int card, int player);

    /// <summary>The hand's hokm is fixed.</summary>
    public readonly record struct HokmSelected(int hokm);

    /// <summary>A team won the hand (its seventh trick).</summary>
    public readonly record struct WinTurn(int team);

    /// <summary>A team won a trick.</summary>
    public readonly record struct WinPoint(int team);

    /// <summary>A hand is being dealt (also when a broken hand is dealt again); <paramref name="hakem"/> leads it.</summary>
    public readonly record struct HandStarted(int hakem);

    /// <summary>The seat is to play a card now.</summary>
    public readonly record struct TurnStarted(int seat);

    /// <summary>A team won the game.</summary>
    public readonly record struct EndGame(int team);
}
