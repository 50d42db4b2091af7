using Engine.Services;
using Microsoft.Extensions.DependencyInjection;
using WebRequestManager.Scripts;

namespace Client.Tests.WebRequestManager;

public sealed class HttpServerConfigTests
{
    /// <summary>Makes a container holding <paramref name="address"/> the current one for the test.</summary>
    private static IDisposable Current(ServerAddress address)
    {
        var services = new ServiceCollection().AddSingleton(address).BuildServiceProvider();
        return AppServices.Enter(services);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData(" https://127.0.0.1/api/v1 ", "https://127.0.0.1/api/v1/")]
    public void The_base_address_always_ends_in_a_slash(string set, string expected)
    {
        using var _ = Current(new ServerAddress(set));

        Assert.True(HttpServerConfig.IsSet);
        Assert.Equal(expected, HttpServerConfig.BaseUrl);
        Assert.Equal(expected + "GetYourRank?id=12", HttpServerConfig.GetUrl("GetYourRank?id=12"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("127.0.0.1:5080")]
    [InlineData("/api/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("http://127.0.0.1/?id=1")]
    [InlineData("http://127.0.0.1/#top")]
    [InlineData("http://user:secret@127.0.0.1/")]
    public void A_base_address_that_is_not_a_plain_http_address_is_refused(string set)
    {
        Assert.ThrowsAny<ArgumentException>(() => new ServerAddress(set));
        var later = new ServerAddress();
        Assert.ThrowsAny<ArgumentException>(() => later.Set(set));
        Assert.False(later.IsSet);
    }

    [Fact]
    public void Without_a_base_address_no_address_is_built()
    {
        using (Current(new ServerAddress()))
        {
            Assert.False(HttpServerConfig.IsSet);
            Assert.Throws<InvalidOperationException>(() => HttpServerConfig.GetUrl("GetCup"));
        }
        Assert.False(HttpServerConfig.IsSet);
        Assert.Throws<InvalidOperationException>(() => HttpServerConfig.GetUrl("GetCup"));
    }

    [Fact]
    public void A_built_address_reaches_the_server_with_its_query_as_written()
    {
        using var bed = new HttpTestBed();
        bed.Use(new HttpConfig(), server: new ServerAddress(bed.Server.BaseUrl.TrimEnd('/')));
        var done = false;

        Http.Get(HttpServerConfig.GetUrl("UserData?id=42"), _ => done = true, null);
        bed.RunUntil(() => done, "UserData");

        Assert.Equal("/UserData?id=42", Assert.Single(bed.Server.Seen).PathAndQuery);
    }
}
