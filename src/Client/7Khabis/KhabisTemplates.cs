/*
 * Builds the table's modal panels in code: suit choice, seat choice, card pick, round end and
 * help. The first four fetch their services through Parts, while the help panel is handed its
 * parent node and services by the caller. Each of the four creates its controller first, lays out
 * the modal, fills in the controller's buttons and fields, and only then attaches it to the
 * modal's node and returns it. Card counts are read from CradManager once, while a panel is built,
 * so an open panel shows the counts of that moment.
 */
using System.Numerics;
using Animation;
using Client;
using Client.Platform;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Game.Hokm;
using Game.Icon;
using Microsoft.Extensions.DependencyInjection;
using Scriptables;

namespace _7Khabis;

/// <summary>The Seven Khabis table's panels, built from the scene's container.</summary>
public static class KhabisTemplates
{
    /// <summary>The rules as the help panel and the README tell them.</summary>
    public static readonly string[] HelpLines =
    {
        "به هر نفر ۷ کارت می‌رسد و یک کارت رو وسط میز می‌آید.",
        "در نوبتتان کارتی هم‌خال یا هم‌عدد با کارت رو بازی کنید؛ سرباز همیشه می‌نشیند. یا یک کارت از دسته بکشید؛ نوبتتان تمام می‌شود.",
        "هشت: دوباره بازی می‌کنید. ده: جهت بازی برمی‌گردد. آس: نفر بعدی می‌سوزد. سرباز: خال را خودتان انتخاب می‌کنید.",
        "هفت: نفر بعدی دو کارت می‌کشد و نوبتش می‌سوزد، مگر هفت بیندازد؛ آن‌وقت دو کارت به جریمه اضافه می‌شود و به نفر بعدی می‌رسد.",
        "دو: یک کارت دلخواه از دستتان را به حریفی که بخواهید می‌دهید.",
        "دسته که تمام شود، کارت‌های وسط جز کارت رو بُر می‌خورند و دسته می‌شوند.",
        $"اولین کسی که دستش خالی شود برنده است؛ برد شما {KhabisEndPanel.Reward} سکه دارد.",
    };

