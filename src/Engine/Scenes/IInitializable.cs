namespace Engine.Scenes;

/// <summary>Objects the scene container initialises once it is built, in registration order.</summary>
public interface IInitializable
{
    void Initialize();
}
