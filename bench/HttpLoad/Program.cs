/*
 * Starts the server as a child pinned to chosen cores, loads it from the remaining ones and prints
 * throughput and latency. The top-level code reads the server's addresses from its output, creates
 * guest accounts for the requests, and then runs either Storm or a warm-up, Saturate and
 * FixedRate. Saturate and FixedRate send through Get; Storm combines them with sign-up workers and
 * with FrameProbe on the match socket. Latencies are lists of milliseconds that end in Summary.
 * The finally block stops the server and removes its data, whether the run ends normally or
 * throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

// HTTP load on "UserData?id=" against the server in a process of its own, pinned to the given cores with taskset.
// Two phases, both bounded in time and in requests:
//  1. saturation: a closed loop of --connections workers, each sending its next request when the last one
//     returned; gives the most requests per second the pinned server answers;
//  2. fixed rate: --rate requests a second on a schedule, each timed from its scheduled start (so a slow
//     server cannot hide its queue), for the p50/p99/p99.9 latency at that load.
//
//   dotnet run -c Release --project bench/HttpLoad -- [--server-cores 0] [--connections 32] [--seconds 10]
//       [--rate 1300] [--accounts 1000]
//
// With --signup-storm N it runs a sign-up storm instead: N clients sign up new accounts back to back (each
// about 100 ms of password hashing) for --seconds, while a probe asks "UserData?id=" --rate times a second;
// the probe's latency is given before and during the storm, with the storm's answers by status.

var settings = Settings.Parse(args);
string serverDll = Path.Combine(AppContext.BaseDirectory, "Server.dll");
string dataDir = Directory.CreateTempSubdirectory("hokm-httpload-").FullName;
// Number of cores in a taskset list: "0,2-4" gives 1 + (4 - 2 + 1) = 4. It scales the fixed rate
// and turns the total into a figure per core.
int serverCores = settings.ServerCores.Split(',').Sum(part => part.Contains('-')
    ? int.Parse(part.Split('-')[1]) - int.Parse(part.Split('-')[0]) + 1
    : 1);

// Keep this process off the server's cores.
long mask = 0;
// The same list written out as a set: "0,2-4" becomes 0, 2, 3, 4.
var pinned = settings.ServerCores.Split(',').SelectMany(part => part.Contains('-')
    ? Enumerable.Range(int.Parse(part.Split('-')[0]), int.Parse(part.Split('-')[1]) - int.Parse(part.Split('-')[0]) + 1)
    : [int.Parse(part)]).ToHashSet();
// Bit n of the mask stands for core n. The limit of 63 stops at bit 62, so the sign bit of the
// long is never set.
for (int core = 0; core < Math.Min(Environment.ProcessorCount, 63); core++)
    if (!pinned.Contains(core))
        mask |= 1L << core;
// The mask is zero when the server has all the cores. An empty affinity is not valid, so this
// process then shares them.
if (mask != 0 && OperatingSystem.IsLinux())
    Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;

// taskset sets the affinity and then replaces itself with the command, so the process id is the
// server's own. The /proc lookup below relies on that.
var info = new ProcessStartInfo("taskset")
{
    RedirectStandardOutput = true,
    RedirectStandardError = true,
    UseShellExecute = false,
};
// Port 0 lets the system choose free ports, and the real ones are read from the server's output.
// The two rate limits are raised far beyond the default load, so that it is not turned away.
foreach (var arg in new[]
         {
             "-c", settings.ServerCores, "dotnet", serverDll, "--urls", "http://127.0.0.1:0",
             "--Server:DataDirectory", dataDir, "--Server:MatchPort", "0",
             "--Server:RateLimits:SignUpPerMinute", "1000000", "--Server:RateLimits:AccountPerMinute", "100000000",
         })
    info.ArgumentList.Add(arg);
info.Environment["DOTNET_TieredPGO"] = "1";
using var server = Process.Start(info) ?? throw new InvalidOperationException("taskset did not start");
// Completed from the output handler. Asynchronous continuations keep the waiting main code from
// running inside that handler, where it would hold up the reading of further output.
var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
var matchSocket = new TaskCompletionSource<IPEndPoint>(TaskCreationOptions.RunContinuationsAsynchronously);
// The patterns have to match the server's log wording, or the waits below run into their time
// limits. TrySetResult makes a repeated line harmless, and Data is null once the stream ends.
server.OutputDataReceived += (_, e) =>
{
    if (e.Data is not null && Regex.Match(e.Data, @"Now listening on: (http://127\.0\.0\.1:\d+)") is { Success: true } m)
        listening.TrySetResult(m.Groups[1].Value);
    if (e.Data is not null && Regex.Match(e.Data, @"Match server listening on (127\.0\.0\.1:\d+)") is { Success: true } socket)
        matchSocket.TrySetResult(IPEndPoint.Parse(socket.Groups[1].Value));
};
server.ErrorDataReceived += (_, e) =>
{
    if (e.Data is not null)
        Console.Error.WriteLine($"server: {e.Data}");
};
// Reading starts only after the handlers are attached, so no early line is lost. Both streams are
// read throughout the run, since a full pipe would block the server.
server.BeginOutputReadLine();
server.BeginErrorReadLine();

try
{
    // Throws after 60 s if the server has not reported an address; the finally block still stops
    // it.
    string baseUrl = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)) + "/";
    // The pool allows at least as many connections as there are closed-loop workers, so none of
    // them waits for another's connection. The unlimited lifetime avoids reconnects in the middle
    // of a measurement.
    using var handler = new SocketsHttpHandler
    {
        MaxConnectionsPerServer = Math.Max(settings.Connections, 64),
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        UseProxy = false,
        AutomaticDecompression = DecompressionMethods.None,
    };
    using var http = new HttpClient(handler) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };

    var ids = new Account[settings.Accounts];
    // Accounts are created one after another before any timing. The answer's body is the account
    // id, its header the session token that Get sends.
    for (int i = 0; i < ids.Length; i++)
    {
        using var response = await http.PostAsync($"GuestsCreator?deviceId=bench-{i}", new StringContent(""));
        response.EnsureSuccessStatusCode();
        ids[i] = new Account(int.Parse(await response.Content.ReadAsStringAsync(), CultureInfo.InvariantCulture),
            response.Headers.TryGetValues("X-Session-Token", out var token) ? token.First() : "");
    }
    // Asks the kernel which cores the server may really use instead of repeating the argument;
    // prints "?" where /proc has no answer.
    string allowed = File.Exists($"/proc/{server.Id}/status")
        ? File.ReadLines($"/proc/{server.Id}/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:"))?.Split(':')[1].Trim() ?? "?"
        : "?";
    Console.WriteLine($"server pinned to cores {allowed} ({serverCores}), {ids.Length} accounts, load from the other cores");

    if (settings.Storm > 0)
    {
        // Only the storm needs the match server's address, so only this path waits for it.
        await Storm(http, ids, settings, await matchSocket.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        return 0;
    }

    // Warm-up: the server's JIT tiers up and the pool fills.
    await Saturate(http, ids, settings.Connections, TimeSpan.FromSeconds(3), 200_000);

    // Ends at the time limit or at five million requests, whichever comes first.
    var (count, errors, elapsed, latencies) =
        await Saturate(http, ids, settings.Connections, TimeSpan.FromSeconds(settings.Seconds), 5_000_000);
    double rate = count / elapsed.TotalSeconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"saturation: {settings.Connections} connections, {count} requests in {elapsed.TotalSeconds:0.0} s, {errors} errors: " +
        $"{rate:0} req/s = {rate / serverCores:0} req/s per core; latency {Summary(latencies)}"));

    // The rate setting counts per core here: 1300 with two server cores asks for 2600 requests a
    // second.
    var fixedRate = await FixedRate(http, ids, settings.Rate * serverCores, TimeSpan.FromSeconds(settings.Seconds));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"fixed rate: {settings.Rate} req/s per core ({settings.Rate * serverCores} req/s), {fixedRate.Count} requests, " +
        $"{fixedRate.Errors} errors, {fixedRate.Late} not started on time; latency from the scheduled start {Summary(fixedRate.Latencies)}"));
}
finally
{
    if (!server.HasExited)
        server.Kill(entireProcessTree: true);
    // The server must be gone before its data directory is deleted, as it could still be writing
    // there.
    server.WaitForExit();
    try
    {
        Directory.Delete(dataDir, recursive: true);
    }
    catch (IOException)
    {
    }
}
return 0;

static async Task Storm(HttpClient http, Account[] ids, Settings settings, IPEndPoint match)
{
    await Saturate(http, ids, 8, TimeSpan.FromSeconds(3), 200_000);
    // Started but not awaited, so the match probe runs alongside the HTTP load, both for the same
    // number of seconds.
    var quietFrames = FrameProbe(match, TimeSpan.FromSeconds(settings.Seconds));
    // Here the rate is the total, not multiplied by the server's cores as in the fixed-rate phase.
    var quiet = await FixedRate(http, ids, settings.Rate, TimeSpan.FromSeconds(settings.Seconds));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"before the storm: {settings.Rate} UserData req/s, {quiet.Errors} errors; latency {Summary(quiet.Latencies)}"));
    Console.WriteLine($"before the storm: match frame to answer {Summary(await quietFrames)}");

    using var stop = new CancellationTokenSource();
    var statuses = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
    var signUps = new List<double>();
    int next = 0;
    var storm = Enumerable.Range(0, settings.Storm).Select(worker => Task.Run(async () =>
    {
        while (!stop.IsCancellationRequested)
        {
            // One counter for all workers, so each sign-up gets a number, and with it an e-mail
            // and device id, of its own.
            int n = Interlocked.Increment(ref next);
            long sent = Stopwatch.GetTimestamp();
            string status;
            try
            {
                using var response = await http.PostAsync($"SingIn?deviceId=storm-{n}", new StringContent(
                    $$"""{"Email":"storm{{n}}@example.com","Username":"storm","Password":"storm-password-{{n}}"}""",
                    System.Text.Encoding.UTF8, "application/json"));
                status = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
                // A refused client waits as long as the server asks, if Retry-After is given in
                // seconds. A header holding a date has no Delta and leads to no wait.
                if (response.StatusCode == HttpStatusCode.ServiceUnavailable && response.Headers.RetryAfter?.Delta is { } wait)
                    await Task.Delay(wait);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Connection failures and the client's 10 s limit, which surfaces as
                // TaskCanceledException, are counted under this name instead of ending the worker.
                status = "error";
            }
            statuses.AddOrUpdate(status, 1, (_, c) => c + 1);
            // Only accepted sign-ups are timed. The list is shared by the workers, hence the lock;
            // Summary reads it after they have all ended.
            if (status == "200")
                lock (signUps)
                    signUps.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
        }
    })).ToList();
    // Gives the storm a second to build up before the measured stretch.
    await Task.Delay(TimeSpan.FromSeconds(1));
    var duringFrames = FrameProbe(match, TimeSpan.FromSeconds(settings.Seconds));
    var during = await FixedRate(http, ids, settings.Rate, TimeSpan.FromSeconds(settings.Seconds));
    var frames = await duringFrames;
    // Both probes have finished by now, so the storm covered their whole stretch. Workers see the
    // flag only between sign-ups, and the next line waits for the last ones.
    stop.Cancel();
    await Task.WhenAll(storm);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"during a storm of {settings.Storm} sign-up clients: {settings.Rate} UserData req/s, {during.Errors} errors; latency {Summary(during.Latencies)}"));
    Console.WriteLine($"during the storm: match frame to answer {Summary(frames)}");
    Console.WriteLine("sign-up answers: " + string.Join(", ", statuses.OrderBy(p => p.Key).Select(p => $"{p.Key} x {p.Value}")) +
        $"; accepted sign-ups took {Summary(signUps)}");
}

// Twenty times a second, on a new match connection, "BackToGame" for no seat: timed from the frame's send to the
// "ResumeGame" answer (the match server's read, its handling and its write, through the same thread pool).
static async Task<List<double>> FrameProbe(IPEndPoint match, TimeSpan duration)
{
    var latencies = new List<double>();
    var frame = sharedModels.SocketFrame.EncodeMessage(sharedModels.MessageKeys.BackToGame, new sharedModels.Match.BackToGame());
    var answer = new byte[sharedModels.SocketFrame.Size];
    long end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
    while (Stopwatch.GetTimestamp() < end)
    {
        // The next round is due 50 ms after this one began, not after its answer. A round that
        // takes longer is followed at once by the next.
        long due = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 20;
        using (var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
                   System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true })
        {
            try
            {
                await socket.ConnectAsync(match);
                // Taken after the connection is up, so connecting is not part of the latency.
                long sent = Stopwatch.GetTimestamp();
                await socket.SendAsync(frame, System.Net.Sockets.SocketFlags.None);
                int got = 0;
                // TCP may deliver the answer in pieces, so reading goes on until a full frame is
                // there. A read of 0 means that the server closed the connection; such a short
                // answer, like a socket error, adds no sample.
                while (got < answer.Length)
                {
                    int read = await socket.ReceiveAsync(answer.AsMemory(got), System.Net.Sockets.SocketFlags.None);
                    if (read == 0)
                        break;
                    got += read;
                }
                if (got == answer.Length)
                    latencies.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
            }
            catch (System.Net.Sockets.SocketException)
            {
            }
        }
        var wait = TimeSpan.FromSeconds((due - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency);
        if (wait > TimeSpan.Zero)
            await Task.Delay(wait);
    }
    return latencies;
}

static string Summary(List<double> ms)
{
    if (ms.Count == 0)
        return "none";
    // Sorts the caller's list in place; the percentiles and the maximum depend on the order.
    ms.Sort();
    // Cuts q times the count down to an index and caps it at the last. With 200 samples p50 is
    // slot 100 and p99.9 is slot 199, which is also the maximum.
    double At(double q) => ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
    return string.Create(CultureInfo.InvariantCulture,
        $"p50 {At(0.5):0.00} ms, p99 {At(0.99):0.00} ms, p99.9 {At(0.999):0.00} ms, max {ms[^1]:0.00} ms");
}

static async Task<(long Count, long Errors, TimeSpan Elapsed, List<double> Latencies)> Saturate(HttpClient http,
    Account[] ids, int connections, TimeSpan duration, long maxRequests)
{
    long count = 0, errors = 0;
    // One list per worker, so recording a latency needs no lock. They are merged after all workers
    // have ended.
    var all = new List<double>[connections];
    var start = Stopwatch.GetTimestamp();
    long deadline = start + (long)(duration.TotalSeconds * Stopwatch.Frequency);
    await Task.WhenAll(Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
    {
        // Seeding with the worker's number gives each its own sequence of accounts, the same in
        // each run.
        var random = new Random(worker);
        var mine = all[worker] = new List<double>(1 << 16);
        // Each pass draws a ticket from the shared counter. Tickets beyond the limit are drawn but
        // not sent, so the returned count comes from the latencies instead. A request under way at
        // the deadline is still finished and counted.
        while (Stopwatch.GetTimestamp() < deadline && Interlocked.Increment(ref count) <= maxRequests)
        {
            long sent = Stopwatch.GetTimestamp();
            if (!await Get(http, ids[random.Next(ids.Length)]))
                Interlocked.Increment(ref errors);
            // Failed requests are recorded here too, so the latencies include them.
            mine.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
        }
    })));
    var elapsed = Stopwatch.GetElapsedTime(start);
    var latencies = all.SelectMany(l => l).ToList();
    return (latencies.Count, errors, elapsed, latencies);
}

static async Task<(long Count, long Errors, long Late, List<double> Latencies)> FixedRate(HttpClient http, Account[] ids,
    int perSecond, TimeSpan duration)
{
    long total = (long)(perSecond * duration.TotalSeconds);
    var latencies = new double[total];
    var tasks = new List<Task>((int)total);
    long errors = 0, late = 0;
    var random = new Random(7);
    long start = Stopwatch.GetTimestamp();
    double interval = Stopwatch.Frequency / (double)perSecond;
    for (long i = 0; i < total; i++)
    {
        // Due times are counted from the start and not from the previous send, so small delays do
        // not add up: at 1300 a second, request 1300 is due one second in.
        long due = start + (long)(i * interval);
        long now = Stopwatch.GetTimestamp();
        if (due > now)
        {
            // Sleep for longer gaps, then launch everything that has come due.
            double waitMs = (due - now) * 1000.0 / Stopwatch.Frequency;
            // Task.Delay is coarse, so it ends about a millisecond early and the loop below spins
            // for the rest.
            if (waitMs > 1.5)
                await Task.Delay(TimeSpan.FromMilliseconds(waitMs - 1));
            while (Stopwatch.GetTimestamp() < due)
                Thread.SpinWait(20);
        }
        else if (now - due > Stopwatch.Frequency / 100)
        {
            late++;
        }
        // The loop variable is shared by all closures of the for statement, so each task needs its
        // own copy to write to its own slot.
        long index = i;
        var id = ids[random.Next(ids.Length)];
        // Not awaited here, so slow answers do not hold back the schedule. The tasks write to
        // separate slots of the array, which needs no lock.
        tasks.Add(Task.Run(async () =>
        {
            if (!await Get(http, id))
                Interlocked.Increment(ref errors);
            latencies[index] = Stopwatch.GetElapsedTime(due).TotalMilliseconds;
        }));
    }
    await Task.WhenAll(tasks);
    return (total, errors, late, latencies.ToList());
}

// True only for status 200. The body is read in full, so the timing covers the whole answer;
// connection errors and timeouts come back as false instead of stopping the load.
static async Task<bool> Get(HttpClient http, Account account)
{
    try
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"UserData?id={account.Id}");
        request.Headers.Authorization = new("Bearer", account.Token);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead);
        _ = await response.Content.ReadAsByteArrayAsync();
        return response.StatusCode == HttpStatusCode.OK;
    }
    catch (HttpRequestException)
    {
        return false;
    }
    catch (TaskCanceledException)
    {
        return false;
    }
}

internal sealed record Settings(string ServerCores, int Connections, int Seconds, int Rate, int Accounts, int Storm)
{
    public static Settings Parse(string[] args)
    {
        // Returns the argument after the name, or the fallback if the name is absent or stands
        // last.
        string Value(string name, string fallback)
        {
            int at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
        }

        // The clamps bound the run: 500 seconds become 120, and at least one account is kept
        // because the load picks from that array at random. A storm of 0, the default, selects the
        // two-phase run.
        return new Settings(Value("--server-cores", "0"), int.Parse(Value("--connections", "32")),
            Math.Clamp(int.Parse(Value("--seconds", "10")), 1, 120), int.Parse(Value("--rate", "1300")),
            Math.Clamp(int.Parse(Value("--accounts", "1000")), 1, 100_000), Math.Clamp(int.Parse(Value("--signup-storm", "0")), 0, 2000));
    }
}

/// <summary>A guest account of the load and its session token.</summary>
internal sealed record Account(int Id, string Token);
