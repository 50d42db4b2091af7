/*
 * Sets up the process in dependency order, runs the window, then takes things down. Settings come
 * first because the log file, the server and the window read them. The server starts in the
 * background while the window opens, and the game is built only in the host's start callback,
 * sharing the runtime and asset store created here. Once the window loop returns, the game is
 * disposed before the server it talks to, and the log file closes last.
 */
using Ad;
using Client;
using Engine;
using Engine.Assets;
using Engine.MonoGame;
using Engine.Services;
using Microsoft.Extensions.Configuration;
using Tracker;

namespace Hokm;

/// <summary>The desktop host: reads the settings, opens the window and runs the game built by <see cref="GameApp"/>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = DataDirectory.Resolve();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                Log.Error("Unhandled error", ex);
                AnalyticsService.ReportCrash(ex);
            }
        };

        // Later sources override earlier ones: with HOKM_Window__Width=1600 and
        // --Window:Width=1920, the width is 1920.
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("HOKM_")
            .AddCommandLine(args)
            .Build();
        // Declared before the host, so it is disposed after it and still records the shutdown
        // lines.
        using var logFile = LogFile.Open(Path.Combine(dataDir, "hokm.log"), config.GetValue("Log:Debug", false));
        Log.Info($"Data directory: {dataDir}");

        var server = EmbeddedServer.Start(config, dataDir);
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
        }, onStart: _ =>
        {
            // Null when unset; a fixed seed makes the random sequence repeatable.
            var seed = config.GetValue<int?>("Table:Seed");
            app = GameApp.Build(runtime, new MonoGameAudioPlayer(), assets,
                config.GetSection("Ads").Get<AdSettings>() ?? new AdSettings(),
                random: seed is { } s ? new RandomService(new Random(s)) : null,
                table: new Game.Card.OfflineTableOptions { AutoPlay = config.GetValue("Table:AutoPlay", false) },
                preferences: new JsonFilePreferences(dataDir),
                analytics: new JsonLinesAnalytics(Path.Combine(dataDir, JsonLinesAnalytics.FileName)),
                server: server.Address,
                dataDirectory: dataDir);
            app.Start(config.GetValue("StartScene", "Main") ?? "Main");
        });
        host.Run();
        Log.Info("Window closed");
        app?.Dispose();
        // Waits for a start still in progress, so a server that comes up late is also stopped.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Log.Info("Ended");
        return 0;
    }
}
