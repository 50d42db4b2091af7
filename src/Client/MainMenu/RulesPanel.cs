/*
 * Holds the rules text and runs the open rules panel. RulesCreator reads Sections to build the
 * list, sets basePanel and then adds this component, which plays the opening animation when
 * enabled and registers ClosePanel with the back navigation when started.
 */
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
    /// <summary>
    /// Shown in this order, one section each. The texts state numbers, such as thirteen cards a
    /// player and seven rounds to win a hand, so they have to change along with the game's rules.
    /// </summary>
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
        // The close button and back navigation share this method; only the first call starts the
        // animation, whose callback destroys the node.
        if (_closing) return;
        _closing = true;
        Animations.EndPanelAnimation(basePanel, Node.Destroy);
    }
}
