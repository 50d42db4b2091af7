/*
 * Holds a finished hand's outcome, deriving trick total and hakem success on demand.
 */
namespace sharedModels;

public readonly record struct HandResult(int Hakem, int Hokm, int WinningTeam, int Team0Tricks, int Team1Tricks)
{
    public int TricksPlayed => Team0Tricks + Team1Tricks;

    public bool HakemTeamWon => Seats.TeamOf(Hakem) == WinningTeam;
}
