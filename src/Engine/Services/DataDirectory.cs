namespace Engine.Services;

/// <summary>Where the game keeps its files: HOKM_DATA_DIR when set, else the per-user application-data folder + /hokm.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "HOKM_DATA_DIR";

    public static string Resolve()
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        var dir = !string.IsNullOrWhiteSpace(fromEnv)
            ? fromEnv
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "hokm");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
