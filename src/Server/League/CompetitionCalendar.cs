using Server.Hosting;

namespace Server.League;

/// <summary>
/// Periods of a fixed length follow each other from a configured start; the current one is the one that holds
/// now (before the first start: the first). The match-cup table counts cups per period.
/// </summary>
public sealed class CompetitionCalendar
{
    private readonly DateTimeOffset _start;
    private readonly TimeSpan _length;
    private readonly string _description;
    private readonly TimeProvider _time;

    public CompetitionCalendar(ServerOptions options, TimeProvider time)
    {
        if (options.CompetitionLength <= TimeSpan.Zero)
            throw new ArgumentException("The competition period length must be positive.", nameof(options));
        _start = options.CompetitionStart;
        _length = options.CompetitionLength;
        _description = options.CompetitionDescription;
        _time = time;
    }

    public CompetitionPeriod Current() => At(_time.GetUtcNow());

    public CompetitionPeriod At(DateTimeOffset when)
    {
        long index = when <= _start ? 0 : (when - _start).Ticks / _length.Ticks;
        index = Math.Min(index, int.MaxValue - 1);
        var start = _start + _length * index;
        return new CompetitionPeriod((int)index + 1, start, start + _length, _description);
    }
}
