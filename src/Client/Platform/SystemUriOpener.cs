using System.Diagnostics;
using Engine;

namespace Client.Platform;

public sealed class SystemUriOpener : IUriOpener
{
    // Web and mail addresses, and the two app stores' pages of the game.
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto", "myket", "bazaar" };

    public void Open(string uri)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var parsed) || !AllowedSchemes.Contains(parsed.Scheme))
        {
            Log.Error($"Not opening \"{uri}\": only web, mail and store addresses are opened");
            return;
        }
        // A store deep link goes as written: normalising would turn "myket://comment?id=" into "myket://comment/?id=".
        var address = parsed.Scheme is "myket" or "bazaar" ? uri.Trim() : parsed.AbsoluteUri;
        try
        {
            var opener = OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var info = opener == null
                ? new ProcessStartInfo(address) { UseShellExecute = true }
                : new ProcessStartInfo(opener) { ArgumentList = { address }, UseShellExecute = false };
            var process = Process.Start(info);
            Log.Info($"Opened {address}");
            if (process == null) return;
            // xdg-open and open report a missing handler only through their exit code.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                try
                {
                    if (process.ExitCode != 0) Log.Warn($"Nothing handles {address} (the opener exited with {process.ExitCode})");
                }
                catch (InvalidOperationException) { }
                process.Dispose();
            };
        }
        catch (Exception e)
        {
            Log.Warn($"Nothing handles {address}: {e.Message}");
        }
    }
}
