using System.Numerics;
using Client;
using Client.Platform;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace OnlineGame;

/// <summary>
/// The account pieces of the online menu in one place: <see cref="Install"/> binds the login, profile and league
/// services; <see cref="Build"/> puts the profile card, the login, name and league buttons and the guest creator on
/// the menu (after the rest of the menu, so the guest creator fires once every receiver is there).
/// </summary>
public static class AccountsInstaller
{
    public static void Install(IServiceCollection services)
    {
        Login.LoginInstaller.Install(services);
        ProfileInstaller.Install(services);
        League.Installer.Install(services);
    }

    public static void Build(IServiceProvider services, Node root)
    {
        var inst = services.GetRequiredService<IInstantiator>();
        var content = services.GetRequiredService<GameContent>();
        var sound = services.GetRequiredService<SoundManager>();
        services.GetRequiredService<GetCupAndHealth.CupAndHealthData>().Build(root, root, content, inst, new Vector2(1040, 640));
        var changeName = ChangeNameModal.Build(root, inst, content, services.GetRequiredService<BackNavigation>());
        var bar = Templates.Box(root, "AccountButtons", new Vector2(1040, 530), new Vector2(420, 70));
        Templates.Button(bar, "تغییر نام", new Vector2(105, 0), new Vector2(190, 60), Theme.Blue, Theme.BlueDark, () =>
        {
            sound.ButtonClick();
            changeName.Open();
        }, fontSize: Theme.SmallSize, name: "ChangeNameButton");
        League.Creator.Build(bar, root, inst, content, new Vector2(-105, 0));
        Login.Checker.Build(root, root, inst, new Vector2(1040, 450));
        // The modal panels draw above the menu.
        changeName.panel.SetAsLastSibling();
        Login.GuestsCreator.Build(root, inst, new Vector2(640, 60));
    }
}
