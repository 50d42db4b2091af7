using Game.Icon;

namespace Game.Table;

/// <summary>The names the table shows for its seats and teams, read from the seats' avatars.</summary>
public sealed class SeatNames
{
    public const string Us = "ما";
    public const string Them = "حریف";

    /// <summary>Index = seat.</summary>
    public Avatar[] avatars = Array.Empty<Avatar>();

    public string Of(int seat) => seat >= 0 && seat < avatars.Length && avatars[seat].Name.Length > 0 ? avatars[seat].Name : $"{seat + 1}";

    public static string Team(int team) => team == 0 ? Us : Them;
}
