using Engine;

namespace OnlineGame.Login;

/// <summary>The device's identifier: a random id made on the first run and kept in the data directory.</summary>
public sealed class DeviceIdentifier
{
    public const string FileName = "device-id";

    public DeviceIdentifier(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        Id = Read(path) ?? Create(path);
    }

    /// <summary>32 lower-case hexadecimal digits; safe in a query string as it stands.</summary>
    public string Id { get; }

    private static string? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            if (text.Length == 32 && text.All(char.IsAsciiHexDigitLower)) return text;
            Log.Warn($"The device id in {path} is not readable; a new one is made");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The device id could not be read ({e.Message}); a new one is made");
        }
        return null;
    }

    private static string Create(string path)
    {
        var id = Guid.NewGuid().ToString("N");
        try { SecretFile.Write(path, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The device id could not be kept in {path} ({e.Message}); this run uses a fresh one");
        }
        return id;
    }
}