    /// <summary>
    /// The suit index does three jobs: it picks the badge, picks the name, and is the value
    /// registered with the button. It runs from 0 to 3, the range KhabisRound.ChooseSuit accepts.
    /// </summary>
    public static TypeCardSelect SuitPanel(IServiceProvider sp, Action<int> onComplete)
    {
        var (inst, root, content, sound) = Parts(sp);
        var select = inst.Create<TypeCardSelect>(onComplete);
        var (node, panel) = Templates.Modal(root, "TypeCardSelect", new Vector2(0, 40), new Vector2(560, 280), Color.Hex("#00000066"));
        Templates.Label(panel, "خال تازه را انتخاب کنید", new Vector2(0, 100), new Vector2(520, 56), Theme.HeadingSize, bold: true, color: Theme.Gold);
        for (var suit = 0; suit < 4; suit++)
        {
            // Right to left, as the panel reads.
            var choice = Templates.Box(panel, $"Suit{suit}", new Vector2(180f - suit * 120f, -30), new Vector2(108, 160));
            choice.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 18f });
            Templates.Picture(choice, content.HokmBadges[suit], new Vector2(0, 20), new Vector2(84, 84)).PreserveAspect = true;
            Templates.Label(choice, HokmSelector.HokmNames[suit], new Vector2(0, -50), new Vector2(104, 40), Theme.BodySize, bold: true);
            var button = choice.AddComponent(new Button());
            button.AddListener(sound.ButtonClick);
            select.AddChoice(button, suit);
        }
        select.panel = panel;
        // Attached only after the choices and the panel field are set, so the component is
        // complete when it joins the node.
        node.AddComponent(select);
        return select;
    }

    public static _2PanelAction SeatPanel(IServiceProvider sp, Action<int> onClose)
    {
        var (inst, root, _, sound) = Parts(sp);
        var opponents = sp.GetRequiredService<NafarIcon[]>();
        var manager = sp.GetRequiredService<CradManager>();
        var action = inst.Create<_2PanelAction>(onClose);
        var (node, panel) = Templates.Modal(root, "PlayerChoice", new Vector2(0, 40), new Vector2(640, 300), Color.Hex("#00000066"));
        Templates.Label(panel, "به چه کسی یک کارت می‌دهید؟", new Vector2(0, 105), new Vector2(600, 56), Theme.HeadingSize, bold: true, color: Theme.Gold);
        // Starts at 1 because seat 0 is the player, who cannot be the receiver of their own card.
        // The opponents array has no entry for the player, so seat 1 is found at index 0.
        for (var seat = 1; seat <= 3; seat++)
        {
            // With fewer than three opponent icons registered, the seat still gets a button, with
            // a numbered name and no picture.
            var name = seat - 1 < opponents.Length ? opponents[seat - 1].name : $"بازیکن {seat}";
            var choice = Templates.Box(panel, $"Seat{seat}", new Vector2(200f - (seat - 1) * 200f, -25), new Vector2(180, 150));
            choice.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 18f });
            if (seat - 1 < opponents.Length)
                Templates.Picture(choice, opponents[seat - 1].icon, new Vector2(0, 28), new Vector2(70, 70)).PreserveAspect = true;
            Templates.Label(choice, name, new Vector2(0, -22), new Vector2(170, 34), Theme.BodySize - 2f, bold: true);
            Templates.Label(choice, $"{manager.playersCardNumber[seat].Count} کارت", new Vector2(0, -54), new Vector2(170, 30), Theme.SmallSize,
                color: Theme.TextDim);
            var button = choice.AddComponent(new Button());
            button.AddListener(sound.ButtonClick);
            action.AddChoice(button, seat);
        }
        action.panel = panel;
        node.AddComponent(action);
        return action;
    }

    /// <summary>
    /// Takes no callback, unlike the suit and seat panels. Each button is registered with the
    /// card's own number, not its position in the hand, so sorting the display cannot change which
    /// card is picked.
    /// </summary>
    public static CardGivingAction CardPick(IServiceProvider sp, IReadOnlyList<int> hand)
    {
        var (inst, root, _, sound) = Parts(sp);
        var faces = sp.GetRequiredService<CardList>();
        var pick = inst.Create<CardGivingAction>();
        const int perRow = 10;
        // Division rounded up: 23 cards give (23 + 9) / 10 = 3 rows. An empty hand still counts as
        // one row, which keeps the panel at a usable height of 242.
        var rows = Math.Max(1, (hand.Count + perRow - 1) / perRow);
        var cardSize = new Vector2(72, 101);
        var height = 130f + rows * 112f;
        var (node, panel) = Templates.Modal(root, "CardGiving", new Vector2(0, 40), new Vector2(880, height), Color.Hex("#00000066"));
        Templates.Label(panel, "کدام کارت را می‌دهید؟", new Vector2(0, height / 2f - 45f), new Vector2(820, 50), Theme.HeadingSize, bold: true,
            color: Theme.Gold);
        // Sorts into a new list, leaving the caller's hand in the order its cards were received.
        var sorted = hand.OrderBy(c => c).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            var row = i / perRow;
            // Only the last row can be short: with 23 cards, row 2 holds min(10, 23 - 20) = 3.
            var inRow = Math.Min(perRow, sorted.Count - row * perRow);
            var col = i % perRow;
            // Centres the row and fills it from right to left, 82 px per card, 41 being half of
            // that. A row of three sits at 82, 0 and -82; a full row runs from 369 to -369, inside
            // the 880 px panel.
            var x = (inRow - 1) * 41f - col * 82f;
            var y = height / 2f - 130f - row * 112f;
            var card = Templates.Picture(panel, faces.cards[sorted[i]], new Vector2(x, y), cardSize, $"Give{sorted[i]}");
            var button = card.Node.AddComponent(new Button());
            button.AddListener(sound.ButtonClick);
            pick.AddChoice(button, sorted[i]);
        }
        pick.panel = panel;
        node.AddComponent(pick);
        return pick;
    }

    public static KhabisEndPanel EndPanel(IServiceProvider sp, int winner)
    {
        var (inst, _, content, sound) = Parts(sp);
        // Only the winner is passed here; the constructor's other arguments are left to the
        // instantiator.
        var panel = inst.Create<KhabisEndPanel>(winner);
        var manager = sp.GetRequiredService<CradManager>();
        var status = sp.GetRequiredService<TableStatus>();
        var won = panel.PlayerWon;
        // Without the video offer the panel is shorter and everything sits 35 px lower in it.
        var lift = won ? 0f : -35f;
        var (root, box) = Templates.Modal(null, won ? "WinPanel" : "LosePanel", Vector2.Zero, new Vector2(640, won ? 560 : 490));
        Templates.Picture(box, content.Ui(won ? "trophy" : "star"), new Vector2(0, 215 + lift), new Vector2(96, 96)).PreserveAspect = true;
        Templates.Label(box, won ? "بردید!" : $"{status.SeatName(winner)} برد", new Vector2(0, 145 + lift), new Vector2(580, 64), Theme.TitleSize,
            bold: true, color: won ? Theme.Gold : Theme.Text);
        // Each seat's cards left, the winner first and then in turn order.
        for (var k = 0; k < 4; k++)
        {
            // Wraps around the four seats: winner 2 lists 2, 3, 0, 1.
            var seat = (winner + k) % 4;
            var y = 90f + lift - k * 38f;
            Templates.Label(box, status.SeatName(seat), new Vector2(80, y), new Vector2(260, 36), Theme.BodySize - 2f, bold: seat == winner,
                align: TextAlign.Right);
            Templates.Label(box, $"{manager.playersCardNumber[seat].Count} کارت", new Vector2(-110, y), new Vector2(160, 36), Theme.BodySize - 2f,
                color: seat == winner ? Theme.Gold : Theme.TextDim, align: TextAlign.Left);
        }
        var coinRow = Templates.Box(box, "CoinRow", new Vector2(0, -80 + lift), new Vector2(240, 60));
        coinRow.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 30f });
        Templates.Picture(coinRow, content.Ui("coin"), new Vector2(82, 0), new Vector2(44, 44)).PreserveAspect = true;
        // Starts at 0 and is overwritten by SetReward only when the player won, so a loss keeps
        // showing 0.
        panel.coin = Templates.Label(coinRow, "0", new Vector2(-22, 2), new Vector2(160, 56), Theme.HeadingSize, bold: true, color: Theme.Gold);
        if (won)
        {
            var ad = Templates.Button(box, "دو برابر با تماشای ویدیو", new Vector2(0, -150), new Vector2(400, 64), Theme.Green, Theme.GreenDark,
                icon: content.Ui("video"), name: "AdButton");
            ad.AddListener(sound.ButtonClick);
            panel.adButton = ad;
        }
        // The lower buttons have their own heights instead of using lift: -225 - 35 = -260 would
        // fall below the shorter panel's bottom edge at -245.
        var again = Templates.Button(box, "دست تازه", new Vector2(110, won ? -225 : -185), new Vector2(200, 62), Theme.Gold, Theme.GoldDark, name: "NewRound");
        again.AddListener(sound.ButtonClick);
        again.AddListener(panel.NewRound);
        var back = Templates.Button(box, "منوی اصلی", new Vector2(-110, won ? -225 : -185), new Vector2(200, 62), Theme.Blue, Theme.BlueDark, name: "BackButton");
        back.AddListener(sound.ButtonClick);
        back.AddListener(panel.BackToMenu);
        root.AddComponent(panel);
        box.AddComponent(new FadeAnimaton(StartOn.Start, 0f, 0.35f, 0.8f));
        return panel;
    }

    /// <summary>Opens the rules over the table; the close button and Escape close it.</summary>
    public static void HelpPanel(Node parent, BackNavigation back, SoundManager sound)
    {
        // One help panel at a time. The node keeps its name while it slides out, so a call during
        // the closing animation is ignored too.
        if (parent.Find("Help") != null) return;
        var (node, panel) = Templates.Modal(parent, "Help", Vector2.Zero, new Vector2(860, 620));
        Templates.Label(panel, "راهنمای هفت خبیث", new Vector2(0, 265), new Vector2(800, 56), Theme.HeadingSize, bold: true, color: Theme.Gold);
        var y = 205f;
        foreach (var line in HelpLines)
        {
            // The row count is estimated from the text's length, not measured, and is at most two.
            var lines = line.Length > 70 ? 2 : 1;
            var height = lines * 32f;
            // y marks the middle of the first row. A one-row text is centred on y itself; a
            // two-row text, 64 px high, is centred at y - 16 so that its first row stays there.
            var text = Templates.Label(panel, "• " + line, new Vector2(0, y - height / 2f + 16f), new Vector2(800, height), Theme.SmallSize,
                align: TextAlign.Right);
            text.Wrap = true;
            y -= height + 14f;
        }
        // basePanel is set in the initializer because Start reads it for the opening animation.
        var help = node.AddComponent(new HelpPanel { basePanel = panel });
        Templates.Button(panel, "فهمیدم", new Vector2(0, -265), new Vector2(220, 60), Theme.Green, Theme.GreenDark, () =>
        {
            sound.ButtonClick();
            help.Close();
        }, name: "CloseHelp");
        // Back navigation and the button share Close, whose guard makes a second call do nothing.
        back.Push(node, help.Close);
    }

    /// <summary>
    /// A missing registration throws here, before the calling method has created any node.
    /// </summary>
    private static (IInstantiator Inst, Node Root, GameContent Content, SoundManager Sound) Parts(IServiceProvider sp) =>
        (sp.GetRequiredService<IInstantiator>(), sp.GetRequiredService<SceneRoot>().Node, sp.GetRequiredService<GameContent>(),
            sp.GetRequiredService<SoundManager>());
}
