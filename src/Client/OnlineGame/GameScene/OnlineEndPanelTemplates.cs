/*
 * Builds the panel shown when an online match ends. Win and Lose each have the installer create
 * their panel component and pass it to the shared Build, which lays out the nodes, fills the
 * panel's coin and button fields and attaches it to the modal's root. Build takes the panel as an
 * EndPanel, while cup is declared on WinPanel and LosePanel, so it returns the cup label for the
 * caller to store.
 */
using System.Numerics;
using Animation;
using Client;
using Client.UI;
using Engine.Nodes;
using Game.Win;

namespace OnlineGame.GameScene;

/// <summary>The online end panels' templates: the result, the coins (won only) and the cup change.</summary>
public static class OnlineEndPanelTemplates
{
    public static EndPanel Win(WinHandlerInstaller installer, GameContent content, SoundManager sound)
    {
        var panel = installer.Instantiate<WinPanel>();
        // cup is set only after Build has attached the panel, so nothing that runs during the
        // attaching may read it.
        panel.cup = Build(panel, content, sound, won: true);
        return panel;
    }

    public static EndPanel Lose(WinHandlerInstaller installer, GameContent content, SoundManager sound)
    {
        var panel = installer.Instantiate<LosePanel>();
        panel.cup = Build(panel, content, sound, won: false);
        return panel;
    }

    private static Text Build(EndPanel panel, GameContent content, SoundManager sound, bool won)
    {
        // The modal is built without a parent; callers reach its root through the panel attached
        // to it below.
        var (root, box) = Templates.Modal(null, won ? "WinPanel" : "LosePanel", Vector2.Zero, new Vector2(620, 500));
        Templates.Picture(box, content.Ui(won ? "trophy" : "star"), new Vector2(0, 185), new Vector2(100, 100)).PreserveAspect = true;
        Templates.Label(box, won ? "بردید!" : "باختید!", new Vector2(0, 110), new Vector2(560, 64), Theme.TitleSize, bold: true,
            color: won ? Theme.Gold : Theme.TextDim);

        var cupRow = Templates.Box(box, "CupRow", new Vector2(won ? 140 : 0, 35), new Vector2(240, 64));
        cupRow.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 32f });
        Templates.Picture(cupRow, content.Ui("trophy"), new Vector2(80, 0), new Vector2(44, 44)).PreserveAspect = true;
        var cup = Templates.Label(cupRow, "0", new Vector2(-25, 2), new Vector2(150, 60), Theme.HeadingSize, bold: true,
            color: won ? Theme.Gold : Theme.Red, name: "Cup");

        // A loss gets this row too, centred under the cups at y -45 instead of beside them at x
        // -140. LosePanel.SetReward does not write to it, so the "0" is left as it is.
        var coinRow = Templates.Box(box, "CoinRow", new Vector2(won ? -140 : 0, won ? 35 : -45), new Vector2(240, 64));
        coinRow.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 32f });
        Templates.Picture(coinRow, content.Ui("coin"), new Vector2(80, 0), new Vector2(44, 44)).PreserveAspect = true;
        panel.coin = Templates.Label(coinRow, "0", new Vector2(-25, 2), new Vector2(150, 60), Theme.HeadingSize, bold: true, color: Theme.Gold,
            name: "Coin");
        // Only a win pays coins that could be doubled; on a loss adButton is not set here.
        if (won)
        {
            var ad = Templates.Button(box, "دو برابر با تماشای ویدیو", new Vector2(0, -60), new Vector2(400, 70), Theme.Green, Theme.GreenDark,
                icon: content.Ui("video"), name: "AdButton");
            ad.AddListener(sound.ButtonClick);
            panel.adButton = ad;
        }
        var back = Templates.Button(box, "بازگشت به لابی", new Vector2(0, won ? -160 : -150), new Vector2(320, 64), Theme.Blue, Theme.BlueDark,
            name: "BackButton");
        back.AddListener(sound.ButtonClick);
        // Bound through the base type, so the override of the panel passed in is what runs.
        back.AddListener(panel.BackToMenu);
        root.AddComponent(panel);
        box.AddComponent(new FadeAnimaton(StartOn.Start, 0f, 0.35f, 0.8f));
        return cup;
    }
}
