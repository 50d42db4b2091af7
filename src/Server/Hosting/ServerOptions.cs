using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Server.Accounts;
using Server.Storage;

namespace Server.Hosting;

/// <summary>
/// Everything a server instance is started with. The standalone executable fills it from configuration
/// (section "Server": command line <c>--Server:MatchPort 5081</c>, environment <c>Server__MatchPort=5081</c>);
/// the game and the tests set it in code.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>Environment variable naming the data directory.</summary>
    public const string DataDirectoryVariable = "HOKM_DATA_DIR";

    /// <summary>File name of the SQLite database inside the data directory.</summary>
    public const string SqliteFileName = "server.db";

    /// <summary>
    /// HTTP (or HTTPS) addresses to listen on; port 0 picks a free port. Null leaves it to the host's
    /// configuration (<c>--urls</c>, <c>ASPNETCORE_URLS</c>, the "Kestrel" section), and to
    /// <see cref="DefaultStandaloneUrl"/> when that names none either.
    /// </summary>
    public string[]? Urls { get; set; } = ["http://127.0.0.1:0"];

    public const string DefaultStandaloneUrl = "http://127.0.0.1:5080";

    /// <summary>Path prefix the API lives under ("/api"); empty for the root.</summary>
    public string PathBase { get; set; } = "";

    /// <summary>Where the SQLite file lives. Defaults to <c>HOKM_DATA_DIR</c>, else the per-user application data folder + /hokm.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    public DatabaseKind Database { get; set; } = DatabaseKind.Sqlite;

    /// <summary>
    /// For <see cref="DatabaseKind.Postgres"/> the Npgsql connection string. For SQLite an optional file path
    /// (default: <see cref="SqliteFileName"/> in <see cref="DataDirectory"/>).
    /// </summary>
    public string? ConnectionString { get; set; }

    /// <summary>
    /// <see cref="ClusterKind.Postgres"/>: this node joins an Orleans cluster whose membership lives in the
    /// PostgreSQL database of <see cref="ConnectionString"/>; gatherings and matches then run as grains.
    /// </summary>
    public ClusterKind Cluster { get; set; } = ClusterKind.None;

    /// <summary>Name shared by the nodes of one cluster (several clusters may share a database).</summary>
    public string ClusterId { get; set; } = "hokm";

    /// <summary>Port the node's silo talks to the other nodes on; 0 picks a free one.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>Address the other nodes reach this node's silo at; empty: the match address, or 127.0.0.1 for a wildcard.</summary>
    public string SiloAddress { get; set; } = "";

    /// <summary>Address the match server's TCP listener binds to.</summary>
    public string MatchAddress { get; set; } = "127.0.0.1";

    /// <summary>TCP port of the match server; 0 picks a free one.</summary>
    public int MatchPort { get; set; }

    /// <summary>Host name "GetServerIP" hands out; empty: the bound address, or the host the client reached the API by.</summary>
    public string MatchPublicHost { get; set; } = "";

    /// <summary>Seconds the gathering waits for people before computer players fill the empty seats.</summary>
    public double BotWaitSeconds { get; set; } = 10;

    /// <summary>Match connections at once (kept below the descriptor limit minus <see cref="ReservedDescriptors"/>).</summary>
    public int MaxMatchConnections { get; set; } = 20_000;

    /// <summary>Match connections at once from one address.</summary>
    public int MaxMatchConnectionsPerAddress { get; set; } = 16;

    /// <summary>Descriptors the match server leaves to HTTP (half of them), the database and the log; at most half the limit.</summary>
    public int ReservedDescriptors { get; set; } = 4096;

    /// <summary>Seed of the match server's deals and computer players, for tests only (a seeded deal can be predicted); null: a secure source.</summary>
    public int? MatchSeed { get; set; }

    /// <summary>How well the computer players of online matches play.</summary>
    public sharedModels.BotLevel BotLevel { get; set; } = sharedModels.BotLevel.Medium;

    /// <summary>Seconds after a dropped connection during which the player may take the seat back from the computer player.</summary>
    public double ResumeWindowSeconds { get; set; } = 60;

    /// <summary>Start of the first competition period; later periods follow each other without gaps.</summary>
    public DateTimeOffset CompetitionStart { get; set; } = new(2025, 3, 22, 0, 0, 0, TimeSpan.FromHours(3.5));

    /// <summary>Length of one competition period.</summary>
    public TimeSpan CompetitionLength { get; set; } = TimeSpan.FromDays(7);

    public string CompetitionDescription { get; set; } =
        "لیگ هفتگی: هر برد ۵ جام و هر باخت ۳ جام از جدول این هفته کم می‌کند.";

    /// <summary>The "GetLastVersion" reply.</summary>
    public string LatestVersion { get; set; } = "1.0.0";

    public string LatestVersionDescription { get; set; } = "نسخه تازه بازی آماده است.";

    public bool LatestVersionIsForce { get; set; }

    /// <summary>
    /// Lets in clients that send an account id without its session token (HTTP requests without
    /// "Authorization", joins without "token"), and lets a device id find its guest account again. Whoever
    /// knows an id or a device id can then act for that account.
    /// </summary>
    public bool AllowIdOnly { get; set; }

    public RateLimitSettings RateLimits { get; set; } = new();

    /// <summary>Largest request body accepted, in bytes; larger ones are answered 413.</summary>
    public long MaxRequestBodyBytes { get; set; } = 8 * 1024;

    /// <summary>Rows of a league table reply.</summary>
    public int LeagueSize { get; set; } = 100;

    /// <summary>How long an SMS code stays valid.</summary>
    public TimeSpan SmsCodeLifetime { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>Shortest time between two codes sent to one number; a request sooner is answered 400 ("already sent").</summary>
    public TimeSpan SmsResendInterval { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Wrong tries after which a code is void.</summary>
    public int SmsMaxAttempts { get; set; } = 5;

    /// <summary>Codes one phone number may be sent in an hour, whatever address asks.</summary>
    public int SmsCodesPerNumberPerHour { get; set; } = 3;

    /// <summary>Codes one phone number may be sent in a day.</summary>
    public int SmsCodesPerNumberPerDay { get; set; } = 6;

    /// <summary>
    /// Wrong codes one phone number may be given in a day, over all its codes and addresses; then no code is
    /// checked until the day is over. 10 keeps the chance of guessing a 4-digit code at 1 in 1,000 a day.
    /// </summary>
    public int SmsWrongCodesPerNumberPerDay { get; set; } = 10;

    /// <summary>Cups an account may win in an hour; losses always count.</summary>
    public int MaxCupsPerHour { get; set; } = 100;

    /// <summary>Shortest time between two health refills: a rewarded video cannot be watched faster.</summary>
    public TimeSpan HealthRefillInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A match shorter than this counts for nobody's cups: people cannot play one faster (28 cards at the
    /// client's 0.6 s flight each, plus the deal and the hokm).
    /// </summary>
    public double MinCountedMatchSeconds { get; set; } = 20;

    /// <summary>Password hashes at once, on threads of their own; 0: half the cores (at least one).</summary>
    public int PasswordHashWorkers { get; set; }

    /// <summary>Password hashes that may wait for a worker; a sign-up or login beyond them is answered 503.</summary>
    public int PasswordHashQueue { get; set; } = 32;

    /// <summary>With no <see cref="SmsSender"/>, write each one-time code to the log (the game's own server does).</summary>
    public bool LogSmsCodes { get; set; }

    /// <summary>Where SMS codes go; null: the server log (see <see cref="LogSmsCodes"/>).</summary>
    public ISmsSender? SmsSender { get; set; }

    /// <summary>The server's clock (code expiry, competition periods, the match server's timers); null: the system clock.</summary>
    public TimeProvider? Time { get; set; }

    /// <summary>Last word on the services, after the server's own and the match server's registrations.</summary>
    public Action<IServiceCollection>? ConfigureServices { get; set; }

    /// <summary>Extra logging set-up (the game routes the log to its own file, tests capture it).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    public static string DefaultDataDirectory()
    {
        var fromEnv = Environment.GetEnvironmentVariable(DataDirectoryVariable);
        return !string.IsNullOrWhiteSpace(fromEnv)
            ? fromEnv
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData,
                Environment.SpecialFolderOption.DoNotVerify), "hokm");
    }

    /// <summary>The connection string the store opens: the configured one, or the SQLite file in the data directory.</summary>
    public string ResolvedConnectionString() => Database switch
    {
        DatabaseKind.Postgres => string.IsNullOrWhiteSpace(ConnectionString)
            ? throw new InvalidOperationException("Server:ConnectionString must be set for the PostgreSQL database.")
            : ConnectionString,
        _ => string.IsNullOrWhiteSpace(ConnectionString) ? Path.Combine(DataDirectory, SqliteFileName) : ConnectionString,
    };
}

/// <summary>Whether and how the server runs as one node of a cluster.</summary>
public enum ClusterKind
{
    /// <summary>One process: gatherings and matches live in it.</summary>
    None,

    /// <summary>An Orleans cluster with its membership table in PostgreSQL.</summary>
    Postgres,
}

/// <summary>Requests per minute and client address on the endpoints that create, log in or name accounts; over them: 429.</summary>
public sealed class RateLimitSettings
{
    /// <summary>"login" and "SmsCodeApi/SmsCodeApi".</summary>
    public int LoginPerMinute { get; set; } = 10;

    /// <summary>"SingIn" and "GuestsCreator".</summary>
    public int SignUpPerMinute { get; set; } = 20;

    /// <summary>"SMSRequestApi".</summary>
    public int SmsPerMinute { get; set; } = 5;

    /// <summary>Every request that names an account id ("UserData", "GetYourRank", "CheckGuestsPlayer", ...).</summary>
    public int AccountPerMinute { get; set; } = 600;
}
