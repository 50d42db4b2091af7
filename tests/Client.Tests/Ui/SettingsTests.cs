using Engine.Nodes;
using Engine.Services;

namespace Client.Tests.Ui;

public class SettingsTests
{
    private static Harness OpenSettings(IPreferences? prefs = null)
    {
        var h = new Harness(prefs: prefs);
        h.App.Start("Main");
        h.Advance(1.2);
        h.Tap(h.Find("SettingsButton"));
        h.Advance(1.2);
        return h;
    }

    private static string Label(Harness h, string button) => h.Find(button).GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void Music_switches_off_and_on_at_once_and_the_choice_is_stored()
    {
        using var h = OpenSettings();
        Assert.Contains("Music", h.Audio.Looping);
        Assert.Equal("موسیقی: روشن", Label(h, "MusicButton"));

        h.Tap(h.Find("MusicButton"));
        Assert.DoesNotContain("Music", h.Audio.Looping);
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.Music, 1));
        Assert.Equal("موسیقی: خاموش", Label(h, "MusicButton"));

        h.Tap(h.Find("MusicButton"));
        Assert.Contains("Music", h.Audio.Looping);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.Music, 1));
    }

    [Fact]
    public void Sounds_off_silence_the_clicks_and_a_stored_choice_holds_from_the_start()
    {
        var prefs = new MemoryPreferences();
        using (var h = OpenSettings(prefs))
        {
            h.Tap(h.Find("SoundsButton"));
            Assert.Equal("صدا: خاموش", Label(h, "SoundsButton"));
            var before = h.Audio.Played.Count;
            h.Tap(h.Find("MusicButton"));
            h.Tap(h.Find("MusicButton"));
            Assert.DoesNotContain(h.Audio.Played.Skip(before), p => p.Name == "Button");
        }
        prefs.SetInt(PrefKeys.Music, 0);
        using var again = OpenSettings(prefs);
        Assert.DoesNotContain(again.Audio.Played, p => p.Name is "Button" or "Music");
        Assert.Empty(again.Audio.Looping);
        Assert.Equal("صدا: خاموش", Label(again, "SoundsButton"));
        Assert.Equal("موسیقی: خاموش", Label(again, "MusicButton"));
    }

    [Fact]
    public void The_rules_open_from_the_menu_and_from_the_settings_and_back_closes_them_one_at_a_time()
    {
        using var h = OpenSettings();
        h.Tap(h.Find("RulesButton"));
        h.Advance(1.2);
        var rules = h.Find("Rules");
        var found = new List<Text>();
        rules.GetComponentsInChildren(found);
        var texts = found.Select(t => t.Value).ToList();
        foreach (var word in new[] { "حاکم", "حکم", "«سر»", "«نرس»" })
            Assert.Contains(texts, t => t.Contains(word));

        h.Runtime.RequestBack();
        h.Advance(1.2);
        Assert.Null(h.Root.Find("Rules"));
        Assert.NotNull(h.Root.Find("Settings"));
        h.Runtime.RequestBack();
        h.Advance(1.2);
        Assert.Null(h.Root.Find("Settings"));

        h.Tap(h.Find("HelpButton"));
        h.Advance(1.2);
        Assert.NotNull(h.Root.Find("Rules"));
    }
}
