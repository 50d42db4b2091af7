/*
 * Builds the rules panel: a modal with a title, a scrolling list with one section for each entry
 * of RulesPanel.Sections, and a close button. The RulesPanel component is created first so the
 * button can call its ClosePanel, and joins the node last, once basePanel is set, because it
 * animates that node when enabled.
 */
using System.Numerics;
using Animation;
using Client;
using Client.Platform;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;

/// <summary>Opens the rules panel over whatever the canvas shows.</summary>
public sealed class RulesCreator(IInstantiator instantiator, SoundManager sound) : Component
{
    private static readonly Vector2 PanelSize = new(900, 640);
    private static readonly Vector2 SectionSize = new(820, 150);

    public Node _canvas = null!;

    public void Create()
    {
        sound.ButtonClick();
        var rules = instantiator.Create<RulesPanel>();
        var (node, panel) = Templates.Modal(_canvas, "Rules", Vector2.Zero, PanelSize);
        Templates.Label(panel, "قوانین حکم", new Vector2(0, 275), new Vector2(700, 60), Theme.HeadingSize, bold: true, color: Theme.Gold);
        // The list shows 470 of height, while six sections of 150 need at least 900, hence the
        // scroll view.
        var list = Templates.Box(panel, "RulesList", new Vector2(0, -5), new Vector2(SectionSize.X, 470));
        var content = Templates.Box(list, "Content", Vector2.Zero, Vector2.Zero);
        var sections = new List<Node>();
        foreach (var (title, body) in RulesPanel.Sections)
        {
            var section = Templates.Box(content, "Section", Vector2.Zero, SectionSize);
            // The title's 40 and the body's 106 use 146 of the section's 150, so a longer rule
            // text needs a taller SectionSize.
            Templates.Label(section, title, new Vector2(0, 54), new Vector2(SectionSize.X, 40), Theme.BodySize, bold: true, color: Theme.Gold);
            var text = Templates.Label(section, body, new Vector2(0, -18), new Vector2(SectionSize.X, 106), Theme.SmallSize);
            text.Wrap = true;
            text.Align = TextAlign.Right;
            sections.Add(section);
        }
        var scroll = list.AddComponent(new ScrollView { content = content });
        scroll.Layout(sections, 1, SectionSize, 12f);
        var close = Templates.Button(panel, "بستن", new Vector2(0, -280), new Vector2(200, 56), Theme.Red, Theme.RedDark, name: "CloseButton");
        close.AddListener(sound.ButtonClick);
        close.AddListener(rules.ClosePanel);
        rules.basePanel = panel;
        node.AddComponent(rules);
    }
}
