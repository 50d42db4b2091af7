using System.Reflection;

namespace Update;

/// <summary>The running application's version: dot-separated numbers, set at build time.</summary>
public sealed class AppVersion(string value)
{
    public string Value { get; } = value;

    /// <summary>The entry executable's informational version, without a build suffix ("+commit", "-beta").</summary>
    public static AppVersion OfEntryAssembly()
    {
        var assembly = Assembly.GetEntryAssembly();
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString() ?? "0";
        var end = text.IndexOfAny(['+', '-']);
        return new AppVersion(end >= 0 ? text[..end] : text);
    }
}
