using System.Globalization;

namespace OnlineGame.MatchSetting;

/// <summary>Writes a date as day/month/year of the Persian (Solar Hijri) calendar: 1/1/1404.</summary>
public static class PersianDate
{
    private static readonly PersianCalendar Calendar = new();

    /// <summary>The Persian date of the clock time as written (its own offset), without leading zeros, the year in four digits.</summary>
    public static string Convert(DateTimeOffset time) => Convert(time.DateTime);

    public static string Convert(DateTime time)
    {
        var day = Calendar.GetDayOfMonth(time);
        var month = Calendar.GetMonth(time);
        var year = Calendar.GetYear(time);
        return string.Create(CultureInfo.InvariantCulture, $"{day}/{month}/{year:0000}");
    }
}
