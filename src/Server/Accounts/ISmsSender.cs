namespace Server.Accounts;

/// <summary>Delivers a one-time login code to a phone number.</summary>
public interface ISmsSender
{
    Task SendCodeAsync(string number, string code, CancellationToken cancellationToken);
}
