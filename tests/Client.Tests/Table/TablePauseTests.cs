/*
 * Runs a self-playing offline table and checks that cards stop while the leave question or a video
 * covers it, then start again. Each test builds an Auto, which returns only once the first card
 * has been played, so a later count of zero means a halt and not a slow deal. The test then covers
 * the table, lets 1.5 seconds pass and compares the play count before and after a stretch of
 * simulated time.
 */
using Ad;
using Engine.Scenes;
using Game.Card;

namespace Client.Tests.Table;

/// <summary>The offline table waits while the leave question or a video covers it, and goes on afterwards.</summary>
public class TablePauseTests
{
    private sealed class Auto : IDisposable
    {
        public Auto()
        {
            H.Load("OfflineGame");
            Manager = H.Get<OfflineCardManager>();
            // Must be subscribed before the wait below, which ends only when this count rises.
            H.Get<SignalBus>().Subscribe<OfflineGameSignals.SendCardComplete>(_ => Plays++);
            H.RunUntil(() => Plays > 0, 60, "the first card");
        }

        /// <summary>
        /// The initializer runs before the constructor body, so the harness exists when the scene
        /// is loaded.
        /// </summary>
        public Harness H { get; } = new(5, autoPlay: true);
        public OfflineCardManager Manager { get; }
        public int Plays { get; private set; }

        /// <summary>The cards played over <paramref name="seconds"/>.</summary>
        public int PlaysDuring(double seconds)
        {
            var before = Plays;
            H.Advance(seconds);
            return Plays - before;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void While_the_leave_question_is_open_no_card_is_played_and_keep_playing_goes_on()
    {
        using var t = new Auto();
        t.H.Tap(t.H.Find("Back"));
        Assert.NotNull(t.H.Root.Find("Confirm"));
        // A card already on its way may still land; then nothing more.
        t.H.Advance(1.5);
        Assert.Equal(0, t.PlaysDuring(10));
        t.H.Tap(t.H.Find("Confirm").Find("No")!);
        t.H.Advance(1.5);
        Assert.Null(t.H.Root.Find("Confirm"));
        Assert.True(t.PlaysDuring(5) > 0);
        Assert.Empty(t.H.Errors);
    }

    [Fact]
    public void While_a_video_plays_over_the_table_no_card_is_played()
    {
        using var t = new Auto();
        var watched = false;
        // The video is shown from the load callback, so the overlay may not exist yet when this
        // call returns; the next line waits for it.
        RewardedAd.LoadAd("0123456789abcdef01234567", ad => RewardedAd.ShowAd(ad.ResponseId, _ => watched = true, _ => { }, _ => { }, "test"));
        t.H.RunUntil(() => t.H.Runtime.Roots.Any(r => r.Name == LocalAdService.OverlayName), 5, "the video");
        t.H.Advance(1.5);
        Assert.Equal(0, t.PlaysDuring(3));
        t.H.RunUntil(() => t.H.Runtime.Roots.All(r => r.Name != LocalAdService.OverlayName || r.IsDestroyed), 20, "the video's end");
        Assert.True(watched);
        Assert.True(t.PlaysDuring(5) > 0);
    }
}
