using Microsoft.Extensions.Logging;
using Server.Hosting;

namespace Server.Accounts;

/// <summary>
/// The sender of a server without an SMS gateway. The code goes to the server log only where the operator asked
/// for it (<see cref="ServerOptions.LogSmsCodes"/>: the game's own server); otherwise the log says that a code
/// was made and not sent, without the code.
/// </summary>
public sealed class LogSmsSender(ILogger<LogSmsSender> logger, ServerOptions options) : ISmsSender
{
    public Task SendCodeAsync(string number, string code, CancellationToken cancellationToken)
    {
        if (options.LogSmsCodes)
            logger.LogWarning("SMS login code for {Number}: {Code}", number, code);
        else
            logger.LogWarning("SMS login code for {Number} not sent: no SMS gateway (Server:LogSmsCodes writes codes here)",
                number);
        return Task.CompletedTask;
    }
}
