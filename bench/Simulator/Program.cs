/*
 * Reads the options, plays the pairs in parallel through one shared MatchRunner, and prints the
 * merged counts. Each worker fills its own Tally, and the tallies are summed into one total before
 * anything is printed. Bad arguments end the run before any game, with the usage text on standard
 * error and exit code 2.
 */
using System.Diagnostics;
using System.Globalization;
using sharedModels;
using Simulator;

// Plays computer-only games with the shared rules and reports speed, win shares with 95% intervals, decision
// times and blunders per level. Games come in pairs on the same deals, the second with the teams' seats swapped;
// the first hakem rotates over the seats from pair to pair. Results do not depend on --threads.
const string usage = "Usage: Simulator [--games N] [--hands N] [--seed S] [--team0 LEVEL] [--team1 LEVEL] [--threads N] [--samples N]"
    + " (LEVEL: easy, medium, hard)";

int games = 10000;
int handsToWin = 7;
int seed = 1;
int threads = 1;
int samples = HardOptions.Default.Samples;
var levels = new[] { BotLevel.Easy, BotLevel.Easy };
// Options come strictly as name and value: the value is consumed whatever it looks like, so
// "--games --seed" fails as a non-integer value for --games.
for (int i = 0; i < args.Length; i++)
{
    string name = args[i];
    if (i + 1 >= args.Length)
        return Usage($"'{name}' needs a value.");
    string text = args[++i];
    // Handled before the integer parse below, which would reject a level's name.
    if (name is "--team0" or "--team1")
    {
        if (!BotLevels.TryParse(text, out var level))
            return Usage($"'{text}' is not a level.");
        levels[name == "--team0" ? 0 : 1] = level;
        continue;
    }
    if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        return Usage($"'{name}' needs an integer value.");
    switch (name)
    {
        case "--games" when value > 0: games = value; break;
        case "--hands" when value > 0: handsToWin = value; break;
        case "--seed": seed = value; break;
        case "--threads" when value > 0: threads = value; break;
        case "--samples" when value > 0: samples = value; break;
        // Also reached by a known option whose guard fails, such as "--games 0".
        default: return Usage($"Unknown or invalid option '{name} {value}'.");
    }
}

var hard = new HardOptions { Samples = samples };
// Rounds an odd count up to whole pairs: 5 games become 3 pairs, and games is then set to 6 so
// that the rates and shares divide by what was really played.
int pairs = (games + 1) / 2;
games = pairs * 2;
var runner = new MatchRunner(seed, handsToWin, levels, hard);
// Pair -1 lies outside the counted range 0 to pairs - 1, so no measured deal is played twice. It
// runs before the clock and the allocation baseline are taken, keeping first-call compilation
// largely out of both.
runner.PlayPair(-1, new Tally()); // warm-up, not counted

var total = new Tally();
long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
var clock = Stopwatch.StartNew();
// The tally is created per worker and passed from one pair to the next, so PlayPair needs no lock;
// only the final merge into total does. Merging adds counts and takes maxima, so the order in
// which workers finish does not change the counts.
Parallel.For(0, pairs, new ParallelOptions { MaxDegreeOfParallelism = threads }, () => new Tally(),
    (pair, _, tally) =>
    {
        runner.PlayPair(pair, tally);
        return tally;
    },
    tally =>
    {
        lock (total)
            total.Add(tally);
    });
clock.Stop();
// Counts the whole process between the two readings, including the workers' tallies and the
// parallel loop itself, not only the games.
long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

var inv = CultureInfo.InvariantCulture;
long hands = total.Hands;
double seconds = clock.Elapsed.TotalSeconds;
Console.WriteLine(string.Create(inv, $"games {games}, hands to win {handsToWin}, seed {seed}, {seconds:F2} s"));
Console.WriteLine(string.Create(inv,
    $"games/s {games / seconds:F0}, hands/s {hands / seconds:F0}, hands {hands} ({(double)hands / games:F2} per game), {allocated / Math.Max(1, hands)} bytes allocated per hand"));
Console.WriteLine(string.Create(inv,
    $"hands won: team 0 {Share(total.HandsWon[0], hands)}, team 1 {Share(total.HandsWon[1], hands)}, hakem's team {Share(total.HakemWon[0] + total.HakemWon[1], hands)}"));
Console.WriteLine(string.Create(inv, $"games won: team 0 {Share(total.GamesWon[0], games)}, team 1 {Share(total.GamesWon[1], games)}"));
Console.WriteLine(string.Create(inv, $"team 0 {Name(levels[0])}, team 1 {Name(levels[1])}, {threads} thread(s), Hard {samples} samples a card"));
Console.WriteLine(string.Create(inv,
    $"95% intervals: hands won by team 0 {Interval(total.HandsWon[0], hands)}, games won by team 0 {Interval(total.GamesWon[0], games)}, hakem's team {Interval(total.HakemWon[0] + total.HakemWon[1], hands)}"));
for (int side = 0; side < 2; side++)
{
    // With equal levels the first row already holds both sides, so a second would repeat it.
    if (side == 1 && levels[1] == levels[0])
        break;
    // Equal levels are pooled: if side 0 chose in 300 hands and side 1 in 280, the single row
    // covers 580.
    long chose = total.HakemHands[side] + (levels[1] == levels[0] ? total.HakemHands[1] : 0);
    long won = total.HakemWon[side] + (levels[1] == levels[0] ? total.HakemWon[1] : 0);
    Console.WriteLine(string.Create(inv,
        $"hakem's team with {Name(levels[side])} choosing the hokm: {Share(won, chose)} {Interval(won, chose)} of {chose} hands"));
}
// Statistics are kept by level, not by side, so two teams of one level share an entry and are
// printed once.
foreach (var level in levels.Distinct())
{
    var stats = total.For(level);
    Console.WriteLine(string.Create(inv,
        $"decision time {Name(level)}: card median {Micros(stats.Cards.Quantile(0.5))}, p99 {Micros(stats.Cards.Quantile(0.99))}, max {Micros(stats.Cards.Max)} ({stats.Cards.Count} cards); hokm median {Micros(stats.Hokms.Quantile(0.5))}, p99 {Micros(stats.Hokms.Quantile(0.99))} ({stats.Hokms.Count} hokms)"));
    Console.WriteLine(string.Create(inv,
        $"blunders {Name(level)}: {stats.Overtook} partner's sure winners overtaken, {stats.Threw} sure winners thrown away in {hands} hands ({1000.0 * (stats.Overtook + stats.Threw) / hands:F2} per 1000 hands)"));
}
return 0;

static string Name(BotLevel level) => level.ToString().ToLowerInvariant();

// The divisor is at least 1, so an empty total prints 0.00% instead of NaN.
static string Share(long part, long total) =>
    (100.0 * part / Math.Max(1, total)).ToString("F2", CultureInfo.InvariantCulture) + "%";

static string Interval(long part, long total)
{
    var (low, high) = Wilson.Interval(part, total);
    return string.Create(CultureInfo.InvariantCulture, $"[{100 * low:F2}%, {100 * high:F2}%]");
}

static string Micros(double nanoseconds) => nanoseconds >= 1e6
    ? string.Create(CultureInfo.InvariantCulture, $"{nanoseconds / 1e6:F1} ms")
    : string.Create(CultureInfo.InvariantCulture, $"{nanoseconds / 1e3:F2} µs");

static int Usage(string error)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(usage);
    return 2;
}
