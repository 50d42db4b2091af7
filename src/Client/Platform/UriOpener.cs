/*
 * Checks that an address is absolute and has an allowed scheme, then starts the operating system's
 * handler for it. A refused address or a failed start ends in a log line, and the caller gets no
 * result.
 */
using System.Diagnostics;
using Engine;

namespace Client.Platform;

/// <summary>Opens an address with the operating system's handler (browser, mail client, store).</summary>
public interface IUriOpener
{
    void Open(string uri);
}

public sealed class SystemUriOpener : IUriOpener
{
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto" };

    public void Open(string uri)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var parsed) || !AllowedSchemes.Contains(parsed.Scheme))
        {
            Log.Error($"Not opening \"{uri}\": only web and mail addresses are opened");
            return;
        }
        try
        {
            // Null means Windows, where the shell resolves the address itself; elsewhere a helper
            // program is started with the address as one argument, so no quoting is needed.
            var opener = OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var info = opener == null
                ? new ProcessStartInfo(parsed.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(opener) { ArgumentList = { parsed.AbsoluteUri }, UseShellExecute = false };
            using var process = Process.Start(info);
            Log.Info($"Opened {parsed.AbsoluteUri}");
        }
        catch (Exception e)
        {
            Log.Warn($"Nothing handles {parsed.AbsoluteUri}: {e.Message}");
        }
    }
}
