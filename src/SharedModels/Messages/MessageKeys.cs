using System.Text;

namespace sharedModels;

/// <summary>The message keys of online play, as they appear before the "&amp;" of a socket frame.</summary>
public static class MessageKeys
{
    public const string JoinToGame = "JoinToGame";
    public const string StartGame = "StartGame";
    public const string SelectHokm = "SelectHokm";
    public const string SendCard = "SendCard";
    public const string EndTurn = "EndTurn";
    public const string EndGame = "EndGame";

    /// <summary>Client to server: give me back my seat (<see cref="Match.BackToGame"/>).</summary>
    public const string BackToGame = "BackToGame";

    /// <summary>Server to client: the answer to "BackToGame" (<see cref="Match.ResumeGame"/>).</summary>
    public const string ResumeGame = "ResumeGame";

    /// <summary>Server to client: the match ended without a result because a server node was lost (<see cref="Match.MatchLost"/>).</summary>
    public const string MatchLost = "MatchLost";

    /// <summary>Every key, in the order a match uses them; the return to a seat, then a match lost, last.</summary>
    public static IReadOnlyList<string> All { get; } =
        [JoinToGame, StartGame, SelectHokm, SendCard, EndTurn, EndGame, BackToGame, ResumeGame, MatchLost];

    /// <summary>The interned key whose ASCII bytes are <paramref name="utf8"/>, or null for an unknown key.</summary>
    public static string? Find(ReadOnlySpan<byte> utf8)
    {
        foreach (string key in All)
        {
            if (utf8.Length == key.Length && Ascii.Equals(utf8, key))
                return key;
        }
        return null;
    }
}
