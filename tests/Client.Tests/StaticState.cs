namespace Client.Tests;

/// <summary>Tests that touch process-wide state (stored preferences, analytics trackers, the ad service, the log) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticState
{
    public const string Name = "static state";
}
