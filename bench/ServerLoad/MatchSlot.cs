namespace ServerLoad;

/// <summary>
/// One match in the run's shared memory, as its four clients see it: when each card was due, how many echoes
/// it got, how many players saw the end.
/// </summary>
internal readonly unsafe struct MatchSlot(byte* slot)
{
    // key (match id + 1), ended, told, cards, seated, dropped (and 4 spare), then 52 due times and 52 echo counts.
    public const int Size = 8 + 4 + 4 + 4 + 4 + 8 + 52 * 8 + 52 * 4;
    private const int EndedAt = 8, ToldAt = 12, CardsAt = 16, SeatedAt = 20, DroppedAt = 24, ScheduledAt = 32,
        EchoesAt = ScheduledAt + 52 * 8;

    public bool Taken => Volatile.Read(ref *(long*)slot) != 0;

    public ref long Scheduled(int card) => ref *(long*)(slot + ScheduledAt + card * 8);

    public ref int Echoes(int card) => ref *(int*)(slot + EchoesAt + card * 4);

    /// <summary>Cards of the match seen played.</summary>
    public int Cards => Volatile.Read(ref *(int*)(slot + CardsAt));

    public void SawCards(int cards)
    {
        ref int field = ref *(int*)(slot + CardsAt);
        int seen;
        while (cards > (seen = Volatile.Read(ref field)) && Interlocked.CompareExchange(ref field, cards, seen) != seen)
        {
        }
    }

    /// <summary>Clients of the run seated in the match: four, fewer if computer players filled a gathering at the end.</summary>
    public int Seated => Volatile.Read(ref *(int*)(slot + SeatedAt));

    public void Sat() => Interlocked.Increment(ref *(int*)(slot + SeatedAt));

    /// <summary>Every client seated in it saw the end.</summary>
    public bool Finished => Volatile.Read(ref *(int*)(slot + EndedAt)) is var ended && ended > 0 && ended == Seated;

    /// <summary>Some player was told "MatchLost": the match lived on a lost node.</summary>
    public bool Lost => Volatile.Read(ref *(int*)(slot + ToldAt)) > 0;

    /// <summary>A client seated in it lost its connection before the end (its node was killed): it never sees the end.</summary>
    public bool Dropped => Volatile.Read(ref *(int*)(slot + DroppedAt)) > 0;

    /// <summary>Every client seated in it saw the end or lost its connection before.</summary>
    public bool Over => Volatile.Read(ref *(int*)(slot + EndedAt)) + Volatile.Read(ref *(int*)(slot + DroppedAt)) >= Seated;

    public void Ended() => Interlocked.Increment(ref *(int*)(slot + EndedAt));

    public void Drop() => Interlocked.Increment(ref *(int*)(slot + DroppedAt));

    public void Told() => Interlocked.Increment(ref *(int*)(slot + ToldAt));
}
