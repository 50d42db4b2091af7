namespace Server.Hosting;

/// <summary>The socket address that "GetServerIP" hands out: host, ":" and port.</summary>
public interface IMatchEndpoint
{
    string HostAndPort { get; }
}
