using sharedModels;

namespace OnlineGame;

/// <summary>What makes a "StartGame" unusable for a table: a hand that is not 13 different cards, seats out of range.</summary>
public static class MatchCheck
{
    public static string? Problem(Match.StartMatch match)
    {
        if (SeatsProblem(match) is { } seats) return seats;
        if (match.cards.Count != HokmRules.HandSize) return $"the hand holds {match.cards.Count} cards, not {HokmRules.HandSize}";
        if (match.cards.Any(c => c is < 0 or >= CardConvertor.CardCount)) return "the hand holds a card outside 0 to 51";
        if (match.cards.Distinct().Count() != match.cards.Count) return "the hand holds a card twice";
        return null;
    }

    /// <summary>What makes the player index or the hakem unusable.</summary>
    public static string? SeatsProblem(Match.StartMatch match)
    {
        if (match.playerIndex is < 0 or >= Seats.Count) return $"player index {match.playerIndex} is not 0 to 3";
        if (match.hakem is < 0 or >= Seats.Count) return $"hakem {match.hakem} is not 0 to 3";
        return null;
    }
}
