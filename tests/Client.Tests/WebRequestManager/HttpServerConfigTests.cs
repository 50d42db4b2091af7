using WebRequestManager.Scripts;

namespace Client.Tests.WebRequestManager;

[Collection(StaticState.Name)]
public sealed class HttpServerConfigTests : IDisposable
{
    public void Dispose() => HttpServerConfig.Clear();

    [Theory]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData(" https://127.0.0.1/api/v1 ", "https://127.0.0.1/api/v1/")]
    public void The_base_address_always_ends_in_a_slash(string set, string expected)
    {
        HttpServerConfig.BaseUrl = set;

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
        Assert.ThrowsAny<ArgumentException>(() => HttpServerConfig.BaseUrl = set);
        Assert.False(HttpServerConfig.IsSet);
    }

    [Fact]
    public void Without_a_base_address_no_address_is_built()
    {
        Assert.Throws<InvalidOperationException>(() => HttpServerConfig.GetUrl("GetCup"));
    }

    [Fact]
    public void A_built_address_reaches_the_server_with_its_query_as_written()
    {
        using var bed = new HttpTestBed();
        HttpServerConfig.BaseUrl = bed.Server.BaseUrl.TrimEnd('/');
        var done = false;

        Http.Get(HttpServerConfig.GetUrl("UserData?id=42"), _ => done = true, null);
        bed.RunUntil(() => done, "UserData");

        Assert.Equal("/UserData?id=42", Assert.Single(bed.Server.Seen).PathAndQuery);
    }
}
