using Engine.Nodes;
using Engine.Scenes;

/// <summary>Goes back to the main menu.</summary>
public sealed class MainSceneLoader(SoundManager soundManager, SceneManager sceneManager) : Component
{
    public void Click()
    {
        soundManager.ButtonClick();
        sceneManager.Load("Main");
    }
}
