/*
 * Opens the about panel from the main scene and clicks each model's button directly, checking that
 * every click adds exactly one Button sound and that as many addresses were opened as there are
 * models.
 */
namespace Client.Tests.Ui;

public class AboutLinkTests
{
    [Fact]
    public void Every_link_button_of_the_about_panel_clicks_before_it_opens_its_address()
    {
        using var h = new Harness();
        h.App.Start("Main");
        h.Tap(h.Find("AboutButton"));
        h.Advance(1.2);
        var about = h.Find("AboutUs").GetComponent<AboutUs>()!;
        Assert.NotEmpty(about.models);
        foreach (var model in about.models)
        {
            var clicks = h.Audio.Played.Count(p => p.Name == "Button");
            model.button.Click();
            Assert.Equal(clicks + 1, h.Audio.Played.Count(p => p.Name == "Button"));
        }
        Assert.Equal(about.models.Length, h.Uris.Opened.Count);
    }
}
