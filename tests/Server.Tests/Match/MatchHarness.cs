using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Server.Match;

namespace Server.Tests.Match;

/// <summary>Collects the match server's log lines so tests can see that a fault was reported.</summary>
internal sealed class LogSink : ILoggerProvider, ILogger
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) =>
        categoryName == typeof(MatchServer).FullName ? this : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public void Dispose()
    {
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel))
            Lines.Enqueue(formatter(state, exception));
    }

    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}

/// <summary>Options for tests: computer players act at once.</summary>
internal static class TestOptions
{
    /// <summary>The gathering wait of tests that want computer players.</summary>
    public static readonly TimeSpan BotWait = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// <paramref name="from"/> (the server's own mapping of its settings, or defaults) with computer players
    /// acting at once, then <paramref name="change"/>. The gathering waits long enough for four people to join
    /// one by one even on a slow machine; tests that want computer players set <see cref="BotWait"/>.
    /// </summary>
    public static MatchServerOptions Fast(Action<MatchServerOptions>? change = null, MatchServerOptions? from = null)
    {
        var options = from ?? new MatchServerOptions();
        options.Port = 0;
        options.BotWait = TimeSpan.FromSeconds(30);
        options.BotHokmDelay = TimeSpan.Zero;
        options.DealPause = TimeSpan.Zero;
        options.BotPlayDelay = TimeSpan.Zero;
        options.TrickPause = TimeSpan.Zero;
        options.Seed = 1234;
        options.MinCountedMatch = TimeSpan.Zero;
        change?.Invoke(options);
        return options;
    }

    /// <summary>Polls a condition the server reaches on its own (a counter, a closed socket) within the test patience.</summary>
    public static async Task EventuallyAsync(Func<bool> condition, string what, Func<string>? state = null)
    {
        var deadline = DateTime.UtcNow + FrameClient.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"never happened: {what} {state?.Invoke()}");
            await Task.Delay(10);
        }
    }
}
