namespace Game.Card;

/// <summary>
/// What the local player's cards report to the table's hand controls: a card sent to the centre and a card that
/// may not be played now. One per table scene.
/// </summary>
public sealed class PlayerHand
{
    /// <summary>A second click of a double click must not play the card beneath the one just sent.</summary>
    public const double DoubleClickGuard = 0.4;

    public double LastSentAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Raised when the player tried to play a card that may not be played now.</summary>
    public event Action<PlayerCard>? Refused;

    internal void ReportSent(PlayerCard card, double now) => LastSentAt = now;

    internal void ReportRefused(PlayerCard card) => Refused?.Invoke(card);
}
