using System.Numerics;
using Animation;
using Client;
using Client.UI;
using Engine.Nodes;
using Scriptables;
using Tracker;

namespace Game.Win;

/// <summary>The offline end panels' templates.</summary>
public static class EndPanelTemplates
{
    public static EndPanel Win(WinHandlerInstaller installer, GameContent content, SoundManager sound) =>
        Build(installer.Instantiate<OfflineWinPanel>(), content, sound, won: true);

    public static EndPanel Lose(WinHandlerInstaller installer, GameContent content, SoundManager sound) =>
        Build(installer.Instantiate<OfflineLosePanel>(), content, sound, won: false);

    private static EndPanel Build(EndPanel panel, GameContent content, SoundManager sound, bool won)
    {
        var (root, box) = Templates.Modal(null, won ? "WinPanel" : "LosePanel", Vector2.Zero, new Vector2(620, 470));
        Templates.Picture(box, content.Ui(won ? "trophy" : "star"), new Vector2(0, 165), new Vector2(110, 110)).PreserveAspect = true;
        Templates.Label(box, won ? "بردید!" : "باختید!", new Vector2(0, 85), new Vector2(560, 70), Theme.TitleSize, bold: true,
            color: won ? Theme.Gold : Theme.TextDim);
        Templates.Label(box, won ? "جایزه‌ی شما" : "این بار نشد، دوباره تلاش کنید", new Vector2(0, 35), new Vector2(560, 44), Theme.BodySize,
            color: Theme.TextDim);
        var coinRow = Templates.Box(box, "CoinRow", new Vector2(0, -25), new Vector2(260, 64));
        coinRow.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 32f });
        Templates.Picture(coinRow, content.Ui("coin"), new Vector2(90, 0), new Vector2(48, 48)).PreserveAspect = true;
        panel.coin = Templates.Label(coinRow, "0", new Vector2(-25, 2), new Vector2(170, 60), Theme.HeadingSize, bold: true, color: Theme.Gold);
        if (won)
        {
            var ad = Templates.Button(box, "دو برابر با تماشای ویدیو", new Vector2(0, -110), new Vector2(400, 70), Theme.Green, Theme.GreenDark,
                icon: content.Ui("video"), name: "AdButton");
            ad.AddListener(sound.ButtonClick);
            panel.adButton = ad;
        }
        var back = Templates.Button(box, "بازگشت به منو", new Vector2(0, won ? -190 : -130), new Vector2(320, 64), Theme.Blue, Theme.BlueDark,
            name: "BackButton");
        back.AddListener(sound.ButtonClick);
        back.AddListener(panel.BackToMenu);
        root.AddComponent(panel);
        box.AddComponent(new FadeAnimaton(StartOn.Start, 0f, 0.35f, 0.8f));
        return panel;
    }
}
