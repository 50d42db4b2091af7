using Microsoft.Extensions.DependencyInjection;

namespace Engine.Services;

/// <summary>
/// The application container that the game's static facades (preferences, coins, analytics, HTTP) forward to. It
/// belongs to the flow of control that entered it, and follows that flow into the work it starts, so two games in
/// one process (tests running side by side) each reach their own services.
/// </summary>
public static class AppServices
{
    private static readonly AsyncLocal<IServiceProvider?> CurrentProvider = new();

    /// <summary>The container entered on this flow, or null outside a game.</summary>
    public static IServiceProvider? Current => CurrentProvider.Value;

    /// <summary>Makes <paramref name="services"/> the current container until the handle is disposed.</summary>
    public static IDisposable Enter(IServiceProvider services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var previous = CurrentProvider.Value;
        CurrentProvider.Value = services;
        return new Exit(services, previous);
    }

    /// <summary>The current container's <typeparamref name="T"/>; fails clearly when no game runs on this flow.</summary>
    public static T Get<T>() where T : notnull =>
        (Current ?? throw new InvalidOperationException(
            $"No game container is current here, so {typeof(T).Name} is unknown: the composition root enters it at start"))
        .GetRequiredService<T>();

    /// <summary>The current container's <typeparamref name="T"/>, or null when there is none or it has none.</summary>
    public static T? TryGet<T>() where T : class => Current?.GetService<T>();

    private sealed class Exit(IServiceProvider entered, IServiceProvider? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (ReferenceEquals(CurrentProvider.Value, entered)) CurrentProvider.Value = previous;
        }
    }
}
