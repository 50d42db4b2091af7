using Engine.Scenes;
using Engine.Tweening;
using Game.Card;
using Game.Hokm;

namespace Game.Table;

/// <summary>
/// When the hokm is chosen, says who chose it and what it is (with a word on "سر" and "نرس"), once the hokm badge
/// has flown from the centre to its place.
/// </summary>
public sealed class HokmAnnouncer(SignalBus _signalBus, SeatNames _names) : Engine.Nodes.Component
{
    public const float ShowTime = 2.4f;

    public TableBanner banner = null!;
    private int _hakem;
    private DelayedCall? _pending;

    // Subscribed when built: the table may start its first hand before this piece's first frame.
    protected override void Awake()
    {
        _signalBus.Subscribe<OfflineGameSignals.HandStarted>(s => _hakem = s.hakem);
        _signalBus.Subscribe<OfflineGameSignals.HokmSelected>(s => Announce(s.hokm));
    }

    public static string Text(string hakemName, bool local, int hokm)
    {
        var name = hokm >= 0 && hokm < HokmSelector.HokmNames.Length ? HokmSelector.HokmNames[hokm] : "?";
        return local ? $"شما حکم کردید: {name}" : $"{hakemName} حکم کرد: {name}";
    }

    /// <summary>What the two no-trump modes mean, in one line; none for a suit.</summary>
    public static string? Explanation(int hokm) => hokm switch
    {
        4 => "بی‌حکم: بزرگ‌ترین کارتِ خالِ زمین می‌برد",
        5 => "بی‌حکم و وارونه: کوچک‌ترین کارتِ خالِ زمین می‌برد",
        _ => null,
    };

    private void Announce(int hokm)
    {
        var hakem = _hakem;
        _pending?.Cancel();
        _pending = Node.DelayCall(HokmPlace.SettleTime, () =>
        {
            _pending = null;
            banner.Show(Text(_names.Of(hakem), hakem == 0, hokm), Explanation(hokm), ShowTime);
        });
    }
}
