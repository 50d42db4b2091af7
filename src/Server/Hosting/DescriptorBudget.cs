using System.Globalization;

namespace Server.Hosting;

/// <summary>
/// The process's file-descriptor limit and its split: sockets of the match server, of HTTP, and a reserve for
/// the database, the log and the runtime, so that a flood of one kind of connection cannot starve the others.
/// </summary>
public static class DescriptorBudget
{
    /// <summary>The soft limit on open files of this process; <see cref="int.MaxValue"/> where it cannot be read.</summary>
    public static int Limit { get; } = ReadLimit();

    /// <summary>Descriptors kept out of the match server's reach: at most half the limit.</summary>
    public static int Reserve(int wanted, int limit) => Math.Clamp(wanted, 0, limit / 2);

    /// <summary>The most match connections: the setting, kept below the limit minus the reserve.</summary>
    public static int MatchConnections(int wanted, int reserve, int limit) =>
        (int)Math.Clamp(Math.Min((long)wanted, (long)limit - Reserve(reserve, limit)), 1, int.MaxValue);

    /// <inheritdoc cref="MatchConnections(int, int, int)"/>
    public static int MatchConnections(int wanted, int reserve) => MatchConnections(wanted, reserve, Limit);

    /// <summary>The most HTTP connections at once: half the reserve.</summary>
    public static int HttpConnections(int reserve) => Math.Max(16, Reserve(reserve, Limit) / 2);

    private static int ReadLimit()
    {
        try
        {
            if (File.Exists("/proc/self/limits"))
            {
                foreach (var line in File.ReadLines("/proc/self/limits"))
                {
                    if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                        continue;
                    var parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft)
                        ? (int)Math.Min(soft, int.MaxValue)
                        : int.MaxValue;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return int.MaxValue;
    }
}
