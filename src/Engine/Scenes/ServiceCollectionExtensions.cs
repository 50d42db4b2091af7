using Microsoft.Extensions.DependencyInjection;

namespace Engine.Scenes;

public static class ServiceCollectionExtensions
{
    public static IServiceCollection DeclareSignal<T>(this IServiceCollection services) =>
        services.AddSingleton(new SignalDeclaration(typeof(T)));

    /// <summary>Binds a value (also a value type such as an int) under an identifier.</summary>
    public static IServiceCollection AddKeyedValue<T>(this IServiceCollection services, object key, T value) where T : notnull
    {
        services.Add(new ServiceDescriptor(typeof(T), key, (object)value));
        return services;
    }

    /// <summary>Binds a value under an identifier unless something is bound there already.</summary>
    public static IServiceCollection TryAddKeyedValue<T>(this IServiceCollection services, object key, T value) where T : notnull
    {
        if (!services.Any(d => d.ServiceType == typeof(T) && Equals(d.ServiceKey, key))) services.AddKeyedValue(key, value);
        return services;
    }

    /// <summary>Binds <typeparamref name="T"/> as one instance, also under <see cref="IInitializable"/> when it is one.</summary>
    public static IServiceCollection BindInterfacesAndSelfTo<T>(this IServiceCollection services) where T : class
    {
        services.AddSingleton<T>();
        foreach (var itf in typeof(T).GetInterfaces())
        {
            if (itf == typeof(IDisposable)) continue;
            services.AddSingleton(itf, sp => sp.GetRequiredService<T>());
        }
        return services;
    }
}
