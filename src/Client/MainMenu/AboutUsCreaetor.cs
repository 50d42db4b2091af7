/*
 * Builds the About panel from the designer's text and links in a modal over the canvas, then hands
 * it to an AboutUs component that runs it. The component is created before the buttons because the
 * close button calls its ClosePanel.
 */
using System.Numerics;
using Client;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;

/// <summary>Creates the About panel over the main menu.</summary>
public sealed class AboutUsCreaetor(IInstantiator instantiator, GameContent content, SoundManager sound) : Component
{
    public Node _canvas = null!;

    public void Create()
    {
        sound.ButtonClick();
        var about = instantiator.Create<AboutUs>();
        var (node, panel) = Templates.Modal(_canvas, "AboutUs", Vector2.Zero, new Vector2(680, 460));
        Templates.Label(panel, "درباره‌ی بازی", new Vector2(0, 180), new Vector2(600, 60), Theme.HeadingSize, bold: true, color: Theme.Gold);
        var body = Templates.Label(panel, content.About.text, new Vector2(0, 40), new Vector2(600, 200), Theme.BodySize);
        body.Wrap = true;
        var models = new List<AboutUsButtonModel>();
        // Centres the row and fills it from right to left, 260 apart: three links land at 260, 0
        // and -260, a single one at 0.
        var x = (content.About.links.Count - 1) * 130f;
        foreach (var l in content.About.links)
        {
            var b = Templates.Button(panel, l.label, new Vector2(x, -110), new Vector2(240, 60), Theme.Blue, Theme.BlueDark, fontSize: Theme.SmallSize);
            models.Add(new AboutUsButtonModel { button = b, link = l.link });
            x -= 260f;
        }
        var close = Templates.Button(panel, "بستن", new Vector2(0, -185), new Vector2(200, 56), Theme.Red, Theme.RedDark);
        close.AddListener(sound.ButtonClick);
        close.AddListener(about.ClosePanel);
        about.basePanel = panel;
        about.models = models.ToArray();
        // Added last, since AboutUs reads basePanel and models when it is enabled.
        node.AddComponent(about);
    }
}
