using System.Numerics;
using Animation;
using Client;
using Client.Platform;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;

/// <summary>The rules of Hokm in Persian: teams, the hakem, the hokm, a round, "سر" and "نرس", a kot.</summary>
public sealed class RulesPanel(BackNavigation backNavigation) : Component
{
    public static readonly (string Title, string Body)[] Sections =
    [
        ("بازی و تیم‌ها", "حکم را چهار نفر در دو تیم دونفره بازی می‌کنند و یار هر کس روبه‌روی او می‌نشیند. به هر نفر سیزده کارت می‌رسد. تیمی که زودتر هفت دورِ یک دست را ببرد آن دست را برده است، و تیمی که به شمار دست‌های میز برسد بازی را می‌برد."),
        ("حاکم", "در دست اول حاکم به قرعه انتخاب می‌شود. حاکم با دیدن پنج کارت اولش حکم را تعیین می‌کند و دور اول را شروع می‌کند. اگر تیم حاکم دست را ببرد حاکم می‌ماند، وگرنه حاکمی به نفر بعدی می‌رسد."),
        ("حکم", "حکم خالی است که حاکم انتخاب می‌کند. هر کارت حکم از همه‌ی کارت‌های خال‌های دیگر قوی‌تر است و میان دو حکم، کارت بالاتر می‌برد."),
        ("هر دور", "نفر اول هر کارتی بخواهد بازی می‌کند و بقیه باید از همان خال بیایند؛ کسی که آن خال را ندارد هر کارتی می‌تواند بیندازد، حتی حکم. بالاترین حکم، یا اگر حکمی نیامده بالاترین کارت خال اول، دور را می‌برد و برنده دور بعد را شروع می‌کند. ترتیب از بالا: آس، شاه، بی‌بی، سرباز، ده و همین‌طور تا دو."),
        ("«سر» و «نرس»", "حاکم می‌تواند به جای یک خال «سر» یا «نرس» بگوید؛ آن‌وقت هیچ خالی حکم نیست و فقط کارت‌های خال اول هر دور می‌برند. در «سر» بالاترین کارت خال اول دور را می‌برد و در «نرس» پایین‌ترین آن: دو از همه قوی‌تر است و آس از همه ضعیف‌تر."),
        ("کُت", "اگر تیمی هر هفت دورِ یک دست را ببرد و حریف هیچ دوری نبرده باشد، حریف را «کُت» کرده است."),
    ];

    public Node basePanel = null!;
    private bool _closing;

    protected override void OnEnable() => Animations.StartPanelAnimation(basePanel, () => { });

    protected override void Start() => backNavigation.Push(Node, ClosePanel);

    public void ClosePanel()
    {
        if (_closing) return;
        _closing = true;
        Animations.EndPanelAnimation(basePanel, Node.Destroy);
    }
}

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
        var list = Templates.Box(panel, "RulesList", new Vector2(0, -5), new Vector2(SectionSize.X, 470));
        var content = Templates.Box(list, "Content", Vector2.Zero, Vector2.Zero);
        var sections = new List<Node>();
        foreach (var (title, body) in RulesPanel.Sections)
        {
            var section = Templates.Box(content, "Section", Vector2.Zero, SectionSize);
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
