namespace sharedModels;

/// <summary>One card put on the table.</summary>
public readonly record struct CardPlay(int Seat, int Card);
