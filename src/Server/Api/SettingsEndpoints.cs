using System.Globalization;
using Server.Hosting;
using Server.League;
using static Server.Api.ApiResults;

namespace Server.Api;

/// <summary>The competition period, the match socket's address and the latest version.</summary>
internal static class SettingsEndpoints
{
    public static void Map(RouteGroupBuilder group)
    {
        group.MapGet("Setting/GetSetting", (CompetitionCalendar calendar) =>
        {
            var period = calendar.Current();
            return Results.Json(new SettingReply(period.Id, LocalTime(period.Start),
                LocalTime(period.End - TimeSpan.FromSeconds(1)), period.Description), Json.SettingReply);
        });

        group.MapGet("GetServerIP", (HttpContext context, IServiceProvider services, ServerOptions options) =>
            Text(MatchAddress.For(services.GetService<IMatchEndpoint>(), options, context.Connection.LocalIpAddress)));

        group.MapGet("GetLastVersion", (ServerOptions options) =>
            Results.Json(new VersionReply(options.LatestVersion, options.LatestVersionDescription,
                options.LatestVersionIsForce), Json.VersionReply));
    }

    /// <summary>
    /// A period boundary as the wall-clock time of the period's own zone, without an offset: the client turns it
    /// into a Persian calendar date, which then comes out the same in whatever zone the device is set to.
    /// </summary>
    private static string LocalTime(DateTimeOffset time) =>
        time.DateTime.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
}
