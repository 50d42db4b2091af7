using Ad;
using Client;
using Engine;
using Engine.Assets;
using Engine.MonoGame;
using Engine.Services;
using Microsoft.Extensions.Configuration;
using Tracker;

namespace Hokm;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = DataDirectory.Resolve();
        using var logFile = LogFile.Open(Path.Combine(dataDir, "hokm.log"));
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                Log.Error("Unhandled error", ex);
                AnalyticsService.ReportCrash(ex);
            }
        };

        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("HOKM_")
            .AddCommandLine(args)
            .Build();

        PlayerPrefs.Store = new JsonFilePreferences(dataDir);
        AnalyticsService.Current = new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"));
        Log.Info($"Data directory: {dataDir}");

        // Starts beside the window; only the online screens need it, and they come later.
        var server = Task.Run(() => EmbeddedServer.StartAsync(config, dataDir));

        var adSettings = config.GetSection("Ads").Get<AdSettings>() ?? new AdSettings();
        var window = config.GetSection("Window");
        var runtime = new Runtime();
        var assets = new AssetStore(AssetStore.FindRoot());
        GameApp? app = null;

        using var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Title = "حکم",
            WindowWidth = window.GetValue("Width", 1280),
            WindowHeight = window.GetValue("Height", 720),
            FullScreen = window.GetValue("FullScreen", false),
            VSync = window.GetValue("VSync", true),
            FontsDirectory = assets.PathOf("fonts"),
        }, onStart: h =>
        {
            var seed = config.GetValue<int?>("Table:Seed");
            app = GameApp.Build(runtime, new MonoGameAudioPlayer(), assets, adSettings,
                random: seed is { } s ? new RandomService(new Random(s)) : null,
                table: new Game.Card.OfflineTableOptions { AutoPlay = config.GetValue("Table:AutoPlay", false) });
            app.Start(config.GetValue("StartScene", "Main") ?? "Main");
        });
        host.Run();
        app?.Dispose();
        server.GetAwaiter().GetResult()?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }
}

/// <summary>
/// The game server: the one configured under "Server:BaseUrl", or else our own, started in this process on
/// 127.0.0.1 with free ports and its database in the data directory, so online play works out of the box.
/// </summary>
internal static class EmbeddedServer
{
    public static async Task<IAsyncDisposable?> StartAsync(IConfiguration config, string dataDir)
    {
        var configured = config["Server:BaseUrl"];
        if (!string.IsNullOrWhiteSpace(configured))
        {
            HttpServerConfig.BaseUrl = configured;
            Log.Info($"Game server: {HttpServerConfig.BaseUrl}");
            return null;
        }
        try
        {
            var host = await Server.Hosting.ServerApp.StartEmbeddedAsync(new Server.Hosting.ServerOptions
            {
                DataDirectory = dataDir,
                BotWaitSeconds = config.GetValue("Server:BotWaitSeconds", 8.0),
                // No SMS gateway here: the player reads the login code in the log.
                LogSmsCodes = true,
            });
            HttpServerConfig.BaseUrl = host.BaseUrl;
            Log.Info($"Embedded game server: {host.BaseUrl} (matches at {host.MatchHostAndPort})");
            return host;
        }
        catch (Exception e)
        {
            // The offline game needs no server; online screens report the failed calls themselves.
            Log.Error("The embedded game server could not start; online play is unavailable", e);
            return null;
        }
    }
}

/// <summary>Copies the application log into a file in the data directory, starting afresh when it grows large.</summary>
internal sealed class LogFile : IDisposable
{
    private const long MaxBytes = 2_000_000;
    private readonly StreamWriter _writer;
    private readonly IDisposable _sink;

    private LogFile(StreamWriter writer)
    {
        _writer = writer;
        _sink = Log.AddSink(line =>
        {
            lock (_writer) { _writer.WriteLine(line); _writer.Flush(); }
        });
    }

    public static LogFile Open(string path)
    {
        var append = !File.Exists(path) || new FileInfo(path).Length < MaxBytes;
        return new LogFile(new StreamWriter(path, append) { AutoFlush = false });
    }

    public void Dispose()
    {
        _sink.Dispose();
        _writer.Dispose();
    }
}
