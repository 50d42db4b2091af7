namespace _7Khabis;

/// <summary>The cards a draw took, and the centre cards shuffled back into the draw pile to make it possible.</summary>
public sealed record DrawResult(List<int> Drawn, List<int> Reshuffled);
