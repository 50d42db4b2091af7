namespace OnlineGame.Socket;

/// <summary>One registration on the <see cref="Receiver"/>: the message key it answers and its handler.</summary>
public sealed class ReceiveModel(string key, Action<string>? action)
{
    public string Key { get; } = key;
    public Action<string>? Action { get; } = action;
}
