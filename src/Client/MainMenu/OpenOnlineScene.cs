/*
 * Plays the click sound, then asks the SceneManager for the scene named in SceneName.
 */
using Engine.Nodes;
using Engine.Scenes;

/// <summary>Opens the online lobby.</summary>
public sealed class OpenOnlineScene(SoundManager soundManager, SceneManager sceneManager) : Component
{
    public const string SceneName = "OnlieGame";

    public void Open()
    {
        soundManager.ButtonClick();
        sceneManager.Load(SceneName);
    }
}
