/*
 * Registers what the match menu's classes take from the container. The string "menuParent" must
 * match the key in ItemSpawner's constructor.
 */
using Engine.Nodes;
using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;
using Scriptables;

namespace Menu;

/// <summary>Binds the offline match menu.</summary>
public sealed class Installer(MenuData menuData, Node parent)
{
    public MenuData menuData = menuData;
    public Node parent = parent;

    public void Install(IServiceCollection services)
    {
        // One shared instance, so a load started from one card is seen by the others through
        // IsLoading.
        services.AddSingleton<GameLoader>();
        services.AddSingleton<Items.Factory>();
        services.BindInterfacesAndSelfTo<ItemSpawner>();
        services.AddSingleton(menuData);
        services.AddKeyedSingleton("menuParent", parent);
    }
}
