using Engine.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Scenes;

/// <summary>A scene: its installers bind services into the scene container, then it builds its objects.</summary>
public interface IScene
{
    string Name { get; }
    void Install(IServiceCollection services);
    void Build(IServiceProvider services, Node root);
}
