using Server.Hosting;

// Standalone: --urls (or ASPNETCORE_URLS, or the Kestrel section) sets the HTTP address, the "Server"
// section the rest (--Server:MatchPort 5081, Server__Database=Postgres, ...).
var options = new ServerOptions { Urls = null, MatchPort = 5081 };
await using var server = ServerApp.Build(options, args);
await server.RunAsync();
