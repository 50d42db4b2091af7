/*
 * Builds the main menu when the scene opens. Install registers no services and only reports the
 * screen view; Build lays out the nodes, creates the components through the scene's instantiator
 * and connects buttons to their methods. The creators for shop, about, rules and settings each
 * receive the scene root as their canvas, so those references must be set before a button can be
 * pressed.
 */
using System.Numerics;
using Animation;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;
using Tracker;

namespace Client.Scenes;

/// <summary>The main menu: the hub to the offline menu, the online lobby, the shop, the About, settings and rules panels.</summary>
public sealed class MainScene(GameContent content) : IScene
{
    public const string SceneName = "Main";

    public string Name => SceneName;

    public void Install(IServiceCollection services) => EventTracker.ScreenView("main");

    public void Build(IServiceProvider services, Node root)
    {
        var inst = services.GetRequiredService<IInstantiator>();
        var sound = services.GetRequiredService<SoundManager>();
        var screen = root.RequireRuntime().ScreenSize;

        Templates.Picture(root, content.Assets.LoadSprite("images/backgrounds/menu.png"), screen / 2f, screen, "Background");
        SceneChrome.CoinChip(root, inst, content);

        var title = Templates.Box(root, "Title", new Vector2(640, 560), new Vector2(700, 160));
        Templates.Label(title, "حکم", new Vector2(0, 25), new Vector2(600, 110), 96f, bold: true, color: Theme.Gold);
        Templates.Label(title, "بازی ورق ایرانی", new Vector2(0, -55), new Vector2(600, 44), Theme.BodySize, color: Theme.TextDim);
        title.AddComponent(new FadeAnimaton(StartOn.Start, 0f, 0.6f, 0.9f));

        var column = Templates.Box(root, "Buttons", new Vector2(640, 290), new Vector2(420, 330));
        var menu = column.AddComponent(inst.Create<MenuButton>());
        var online = column.AddComponent(inst.Create<OpenOnlineScene>());
        Templates.Button(column, "بازی آفلاین", new Vector2(0, 120), new Vector2(400, 84), Theme.Green, Theme.GreenDark, menu.Open,
            content.Ui("cards"), Theme.HeadingSize, "OfflineButton");
        Templates.Button(column, "بازی آنلاین", new Vector2(0, 20), new Vector2(400, 84), Theme.Blue, Theme.BlueDark, online.Open,
            content.Ui("online"), Theme.HeadingSize, "OnlineButton");
        var shop = column.AddComponent(inst.Create<ShopCreator>());
        shop.canvas = root;
        // Two half-width buttons share this row: 190 wide at 105 and -105, they span 10 to 200 and
        // -200 to -10, which lines up with the 400-wide buttons above and leaves a gap of 20.
        Templates.Button(column, "فروشگاه", new Vector2(105, -80), new Vector2(190, 74), Theme.Gold, Theme.GoldDark,
            () => shop.Create(), content.Ui("shop"), Theme.BodySize, "ShopButton");
        // This button has no component behind it, so the lambda plays the click and loads the
        // scene itself. The SceneManager is looked up at the click, not during Build.
        Templates.Button(column, "هفت خبیث", new Vector2(-105, -80), new Vector2(190, 74), Theme.Red, Theme.RedDark,
            () => { sound.ButtonClick(); services.GetRequiredService<SceneManager>().Load(SevenKhabisScene.SceneName); }, null, Theme.BodySize, "KhabisButton");
        // Added to the column rather than to single buttons, so the whole group moves as one.
        column.AddComponent(new MoveIn(MoveIn.Arrow.down, 0.1f, 0.6f));

        // A box of zero size only gives the component a node to live on.
        var about = Templates.Box(root, "About", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<AboutUsCreaetor>());
        about._canvas = root;
        Templates.IconButton(root, content.Ui("info"), new Vector2(60, 55), 70, about.Create, "AboutButton");
        var rules = Templates.Box(root, "RulesCreator", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<RulesCreator>());
        rules._canvas = root;
        var settings = Templates.Box(root, "SettingsCreator", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<SettingsCreator>());
        settings._canvas = root;
        // Settings holds a reference to the rules creator, so rules has to be built first.
        settings.rules = rules;
        Templates.IconButton(root, content.Ui("settings"), new Vector2(145, 55), 70, settings.Create, "SettingsButton");
        Templates.IconButton(root, content.Ui("help"), new Vector2(230, 55), 70, rules.Create, "HelpButton");

        // This is the scene's own step. Panels that push theirs later are asked first, because
        // BackNavigation takes the newest; Escape requests quitting only when this one is left.
        services.GetRequiredService<Platform.BackNavigation>().Push(root, root.RequireRuntime().RequestQuit);
    }
}
