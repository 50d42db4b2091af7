namespace sharedModels;

/// <summary>How much a Hard player searches per decision.</summary>
public sealed class HardOptions
{
    /// <summary>Sampled deals per card decision; each candidate card is played out once on every deal.</summary>
    public int Samples { get; init; } = 200;

    /// <summary>Sampled deals for the hokm choice; each of the six hokms is played out once on every deal.</summary>
    public int HokmSamples { get; init; } = 300;

    /// <summary>
    /// A safety bound on one decision's time: past it the search stops with what it has (after at least
    /// <see cref="MinSamples"/> deals). The sample counts decide the choice; this only guards a slow machine.
    /// </summary>
    public TimeSpan TimeCap { get; init; } = TimeSpan.FromMilliseconds(80);

    public int MinSamples { get; init; } = 16;

    public static HardOptions Default { get; } = new();
}
