using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Server.Accounts;
using Server.Api;

namespace Server.Hosting;

/// <summary>A built server: start it, read where it listens, stop it.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly Storage.Database _database;

    internal ServerHost(WebApplication app, ServerOptions options, Storage.Database database)
    {
        App = app;
        Options = options;
        _database = database;
    }

    public WebApplication App { get; }
    public ServerOptions Options { get; }
    public IServiceProvider Services => App.Services;
    public AccountStore Accounts => Services.GetRequiredService<AccountStore>();

    public Task StartAsync(CancellationToken cancellationToken = default) => App.StartAsync(cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken = default) => App.StopAsync(cancellationToken);

    /// <summary>Runs until the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task RunAsync(CancellationToken cancellationToken = default) => App.RunAsync(cancellationToken);

    /// <summary>The addresses Kestrel listens on, with the real port where 0 was asked for. Known once started.</summary>
    public IReadOnlyList<string> Urls =>
        Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    /// <summary>
    /// The base URL a client on this machine uses: the first address, a wildcard host replaced by 127.0.0.1,
    /// with the path base and a closing "/".
    /// </summary>
    public string BaseUrl
    {
        get
        {
            var first = Urls.FirstOrDefault() ?? throw new InvalidOperationException("The server is not started.");
            var uri = new UriBuilder(first.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0")
                .Replace("://[::]", "://0.0.0.0"));
            if (uri.Host is "0.0.0.0")
                uri.Host = "127.0.0.1";
            uri.Path = Options.PathBase.TrimEnd('/') + "/";
            return uri.Uri.ToString();
        }
    }

    /// <summary>What "GetServerIP" answers a client on this machine.</summary>
    public string MatchHostAndPort =>
        MatchAddress.For(Services.GetService<IMatchEndpoint>(), Options, System.Net.IPAddress.Loopback);

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        _database.Dispose();
    }
}
