/*
 * Plays the click sound, then asks the SceneManager for the Menu scene.
 */
using Engine.Nodes;
using Engine.Scenes;

/// <summary>Opens the offline match menu.</summary>
public sealed class MenuButton(SoundManager soundManager, SceneManager sceneManager) : Component
{
    public void Open()
    {
        soundManager.ButtonClick();
        sceneManager.Load("Menu");
    }
}
