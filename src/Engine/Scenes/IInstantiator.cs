namespace Engine.Scenes;

/// <summary>Creates objects with the scene container: constructor parameters come from the given arguments first, then from the container.</summary>
public interface IInstantiator
{
    T Create<T>(params object[] args);
    object Create(Type type, params object[] args);
    IServiceProvider Services { get; }
}
