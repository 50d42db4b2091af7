using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Services;
using Xunit.Abstractions;

namespace Client.Tests.Services;

/// <summary>
/// A worker process earns, buys and selects against a real preferences file and is killed with SIGKILL at random
/// moments; after every kill the file must parse and hold exactly the state before or after the operation in flight.
/// </summary>
public sealed class PreferencesKillTests(ITestOutputHelper _output)
{
    /// <summary>Kills in a run: HOKM_CLIENT_KILLS, else a count that keeps the test to a few seconds.</summary>
    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("HOKM_CLIENT_KILLS"), out var n) && n > 0 ? n : 40;

    [Fact]
    public void Killing_the_client_mid_purchase_keeps_a_whole_file_and_an_exact_balance()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("HOKM_CLIENT_KILL_SEED"), out var s) ? s : Environment.TickCount;
        var random = new Random(seed);
        var dir = new TempDir();
        var state = new Dictionary<string, int>();
        var landed = new Dictionary<string, int>();
        int inFlight = 0, finished = 0, killed = 0;
        try
        {
            // A run that buys everything before its kill comes ends on its own; it is checked too but not counted.
            while (killed < Kills)
            {
                var where = $"seed {seed} (HOKM_CLIENT_KILL_SEED), kill {killed + 1} of {Kills}, directory {dir.Path}";
                var run = RunAndKill(dir.Path, random.Next(), random.Next(1, 250), random.Next(0, 200_000), where);

                var file = ReadFile(dir.Path, where + "\n" + run.Tail);
                var before = new Dictionary<string, int>(state);
                var last = "start";
                foreach (var op in run.Ops)
                {
                    before = new Dictionary<string, int>(state);
                    Apply(state, op, where + "\n" + run.Tail);
                    last = op.Split(' ')[1];
                }
                var isBefore = Same(file, before);
                var isAfter = Same(file, state);
                Assert.True(isBefore || isAfter,
                    $"{where}: the file holds neither the state before nor after \"{run.Ops.LastOrDefault()}\"\n" +
                    $"file:   {Describe(file)}\nbefore: {Describe(before)}\nafter:  {Describe(state)}\n{run.Tail}");
                if (!run.Done)
                {
                    killed++;
                    if (isBefore && !isAfter) inFlight++;
                    landed[last] = landed.GetValueOrDefault(last) + 1;
                }
                state = file;

                if (run.Done)
                {
                    finished++;
                    dir.Dispose();
                    dir = new TempDir();
                    state = new Dictionary<string, int>();
                }
            }
        }
        finally
        {
            dir.Dispose();
        }
        _output.WriteLine($"seed {seed}: {killed} kills, {finished} more runs bought everything first; " +
                          $"last operation begun at a kill: {string.Join(", ", landed.OrderBy(l => l.Key).Select(l => $"{l.Key} {l.Value}"))}; " +
                          $"{inFlight} kills left the state before an operation that had begun");
    }

    private sealed record Run(IReadOnlyList<string> Ops, bool Done, string Tail);

    /// <summary>
    /// Starts the worker and kills it once it has written <paramref name="killAtLine"/> lines, after a further spin of
    /// <paramref name="spin"/> iterations, so the kill lands anywhere in an operation.
    /// </summary>
    private static Run RunAndKill(string directory, int workerSeed, int killAtLine, int spin, string where)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Reliability.Worker.dll"));
        info.ArgumentList.Add(directory);
        info.ArgumentList.Add(workerSeed.ToString(CultureInfo.InvariantCulture));
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        var buffer = new char[4096];
        var lines = 0;
        try
        {
            int read;
            while ((read = process.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Append(buffer, 0, read);
                lines += buffer.AsSpan(0, read).Count('\n');
                if (lines < killAtLine) continue;
                Thread.SpinWait(spin);
                break;
            }
        }
        finally
        {
            // Process.Kill sends SIGKILL on Linux: no handler, no flush, no finally in the worker runs.
            try { process.Kill(); } catch (InvalidOperationException) { }
        }
        Assert.True(process.WaitForExit(60_000), $"{where}: the worker did not end after the kill");
        output.Append(process.StandardOutput.ReadToEnd());
        var stderr = errors.Result;
        var all = output.ToString().Split('\n');
        // A line cut off by the kill had not been followed by its operation: only whole lines count.
        var whole = all.Take(all.Length - 1).ToList();
        var done = whole.LastOrDefault() == "DONE";
        var tail = $"worker seed {workerSeed}, killed after line {killAtLine} and {spin} spins, exit {process.ExitCode}; last lines:\n  " +
                   string.Join("\n  ", whole.TakeLast(4)) + (stderr.Length > 0 ? "\nstderr:\n" + stderr : "");
        Assert.True(whole.FirstOrDefault() == "READY", $"{where}: the worker did not start\n{tail}");
        Assert.True(done || process.ExitCode == 137, $"{where}: the worker ended on its own\n{tail}");
        return new Run(whole.Where(l => l.StartsWith("OP ", StringComparison.Ordinal)).ToList(), done, tail);
    }

    /// <summary>The file as the test reads it: one JSON object of integers, no file set aside as unreadable.</summary>
    private static Dictionary<string, int> ReadFile(string directory, string where)
    {
        var aside = Directory.GetFiles(directory, JsonFilePreferences.FileName + ".broken-*");
        Assert.True(aside.Length == 0, $"{where}\nthe worker found the preferences file unreadable and set it aside");
        var path = Path.Combine(directory, JsonFilePreferences.FileName);
        var values = new Dictionary<string, int>();
        if (!File.Exists(path)) return values;
        var text = File.ReadAllText(path);
        JsonObject root;
        try
        {
            root = JsonNode.Parse(text) as JsonObject ?? throw new InvalidDataException("not an object");
        }
        catch (Exception e)
        {
            Assert.Fail($"{where}\nthe preferences file does not parse ({e.Message}): {text}");
            throw;
        }
        foreach (var (key, value) in root) values[key] = value!.GetValue<int>();
        return values;
    }

    /// <summary>What an operation line does to the stored values, checking the balance the worker saw first.</summary>
    private static void Apply(Dictionary<string, int> state, string line, string where)
    {
        var p = line.Split(' ');
        var balance = state.GetValueOrDefault(PrefKeys.Coin, PrefKeys.CoinDefault);
        Assert.True(int.Parse(p[^1], CultureInfo.InvariantCulture) == balance,
            $"{where}\nthe worker saw a balance of {p[^1]} before \"{line}\", the file held {balance}");
        switch (p[1])
        {
            case "earn":
                state[PrefKeys.Coin] = balance + int.Parse(p[2], CultureInfo.InvariantCulture);
                break;
            case "buy":
                var price = int.Parse(p[4], CultureInfo.InvariantCulture);
                if (balance < price) break;
                state[PrefKeys.Coin] = balance - price;
                state[PrefKeys.Owned(p[2], int.Parse(p[3], CultureInfo.InvariantCulture))] = 1;
                state[p[2]] = int.Parse(p[3], CultureInfo.InvariantCulture);
                break;
            case "select":
                state[p[2]] = int.Parse(p[3], CultureInfo.InvariantCulture);
                break;
            default:
                Assert.Fail($"{where}\nunknown operation \"{line}\"");
                break;
        }
    }

    private static bool Same(Dictionary<string, int> a, Dictionary<string, int> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);

    private static string Describe(Dictionary<string, int> values) =>
        string.Join(" ", values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={v.Value}"));
}
