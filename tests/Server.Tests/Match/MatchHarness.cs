using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Server.Match;

namespace Server.Tests.Match;

/// <summary>Collects the match server's log lines so tests can see that a fault was reported.</summary>
internal sealed class LogSink : ILogger<MatchServer>
{
    public ConcurrentQueue<string> Lines { get; } = new();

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

/// <summary>Options for tests: computer players act at once, the gathering waits half a second.</summary>
internal static class TestOptions
{
    public static MatchServerOptions Fast(Action<MatchServerOptions>? change = null)
    {
        var options = new MatchServerOptions
        {
            Port = 0,
            BotWait = TimeSpan.FromSeconds(0.5),
            BotHokmDelay = TimeSpan.Zero,
            DealPause = TimeSpan.Zero,
            BotPlayDelay = TimeSpan.Zero,
            TrickPause = TimeSpan.Zero,
            Seed = 1234,
        };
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
