/*
 * Hands each request to ActivatorUtilities, which builds a new object through a constructor
 * without needing its type registered in the container.
 */
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Scenes;

internal sealed class Instantiator(IServiceProvider services) : IInstantiator
{
    public IServiceProvider Services => services;
    public T Create<T>(params object[] args) => ActivatorUtilities.CreateInstance<T>(services, args);
    public object Create(Type type, params object[] args) => ActivatorUtilities.CreateInstance(services, type, args);
}
