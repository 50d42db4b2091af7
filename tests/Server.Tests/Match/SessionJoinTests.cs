/*
 * Checks which "JoinToGame" requests the server accepts by their token, and that tokens do not
 * come back in what players receive. Both tests send raw joins over a real connection and watch
 * the RefusedJoins counter, since a refused join gets no frame in reply.
 */
using sharedModels;

namespace Server.Tests.Match;

public sealed class SessionJoinTests
{
    [Fact]
    public async Task A_join_needs_the_accounts_token_and_the_token_is_written_back_to_nobody()
    {
        await using var host = await MatchTestHost.StartAsync();
        int victim = await host.Accounts.AddAsync("قربانی", 0);
        int other = await host.Accounts.AddAsync("دیگری", 0);
        await using var thief = await FrameClient.ConnectAsync(host.EndPoint);

        string right = host.Accounts.TokenOf(victim)!;
        // A missing, an empty and a guessed token, another account's valid one, and the right one
        // in upper case, as the comparison must be exact.
        string?[] wrong = [null, "", "guess", host.Accounts.TokenOf(other), right.ToUpperInvariant()];
        foreach (var token in wrong)
            await thief.SendAsync(MessageKeys.JoinToGame, new PlayerData { id = victim, token = token });
        // Waiting for all five refusals first gives the check for no reply its meaning.
        await TestOptions.EventuallyAsync(() => host.Server.Stats.RefusedJoins == wrong.Length, "every join refused");
        Assert.False(thief.TryTake(out _));

        // Four people with their tokens: nothing any of them receives carries a token.
        var players = await host.StartMatchAsync(4);
        var seen = players.SelectMany(p => p.Lists).SelectMany(l => l.playerDatas).ToList();
        Assert.All(seen, p => Assert.Null(p.token));
        var texts = new List<string>();
        foreach (var player in players)
            while (player.Client.TryTake(out var frame))
                texts.Add(frame.Payload);
        // The gathering lists were already taken from the clients, so they are written out again
        // to be searched too.
        texts.AddRange(players.SelectMany(p => p.Lists).Select(MessageJson.Write));
        // Even the property name must be absent, so a null token may not be written out.
        Assert.All(texts, t => Assert.DoesNotContain("token", t, StringComparison.OrdinalIgnoreCase));
        Assert.All(players, p => Assert.All(texts, t => Assert.DoesNotContain(host.Accounts.TokenOf(p.AccountId)!, t)));
    }

    [Fact]
    public async Task With_id_only_clients_let_in_a_join_without_a_token_is_accepted_and_a_wrong_one_is_not()
    {
        await using var host = await MatchTestHost.StartAsync(o => o.AllowIdOnly = true);
        int account = await host.Accounts.AddAsync("قدیمی", 0);
        await using var client = await FrameClient.ConnectAsync(host.EndPoint);

        await client.SendAsync(MessageKeys.JoinToGame, new PlayerData { id = account, token = "wrong" });
        await TestOptions.EventuallyAsync(() => host.Server.Stats.RefusedJoins == 1, "the wrong token refused");
        await client.SendAsync(MessageKeys.JoinToGame, new PlayerData { id = account });
        // Exactly one id in the list shows that the refused join left no entry behind.
        Assert.Equal([account], (await client.NextAsync<PlayersMatch>(MessageKeys.JoinToGame)).playerDatas.Select(p => p.id));
    }
}
