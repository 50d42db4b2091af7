/*
 * Sets up the offline menu around one shared carousel node. Install creates the node and gives it
 * to the menu's Installer together with the menu data; Build fetches the same node by its key,
 * places it under the scene root and lets NavigationButton move it.
 */
using System.Numerics;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Menu;
using Microsoft.Extensions.DependencyInjection;
using Tracker;

namespace Client.Scenes;

/// <summary>The offline match menu: a sideways carousel of match entries.</summary>
public sealed class MenuScene(GameContent content) : IScene
{
    public const string SceneName = "Menu";

    public string Name => SceneName;

    public void Install(IServiceCollection services)
    {
        // Made here because the Installer needs it before Build receives the scene root. It has no
        // parent until Build adds it, and the key must be the same in both methods.
        var carousel = new Node("Carousel") { Pivot = Vector2.Zero };
        services.AddKeyedSingleton("carousel", carousel);
        new Installer(content.MenuData, carousel).Install(services);
        EventTracker.ScreenView("offline_menu");
    }

    public void Build(IServiceProvider services, Node root)
    {
        var inst = services.GetRequiredService<IInstantiator>();
        var sound = services.GetRequiredService<SoundManager>();
        var screen = root.RequireRuntime().ScreenSize;

        Templates.Picture(root, content.Assets.LoadSprite("images/backgrounds/menu.png"), screen / 2f, screen, "Background");
        Templates.Label(root, "بازی آفلاین", new Vector2(640, 668), new Vector2(600, 60), Theme.TitleSize, bold: true, color: Theme.Gold);
        SceneChrome.CoinChip(root, inst, content);

        // The carousel's cards sit one screen width apart; the content moves, the viewport stays.
        var carousel = services.GetRequiredKeyedService<Node>("carousel");
        carousel.LocalPosition = new Vector3(640, 330, 0);
        root.AddChild(carousel);

        var nav = Templates.Box(root, "Navigation", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<NavigationButton>());
        nav.content = carousel;
        // The names look crossed but are not: the right arrow slides the content left, which
        // brings the entry on the right into view.
        nav.rightButton = Templates.IconButton(root, content.Ui("arrow_right"), new Vector2(1150, 330), 90, nav.MoveToLeft, "RightButton");
        nav.leftButton = Templates.IconButton(root, content.Ui("arrow_left"), new Vector2(130, 330), 90, nav.MoveToRight, "LeftButton");

        var back = Templates.Box(root, "BackLoader", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<MainSceneLoader>());
        Templates.IconButton(root, content.Ui("back"), new Vector2(1210, 668), 70, back.Click, "BackButton");
        // Escape and the on-screen back button run the same method, so both leave the same way.
        services.GetRequiredService<Platform.BackNavigation>().Push(root, back.Click);
    }
}
