using Engine;
using Engine.Services;

/// <summary>Builds the game server's addresses: a facade over the current game's <see cref="ServerAddress"/>.</summary>
public static class HttpServerConfig
{
    /// <inheritdoc cref="ServerAddress.DefaultWaitSeconds"/>
    public const double DefaultWaitSeconds = ServerAddress.DefaultWaitSeconds;

    private static ServerAddress Current => AppServices.Get<ServerAddress>();

    /// <inheritdoc cref="ServerAddress.BaseUrl"/>
    public static string BaseUrl => Current.BaseUrl;

    public static bool IsSet => AppServices.TryGet<ServerAddress>()?.IsSet ?? false;

    /// <inheritdoc cref="ServerAddress.WhenSet"/>
    public static void WhenSet(Runtime runtime, Action ready, Action unavailable, Engine.Nodes.Node? owner = null,
        double waitSeconds = DefaultWaitSeconds) => Current.WhenSet(runtime, ready, unavailable, owner, waitSeconds);

    /// <summary><see cref="BaseUrl"/> followed directly by <paramref name="path"/>, which may hold a query string.</summary>
    public static string GetUrl(string path) => Current.GetUrl(path);
}
