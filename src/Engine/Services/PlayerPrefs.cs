namespace Engine.Services;

/// <summary>The stored preferences of the current game (<see cref="AppServices"/>): a facade over its <see cref="IPreferences"/>.</summary>
public static class PlayerPrefs
{
    public static IPreferences Store => AppServices.Get<IPreferences>();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static IDisposable Batch() => Store.Batch();
}
