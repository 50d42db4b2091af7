using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Server.Accounts;
using Server.Api;
using Server.League;
using Server.Storage;

namespace Server.Hosting;

/// <summary>
/// Composes one server process: the HTTP API on Kestrel, the database (migrated here), and the match
/// server. The standalone executable, the game's embedded server and the tests all start it this way.
/// </summary>
public static partial class ServerApp
{
    /// <summary>
    /// Builds a server that has not started yet. With <paramref name="args"/> (the standalone executable) the
    /// host's configuration applies: <c>--urls</c>, the "Kestrel" section, and the "Server" section bound onto
    /// <paramref name="options"/>. Without them only <paramref name="options"/> count, whatever the process's
    /// environment or files say.
    /// </summary>
    public static ServerHost Build(ServerOptions options, string[]? args = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args ?? [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (args is null)
        {
            builder.Configuration.Sources.Clear();
            builder.Configuration.AddInMemoryCollection();
        }
        else
            builder.Configuration.GetSection("Server").Bind(options);

        var urls = options.Urls ?? (builder.Configuration["urls"] is { Length: > 0 } ? null : [ServerOptions.DefaultStandaloneUrl]);
        if (urls is not null)
            builder.WebHost.UseUrls(urls);
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            kestrel.Limits.MaxRequestLineSize = 4 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestHeaderCount = 50;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.Limits.MaxConcurrentConnections = DescriptorBudget.HttpConnections(options.ReservedDescriptors);
        });
        // One line per request is too much for a game server; "Logging:LogLevel:Microsoft.AspNetCore" overrides.
        if (builder.Configuration["Logging:LogLevel:Microsoft.AspNetCore"] is null)
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);

        var time = options.Time ?? TimeProvider.System;
        var database = Database.Open(options.Database, options.ResolvedConnectionString());
        try
        {
            Migrations.Apply(database);
        }
        catch
        {
            database.Dispose();
            throw;
        }
        var calendar = new CompetitionCalendar(options, time);
        var hashing = new PasswordHashPool(options.PasswordHashWorkers, options.PasswordHashQueue);
        var store = new AccountStore(database, options, time, calendar, hashing);

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(time);
        services.AddSingleton(database);
        services.AddSingleton(calendar);
        services.AddSingleton(_ => hashing); // made by a factory, so the container stops its threads
        services.AddSingleton(store);
        services.AddSingleton(new LeagueStore(database, options, calendar));
        services.AddSingleton<SessionGuard>();
        services.AddSingleton<IMatchAccounts>(store);
        if (options.SmsSender is not null)
            services.AddSingleton(options.SmsSender);
        else
            services.AddSingleton<ISmsSender, LogSmsSender>();
        AddRateLimits(services, options.RateLimits);
        // A node's silo starts before its match server accepts anyone, and stops after it.
        if (options.Cluster == ClusterKind.Postgres)
            Cluster.ClusterHosting.AddNode(builder, options, database);
        RegisterMatchServer(services, options);
        options.ConfigureServices?.Invoke(services);

        var app = builder.Build();
        if (options.Cluster == ClusterKind.Postgres)
            Cluster.ClusterHosting.ReportCollectorBudget(app.Logger);
        if (!string.IsNullOrEmpty(options.PathBase))
            app.UsePathBase(options.PathBase);
        app.UseRateLimiter();
        ApiEndpoints.Map(app);
        Cluster.HealthEndpoint.Map(app);
        return new ServerHost(app, options, database);
    }

    /// <summary>
    /// The game's own server: HTTP and the match socket on 127.0.0.1 with free ports, the database in
    /// <see cref="ServerOptions.DataDirectory"/>; started when this returns, so <see cref="ServerHost.BaseUrl"/>
    /// and <see cref="ServerHost.MatchHostAndPort"/> are known.
    /// </summary>
    public static async Task<ServerHost> StartEmbeddedAsync(ServerOptions? options = null,
        CancellationToken cancellationToken = default)
    {
        options ??= new ServerOptions();
        options.Urls = ["http://127.0.0.1:0"];
        options.MatchAddress = "127.0.0.1";
        options.MatchPort = 0;
        var host = Build(options);
        try
        {
            await host.StartAsync(cancellationToken);
            return host;
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Where the match server joins the process: it registers its services here (a hosted service that starts
    /// and stops with the host, and an <see cref="IMatchEndpoint"/> that "GetServerIP" reads), taking
    /// <see cref="IMatchAccounts"/> and <see cref="ServerOptions"/> from the container.
    /// </summary>
    static partial void RegisterMatchServer(IServiceCollection services, ServerOptions options);

    private static void AddRateLimits(IServiceCollection services, RateLimitSettings limits)
    {
        services.AddRateLimiter(rate =>
        {
            rate.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            rate.AddPolicy(ApiEndpoints.LoginPolicy, context => PerClient(context, limits.LoginPerMinute));
            rate.AddPolicy(ApiEndpoints.SignUpPolicy, context => PerClient(context, limits.SignUpPerMinute));
            rate.AddPolicy(ApiEndpoints.SmsPolicy, context => PerClient(context, limits.SmsPerMinute));
            rate.AddPolicy(ApiEndpoints.AccountPolicy, context => PerClient(context, limits.AccountPerMinute));
        });
    }

    /// <summary>A bucket per client address that holds a minute's requests and refills over the minute.</summary>
    private static RateLimitPartition<string> PerClient(HttpContext context, int perMinute) =>
        RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, perMinute),
                TokensPerPeriod = Math.Max(1, perMinute / 6),
                ReplenishmentPeriod = TimeSpan.FromSeconds(10),
                QueueLimit = 0,
                AutoReplenishment = true,
            });
}
