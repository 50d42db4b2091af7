using Microsoft.Extensions.DependencyInjection;

namespace Engine.Scenes;

/// <summary>The application-wide container and the bindings it was built from (the base of every scene container).</summary>
public sealed class AppContainer : IDisposable
{
    private readonly List<ServiceDescriptor> _descriptors;

    private AppContainer(List<ServiceDescriptor> descriptors, ServiceProvider services)
    {
        _descriptors = descriptors;
        Services = services;
    }

    public ServiceProvider Services { get; }

    public static AppContainer Build(IServiceCollection services)
    {
        var descriptors = services.ToList();
        AppContainer? self = null;
        services.AddSingleton(_ => self!);
        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = true, ValidateOnBuild = true });
        self = new AppContainer(descriptors, provider);
        return self;
    }

    /// <summary>A new collection holding the application-wide bindings: single instances shared, the rest copied.</summary>
    internal IServiceCollection CreateSceneCollection()
    {
        IServiceCollection scene = new ServiceCollection();
        var done = new HashSet<(Type, object?)>();
        foreach (var d in _descriptors)
        {
            if (d.Lifetime != ServiceLifetime.Singleton || d.ServiceType.IsGenericTypeDefinition)
            {
                scene.Add(d);
                continue;
            }
            if (!done.Add((d.ServiceType, d.ServiceKey))) continue;
            // Through the non-generic IEnumerable: GetServices(Type) casts to IEnumerable<object>, which an array
            // of a value type (a bound int) is not.
            var all = typeof(IEnumerable<>).MakeGenericType(d.ServiceType);
            var instances = (System.Collections.IEnumerable)(d.IsKeyedService
                ? Services.GetRequiredKeyedService(all, d.ServiceKey)
                : Services.GetRequiredService(all));
            foreach (var instance in instances)
            {
                if (instance == null) continue;
                scene.Add(d.IsKeyedService
                    ? new ServiceDescriptor(d.ServiceType, d.ServiceKey, instance)
                    : new ServiceDescriptor(d.ServiceType, instance));
            }
        }
        scene.AddSingleton(this);
        return scene;
    }

    public void Dispose() => Services.Dispose();
}
