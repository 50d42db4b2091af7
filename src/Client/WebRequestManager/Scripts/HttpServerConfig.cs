using Engine.Services;

/// <summary>Builds the game server's addresses: a facade over the current game's <see cref="ServerAddress"/>.</summary>
public static class HttpServerConfig
{
    /// <inheritdoc cref="ServerAddress.BaseUrl"/>
    public static string BaseUrl => AppServices.Get<ServerAddress>().BaseUrl;

    public static bool IsSet => AppServices.TryGet<ServerAddress>()?.IsSet ?? false;

    /// <summary><see cref="BaseUrl"/> followed directly by <paramref name="path"/>, which may hold a query string.</summary>
    public static string GetUrl(string path) => AppServices.Get<ServerAddress>().GetUrl(path);
}
