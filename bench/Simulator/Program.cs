using System.Diagnostics;
using System.Globalization;
using sharedModels;

// Plays bot-only games with the shared rules and reports speed and win shares.
// Usage: Simulator [--games N] [--hands N] [--seed S]

int games = 10000;
int handsToWin = 7;
int seed = 1;
for (int i = 0; i < args.Length; i++)
{
    string name = args[i];
    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        return Usage($"'{name}' needs an integer value.");
    i++;
    switch (name)
    {
        case "--games" when value > 0: games = value; break;
        case "--hands" when value > 0: handsToWin = value; break;
        case "--seed": seed = value; break;
        default: return Usage($"Unknown or invalid option '{name} {value}'.");
    }
}

var simulator = new GameSimulator(new Random(seed));
simulator.PlayGame(handsToWin); // warm-up, not counted

long[] handsWon = new long[2];
long[] gamesWon = new long[2];
long hakemTeamHands = 0;
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var clock = Stopwatch.StartNew();
for (int g = 0; g < games; g++)
{
    var result = simulator.PlayGame(handsToWin);
    gamesWon[result.WinningTeam]++;
    handsWon[0] += result.Team0Hands;
    handsWon[1] += result.Team1Hands;
    hakemTeamHands += result.HakemTeamHands;
}
clock.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

long hands = handsWon[0] + handsWon[1];
double seconds = clock.Elapsed.TotalSeconds;
var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Create(inv, $"games {games}, hands to win {handsToWin}, seed {seed}, {seconds:F2} s"));
Console.WriteLine(string.Create(inv, $"games/s {games / seconds:F0}, hands/s {hands / seconds:F0}, hands {hands} ({(double)hands / games:F2} per game), {allocated / hands} bytes allocated per hand"));
Console.WriteLine(string.Create(inv, $"hands won: team 0 {Share(handsWon[0], hands)}, team 1 {Share(handsWon[1], hands)}, hakem's team {Share(hakemTeamHands, hands)}"));
Console.WriteLine(string.Create(inv, $"games won: team 0 {Share(gamesWon[0], games)}, team 1 {Share(gamesWon[1], games)}"));
return 0;

static string Share(long part, long total) => (100.0 * part / total).ToString("F2", CultureInfo.InvariantCulture) + "%";

static int Usage(string error)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Usage: Simulator [--games N] [--hands N] [--seed S]");
    return 2;
}
