using Microsoft.Extensions.Logging;

namespace Server.Accounts;

/// <summary>Delivers a one-time login code to a phone number.</summary>
public interface ISmsSender
{
    Task SendCodeAsync(string number, string code, CancellationToken cancellationToken);
}

/// <summary>The sender of a server without an SMS gateway: the code goes to the server log, where the operator reads it.</summary>
public sealed class LogSmsSender(ILogger<LogSmsSender> logger) : ISmsSender
{
    public Task SendCodeAsync(string number, string code, CancellationToken cancellationToken)
    {
        logger.LogWarning("SMS login code for {Number}: {Code}", number, code);
        return Task.CompletedTask;
    }
}
