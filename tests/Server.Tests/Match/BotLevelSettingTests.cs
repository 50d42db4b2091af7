/*
 * Checks how ServerApp.MatchOptionsFrom carries the computer players' level from ServerOptions
 * into the match options: default, explicit and invalid.
 */
using Server.Hosting;
using sharedModels;

namespace Server.Tests.Match;

public class BotLevelSettingTests
{
    [Fact]
    public void Computer_players_are_Medium_unless_the_setting_names_another_level()
    {
        Assert.Equal(BotLevel.Medium, ServerApp.MatchOptionsFrom(new ServerOptions()).BotLevel);
        Assert.Equal(BotLevel.Hard, ServerApp.MatchOptionsFrom(new ServerOptions { BotLevel = BotLevel.Hard }).BotLevel);
        // C# casts any integer to an enum, so 7 gets through until MatchOptionsFrom throws.
        var error = Assert.Throws<InvalidOperationException>(() => ServerApp.MatchOptionsFrom(new ServerOptions { BotLevel = (BotLevel)7 }));
        Assert.Contains("Server:BotLevel", error.Message);
    }
}
