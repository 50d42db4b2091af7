/*
 * Turns the card manager's state into three texts: the prompt, a note on the last move and the
 * draw pile's count. Show recomputes all of them at Start and on each TableChanged signal, so
 * nothing is cached here. Describe and DescribeLastMove only read state and return strings.
 */
using Engine.Nodes;
using Engine.Scenes;
using Game.Hokm;
using Game.Icon;

namespace _7Khabis;

/// <summary>The line that says whose turn it is and what the player may do, and the draw pile's count.</summary>
public sealed class TableStatus(SignalBus signalBus, CradManager manager, NafarIcon[] opponents) : Component
{
    public Text text = null!;
    public Text note = null!;
    public Text pileCount = null!;

    protected override void Start()
    {
        signalBus.Subscribe<KhabisSignals.TableChanged>(_ => Show());
        Show();
    }

    public string Describe()
    {
        // The first match wins, so the order matters: an ended round hides open panels, and an
        // open panel hides the turn line.
        var round = manager.Round;
        if (!manager.PlayOpen) return "در حال پخش کارت‌ها…";
        if (round.IsOver) return round.Winner == 0 ? "دستتان خالی شد!" : $"{SeatName(round.Winner)} دستش را خالی کرد";
        if (manager.OpenSuitPanel != null) return "خال تازه را انتخاب کنید";
        if (manager.OpenSeatPanel != null || manager.OpenCardPick != null) return "یک کارت به یکی از حریف‌ها بدهید";
        if (round.Turn != 0) return $"نوبت {SeatName(round.Turn)}";
        if (manager.AutoPlay) return "نوبت شما";
        // Reached only on seat 0's own turn without auto-play; a PendingDraw of 4 asks for a seven
        // or four drawn cards.
        if (round.PendingDraw > 0) return $"جریمه‌ی هفت: یک هفت بازی کنید یا {round.PendingDraw} کارت بکشید";
        return "نوبت شما: کارت هم‌خال یا هم‌عدد بازی کنید، یا از دسته بکشید";
    }

    /// <summary>What the last move did, in a few words.</summary>
    public string DescribeLastMove()
    {
        var move = manager.LastMove;
        // A negative seat must leave here, because SeatName would index the array below zero.
        if (move.Seat < 0 || !manager.PlayOpen) return "";
        var you = move.Seat == 0;
        var who = SeatName(move.Seat);
        // Zero means the pile had nothing to give and a positive count is cards drawn; a negative
        // one falls through to the effect of a played card.
        if (move.Drawn == 0) return you ? "چیزی برای کشیدن نماند؛ نوبتتان گذشت" : $"چیزی برای کشیدن نماند؛ {who} رد شد";
        if (move.Drawn > 0) return you ? $"{move.Drawn} کارت کشیدید" : $"{who} {move.Drawn} کارت کشید";
        return move.Effect switch
        {
            KhabisEffect.PlayAgain => you ? "هشت: دوباره بازی می‌کنید" : $"هشت: {who} دوباره بازی می‌کند",
            KhabisEffect.Reverse => "ده: جهت بازی برگشت",
            KhabisEffect.Skip => $"آس: نوبت {SeatName(move.Other)} سوخت",
            KhabisEffect.ChooseSuit when manager.OpenSuitPanel == null => $"سرباز: خال {HokmSelector.HokmNames[manager.LastCardType]} شد",
            KhabisEffect.ChooseSuit => "سرباز: خال عوض می‌شود",
            KhabisEffect.DrawPenalty => $"هفت: جریمه {manager.Round.PendingDraw} کارت",
            KhabisEffect.GiveCard when move.Other >= 0 => you ? $"یک کارت به {SeatName(move.Other)} دادید" : $"{who} یک کارت به {SeatName(move.Other)} داد",
            _ => "",
        };
    }

    /// <summary>
    /// Seats 1 and up map to opponents[seat - 1]; with three opponents, seat 3 reads index 2 and
    /// seat 4 gets a numbered name.
    /// </summary>
    public string SeatName(int seat) =>
        seat == 0 ? AvatarSelect.PlayerLabel : seat - 1 < opponents.Length ? opponents[seat - 1].name : $"بازیکن {seat}";

    private void Show()
    {
        text.Value = Describe();
        note.Value = DescribeLastMove();
        pileCount.Value = manager.card.Count.ToString();
    }
}
