/*
 * Builds the node trees of the offline win and lose panels. Win and Lose each create their own
 * panel component through the installer, look up the replay service, and pass both to the shared
 * Build. Build lays out a header, an ad button on a win and a button row in one column, storing
 * the coin text and ad button in the panel as it goes. The panel component joins the tree only
 * near the end, once those fields are filled.
 */
using System.Numerics;
using Animation;
using Client;
using Client.UI;
using Engine.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Win;

/// <summary>The offline end panels' templates.</summary>
public static class EndPanelTemplates
{
    public const string PlayAgainLabel = "دوباره بازی";
    public static readonly Vector2 PanelSize = new(620, 0);
    public static readonly Vector2 ButtonSize = new(270, 64);

    public static EndPanel Win(WinHandlerInstaller installer, GameContent content, SoundManager sound) =>
        Build(installer.Instantiate<OfflineWinPanel>(), installer.Services.GetService<OfflineReplay>(), content, sound, won: true);

    public static EndPanel Lose(WinHandlerInstaller installer, GameContent content, SoundManager sound) =>
        Build(installer.Instantiate<OfflineLosePanel>(), installer.Services.GetService<OfflineReplay>(), content, sound, won: false);

    /// <summary>The play-again button's text: the entry price is named when there is one.</summary>
    public static string PlayAgainText(int price) => price > 0 ? $"{PlayAgainLabel} ({price} سکه)" : PlayAgainLabel;

    /// <summary>
    /// A null replay, which GetService gives when none is registered, leaves out the play-again
    /// button.
    /// </summary>
    private static EndPanel Build(EndPanel panel, OfflineReplay? replay, GameContent content, SoundManager sound, bool won)
    {
        var (root, box) = Templates.Modal(null, won ? "WinPanel" : "LosePanel", Vector2.Zero, PanelSize);
        var column = box.AddComponent(new PanelColumn());

        // The lose panel names no prize: no star, no coin row.
        var header = Templates.Box(box, "Header", Vector2.Zero, new Vector2(PanelSize.X - 40, won ? 280 : 214));
        column.header = header;
        // Offsets run from the header's centre, so top is its upper edge. On a win 280 / 2 = 140
        // puts the coin row at -108, its bottom at -140, flush with the header's; on a loss top is
        // 107 and the subtitle ends at -107.
        var top = header.Size.Y / 2f;
        Templates.Picture(header, content.Ui(won ? "trophy" : "cards"), new Vector2(0, top - 55), new Vector2(110, 110), "Emblem").PreserveAspect = true;
        Templates.Label(header, won ? "بردید!" : "باختید!", new Vector2(0, top - 140), new Vector2(560, 70), Theme.TitleSize, bold: true,
            color: won ? Theme.Gold : Theme.TextDim);
        Templates.Label(header, won ? "جایزه‌ی شما" : "این بار نشد، دوباره تلاش کنید", new Vector2(0, top - 192), new Vector2(560, 44),
            Theme.BodySize, color: Theme.TextDim);
        var coinRow = Templates.Box(header, "CoinRow", new Vector2(0, top - 248), new Vector2(260, 64));
        coinRow.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 32f });
        Templates.Picture(coinRow, content.Ui("coin"), new Vector2(90, 0), new Vector2(48, 48)).PreserveAspect = true;
        // Built on a loss too, where the row is only hidden, so panel.coin is set for both
        // outcomes.
        panel.coin = Templates.Label(coinRow, "0", new Vector2(-25, 2), new Vector2(170, 60), Theme.HeadingSize, bold: true, color: Theme.Gold);
        coinRow.SetActive(won);

        if (won)
        {
            var ad = Templates.Button(box, "دو برابر با تماشای ویدیو", Vector2.Zero, new Vector2(400, 70), Theme.Gold, Theme.GoldDark,
                icon: content.Ui("video"), name: "AdButton");
            ad.AddListener(sound.ButtonClick);
            // Stays null on a loss, which EndPanel.Start allows for; that method also adds the
            // listener that plays the video.
            panel.adButton = ad;
            column.Add(ad.Node);
        }

        // Play again on the right, as Persian reads; back to the menu beside it.
        var buttons = Templates.Box(box, "Buttons", Vector2.Zero, new Vector2(2 * ButtonSize.X + 20, ButtonSize.Y));
        // With a replay the two buttons sit at -145 and 145, leaving a gap of 20; alone, this one
        // is centred.
        var back = Templates.Button(buttons, "بازگشت به منو", new Vector2(replay != null ? -(ButtonSize.X + 20) / 2f : 0, 0), ButtonSize,
            Theme.Blue, Theme.BlueDark, name: "BackButton");
        back.AddListener(sound.ButtonClick);
        back.AddListener(panel.BackToMenu);
        if (replay != null)
        {
            var again = Templates.Button(buttons, PlayAgainText(replay.Entry.price), new Vector2((ButtonSize.X + 20) / 2f, 0), ButtonSize,
                Theme.Green, Theme.GreenDark, fontSize: replay.Entry.price > 0 ? Theme.SmallSize : Theme.BodySize, name: "PlayAgainButton");
            again.AddListener(sound.ButtonClick);
            again.AddListener(() => replay.PlayAgain(root));
        }
        column.Add(buttons);
        column.Arrange();

        // EndPanel.Start uses coin and adButton, so both must be assigned before this.
        root.AddComponent(panel);
        box.AddComponent(new FadeAnimaton(StartOn.Start, 0f, 0.35f, 0.8f));
        return panel;
    }
}
