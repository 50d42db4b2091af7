/*
 * Writes the text to a temporary file beside the target, flushes it to disk and then renames it
 * over the target, so an interrupted write leaves the old file in place.
 */
namespace OnlineGame.Login;

/// <summary>Small files only the player may read, written whole or not at all.</summary>
internal static class SecretFile
{
    public static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        // UnixCreateMode is not supported on Windows; elsewhere it limits the file to its owner.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            using var writer = new StreamWriter(stream);
            writer.Write(text);
            // Moves the writer's buffered characters into the stream, so that the disk flush below
            // covers them.
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public static void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }
}
