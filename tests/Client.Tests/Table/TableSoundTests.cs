/*
 * Plays a whole offline game by itself and compares the sounds heard with a list built from the
 * table's own signals. PlayGame subscribes to the signals, runs until the end panel opens, and
 * returns both lists with the harness, which the caller must dispose. One test wants the two lists
 * equal in content and order; the other turns the sound preference off and wants silence apart
 * from the music.
 */
using Engine.Scenes;
using Engine.Services;
using Game.Card;
using Game.Win;
using Microsoft.Extensions.DependencyInjection;

namespace Client.Tests.Table;

public class TableSoundTests
{
    /// <summary>
    /// Played sounds are filtered by these names, so card and button sounds do not upset the
    /// ordered comparison.
    /// </summary>
    private static readonly string[] Moments = { "Deal", "Trick", "HandWon", "HandLost", "GameWon", "GameLost" };

    /// <summary>A whole self-playing game of three hands: the moments heard, and the signals they follow.</summary>
    private static (List<string> Heard, List<string> Expected, Harness H) PlayGame(IPreferences? prefs = null)
    {
        var h = new Harness(seed: 11, autoPlay: true, prefs: prefs);
        var menu = h.App.Services.GetRequiredService<GameContent>().MenuData.menuList[1];
        h.Load("OfflineGame", s =>
        {
            s.AddSingleton(menu);
            s.AddKeyedValue("mode", 1);
        });
        var expected = new List<string>();
        var bus = h.Get<SignalBus>();
        bus.Subscribe<OfflineGameSignals.HandStarted>(_ => expected.Add("Deal"));
        bus.Subscribe<OfflineGameSignals.WinPoint>(_ => expected.Add("Trick"));
        // This entry must be the last one when EndGame arrives, because that handler overwrites
        // it: Trick, HandWon becomes Trick, GameWon.
        bus.Subscribe<OfflineGameSignals.WinTurn>(w => expected.Add(w.team == 0 ? "HandWon" : "HandLost"));
        // The game's last hand sounds as the game, not as a hand.
        bus.Subscribe<OfflineGameSignals.EndGame>(e => expected[^1] = e.team == 0 ? "GameWon" : "GameLost");
        var winner = h.Get<WinHandler>();
        h.RunUntil(() => winner.Opened != null, 900, "the end panel");
        // Runs past the result delay so the closing sound is in the played list before it is read.
        h.Advance(TableSounds.ResultDelay + 0.1);
        var heard = h.Audio.Played.Select(p => p.Name).Where(Moments.Contains).ToList();
        return (heard, expected, h);
    }

    [Fact]
    public void Each_deal_trick_and_hand_sounds_and_the_last_hand_sounds_as_the_game_won_or_lost()
    {
        var (heard, expected, h) = PlayGame();
        using var _ = h;
        Assert.Equal(expected, heard);
        Assert.Equal(1, heard.Count(m => m is "GameWon" or "GameLost"));
        Assert.True(heard.Count(m => m == "Deal") >= 3, "every hand is dealt with a sound");
        Assert.Empty(h.Errors);
        Assert.DoesNotContain(h.LogLines, l => l.Contains("No sound named"));
    }

    [Fact]
    public void With_sounds_off_the_table_is_silent_and_the_music_goes_on()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.Sound, 0);
        var (heard, _, h) = PlayGame(prefs);
        using var __ = h;
        Assert.Empty(heard);
        // Card and Button are not among the filtered moments, so an empty list says nothing about
        // them.
        Assert.DoesNotContain(h.Audio.Played, p => p.Name is "Card" or "Button");
        Assert.Contains("Music", h.Audio.Looping);
    }
}
