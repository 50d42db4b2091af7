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
/// the menu. The guest creator fires at the end of its first frame, once every receiver has started.
/// </summary>
public static class AccountsInstaller
{
    public static void Install(IServiceCollection services)
    {
        Login.LoginInstaller.Install(services);
        ProfileInstaller.Install(services);
        League.Installer.Install(services);
    }

    /// <summary>
    /// Puts the profile card with the name and league buttons in <paramref name="profileSlot"/>, the login button and
    /// the guest creator in <paramref name="accountSlot"/>; panels open on <paramref name="canvas"/>.
    /// </summary>
    public static void Build(IServiceProvider services, Node canvas, Node profileSlot, Node accountSlot)
    {
        var inst = services.GetRequiredService<IInstantiator>();
        var content = services.GetRequiredService<GameContent>();
        var sound = services.GetRequiredService<SoundManager>();
        services.GetRequiredService<GetCupAndHealth.CupAndHealthData>().Build(profileSlot, canvas, content, inst, new Vector2(0, 80));
        var changeName = ChangeNameModal.Build(canvas, inst, content, services.GetRequiredService<BackNavigation>());
        var bar = Templates.Box(profileSlot, "AccountButtons", new Vector2(0, -40), new Vector2(420, 70));
        Templates.Button(bar, "تغییر نام", new Vector2(105, 0), new Vector2(190, 60), Theme.Blue, Theme.BlueDark, () =>
        {
            sound.ButtonClick();
            changeName.Open();
        }, fontSize: Theme.SmallSize, name: "ChangeNameButton");
        League.Creator.Build(bar, canvas, inst, content, new Vector2(-105, 0));
        Login.Checker.Build(accountSlot, canvas, inst, new Vector2(0, 40));
        Login.GuestsCreator.Build(accountSlot, inst, new Vector2(0, -100));
    }
}
