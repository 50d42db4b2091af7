using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Menu;

/// <summary>Starts the offline table with the chosen entry bound into its scene.</summary>
public sealed class GameLoader(SceneManager _sceneLoader)
{
    public const string OfflineScene = "OfflineGame";

    /// <summary>True once a game is being loaded: the menu takes no second entry price.</summary>
    public bool IsLoading { get; private set; }

    public void Load(Scriptables.Menu menu, int index)
    {
        IsLoading = true;
        _sceneLoader.Load(OfflineScene, services =>
        {
            services.AddSingleton(menu);
            services.AddKeyedValue("mode", index);
        });
    }
}
