/*
 * Starts the server in-process through ServerApp on a temporary data directory, calls it over real
 * HTTP, and looks for its database file once it has been disposed.
 */
using System.Net;
using Server.Hosting;

namespace Server.Tests.Api;

public sealed class EmbeddedServerTests
{
    [Fact]
    public async Task The_embedded_server_listens_on_loopback_and_keeps_its_database_in_the_data_directory()
    {
        string directory = TestServer.NewDirectory();
        try
        {
            await using (var server = await ServerApp.StartEmbeddedAsync(new ServerOptions { DataDirectory = directory }))
            {
                Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", server.BaseUrl);
                // The pattern above would also match port 0, so this check makes sure the URL
                // names a port that can be connected to.
                Assert.DoesNotContain(":0/", server.BaseUrl);
                using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
                using var response = await http.GetAsync("GetLastVersion");
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                Assert.StartsWith("127.0.0.1:", await http.GetStringAsync("GetServerIP"));
            }
            Assert.True(File.Exists(Path.Combine(directory, ServerOptions.SqliteFileName)));
        }
        finally
        {
            // Runs after a failed assertion too; the inner block has disposed the server by then.
            TestServer.DeleteDirectory(directory);
        }
    }
}
