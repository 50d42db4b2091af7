namespace Client.Platform;

/// <summary>Opens an address with the operating system's handler (browser, mail client, store).</summary>
public interface IUriOpener
{
    void Open(string uri);
}
