using Engine.Scenes;
using Game.Card;
using Game.Win;
using Microsoft.Extensions.DependencyInjection;

namespace Client.Tests.Table;

[Collection(StaticState.Name)]
public class AutoPlayTests
{
    private static (List<(int Player, int Card)> Plays, Type Panel) Play(int seed)
    {
        using var h = new Harness(seed, autoPlay: true);
        var menu = h.App.Services.GetRequiredService<Client.GameContent>().MenuData.menuList[1];
        h.Load("OfflineGame", s =>
        {
            s.AddSingleton(menu);
            s.AddKeyedValue("mode", 1);
        });
        var plays = new List<(int, int)>();
        h.Get<SignalBus>().Subscribe<OfflineGameSignals.SendCardComplete>(e => plays.Add((e.player, e.card)));
        var winner = h.Get<WinHandler>();
        h.RunUntil(() => winner.Opened != null, 900, "the end panel");
        Assert.Empty(h.Errors);
        return (plays, winner.Opened!.GetType());
    }

    [Fact]
    public void A_table_that_plays_itself_reaches_the_end_and_a_seed_replays_the_same_game()
    {
        var first = Play(seed: 11);
        Assert.Contains(first.Plays, p => p.Player == 0);
        Assert.True(first.Plays.Count >= 3 * 28, "three hands or more were played");
        var again = Play(seed: 11);
        Assert.Equal(first.Plays, again.Plays);
        Assert.Equal(first.Panel, again.Panel);
    }
}
