using System.Globalization;
using System.Net;
using Server.Hosting;

namespace Server.Api;

/// <summary>What "GetServerIP" says: the match server's host and port.</summary>
internal static class MatchAddress
{
    /// <summary>
    /// The configured public host, else the bound address; for a wildcard bind, the local address the request
    /// came in on (never the request's Host header, which the client writes).
    /// </summary>
    public static string For(IMatchEndpoint? endpoint, ServerOptions options, IPAddress? localAddress)
    {
        string hostAndPort = endpoint?.HostAndPort ?? $"{options.MatchPublicHost}:{options.MatchPort}";
        int colon = hostAndPort.LastIndexOf(':');
        string host = colon < 0 ? hostAndPort : hostAndPort[..colon];
        string port = colon < 0 ? options.MatchPort.ToString(CultureInfo.InvariantCulture) : hostAndPort[(colon + 1)..];
        if (!string.IsNullOrEmpty(options.MatchPublicHost))
            host = options.MatchPublicHost;
        else if (host is "" or "0.0.0.0" or "::" or "[::]" or "*" or "+")
            host = localAddress is null || localAddress.Equals(IPAddress.Any) || localAddress.Equals(IPAddress.IPv6Any)
                ? "127.0.0.1"
                : Format(localAddress);
        return $"{host}:{port}";
    }

    private static string Format(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        return address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
    }
}
