/*
 * Builds a fresh bot on each call and keeps no reference to it, so callers hold on to the
 * instance.
 */
namespace sharedModels;

/// <summary>Makes the computer player of a level.</summary>
public static class BotPlayers
{
    /// <summary>
    /// Only Hard uses the options, and null there means HardOptions.Default.
    /// </summary>
    public static IBotPlayer Create(BotLevel level, Random random, HardOptions? hard = null) => level switch
    {
        BotLevel.Easy => new EasyBot(random),
        BotLevel.Medium => new MediumBot(random),
        BotLevel.Hard => new HardBot(random, hard),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "No such level."),
    };
}
