namespace sharedModels;

/// <summary>A card a partner should never play.</summary>
public enum Blunder
{
    None,
    /// <summary>Beat the partner's card that was sure to take the trick, though a worthless card was allowed.</summary>
    OvertookPartner,
    /// <summary>Let a sure winner go on a trick it does not take, though a worthless card was allowed.</summary>
    ThrewWinner,
}
