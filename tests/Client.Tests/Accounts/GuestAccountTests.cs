/*
 * Follows the guest account from the first visit to its stored id, against a real server or an
 * address where none answers. xUnit makes a new instance of the class for each test, so each has
 * its own server, started before and disposed after it. The tests load the scene, tick until a
 * login is announced or the retry button shows, then compare the announced id with the one in
 * PlayerPrefs.
 */
using Client.Tests.WebRequestManager;
using Engine.Services;
using OnlineGame.Login;

namespace Client.Tests.Accounts;

public sealed class GuestAccountTests : IAsyncLifetime
{
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void The_first_visit_creates_a_guest_stores_its_id_and_announces_it()
    {
        using var bed = new AccountsBed(_server.BaseUrl);
        bed.Load();

        bed.RunUntil(() => bed.Logins.Count > 0, "the guest account");

        var id = Assert.Single(bed.Logins);
        Assert.True(id > 0);
        Assert.Equal(id, PlayerPrefs.GetInt("id"));
        Assert.False(bed.Find("Loading").ActiveSelf);
        Assert.False(bed.Find("Retry").ActiveSelf);
        // The token, when the server gives one, is kept beside the id and never in the preferences.
        if (bed.Session.Token is { } token)
        {
            Assert.Equal(token, File.ReadAllText(Path.Combine(bed.DataDirectory, Session.TokenFileName)));
            Assert.DoesNotContain(bed.Harness.LogLines, l => l.Contains(token));
        }
    }

    [Fact]
    public void A_stored_id_is_announced_at_once_without_a_request()
    {
        // With no server behind this address, an announced login can only come from the stored id.
        using var bed = new AccountsBed(LoopbackServer.ClosedUrl(""));
        // Must come before Load, so the scene finds the id when it starts.
        PlayerPrefs.SetInt("id", 77);
        bed.Load();
        // One tick has to be enough; a longer wait would hide a detour through a request.
        bed.Harness.Runtime.Tick(1f / 60f);

        Assert.Equal([77], bed.Logins);
        Assert.False(bed.Find("Retry").ActiveSelf);
    }

    [Fact]
    public void A_failed_creation_shows_retry_and_retry_succeeds_once_the_server_answers()
    {
        using var bed = new AccountsBed(LoopbackServer.ClosedUrl(""));
        bed.Load();
        bed.RunUntil(() => bed.Find("Retry").ActiveSelf, "the retry button");
        Assert.Empty(bed.Logins);
        // GetInt gives 0 when nothing is stored, so the failed attempt left no id behind.
        Assert.Equal(0, PlayerPrefs.GetInt("id"));

        // The address is changed in the running game, so the retry must read it anew.
        bed.Address.Set(_server.BaseUrl);
        bed.Harness.Tap(bed.Find("Retry"));
        bed.RunUntil(() => bed.Logins.Count > 0, "the guest account after retry");

        Assert.Equal(bed.Logins[0], PlayerPrefs.GetInt("id"));
    }

    [Fact]
    public void The_request_waits_for_the_game_servers_address_instead_of_failing()
    {
        using var bed = new AccountsBed(null);
        bed.Load();
        // Two seconds of game time without an address must bring neither a login nor the retry
        // button.
        bed.Harness.Runtime.Advance(2);
        Assert.Empty(bed.Logins);
        Assert.False(bed.Find("Retry").ActiveSelf);

        bed.Address.Set(_server.BaseUrl);
        bed.RunUntil(() => bed.Logins.Count > 0, "the guest account");
    }
}
