namespace ServerLoad;

/// <summary>What the run's matches came to, counted once the run is over (<see cref="Run.Audit"/>).</summary>
/// <param name="Stalled">Matches never ended for their clients.</param>
/// <param name="StalledWithComputers">Of those, the ones with computer players seated (they play at their own pace).</param>
/// <param name="LostWithNode">Matches that lived on a killed node, told by "MatchLost".</param>
/// <param name="EndedWithoutKilled">Matches that ended for all but a killed node's clients (not audited card by card).</param>
/// <param name="LostEchoes">Echoes missing among the cards of ended matches.</param>
/// <param name="DuplicatedEchoes">Echoes extra among the cards of ended matches.</param>
/// <param name="ReusedIds">Match ids drawn twice: the two matches share a slot and are not audited.</param>
internal readonly record struct MatchAudit(int Stalled, int StalledWithComputers, int LostWithNode, int EndedWithoutKilled,
    long LostEchoes, long DuplicatedEchoes, int ReusedIds);
