/*
 * Checks accounts, sessions, SMS codes, cups, health and league tables through the same tests on
 * SQLite and PostgreSQL. Each derived class supplies a Target, a way to open an isolated database
 * plus its cleanup, and inherits the tests. A test first calls Store, which opens and migrates
 * that database and sets League over it, and returns early when Store gives null. Both stores
 * share one Options object and one hand-moved Clock, so tests change limits and time directly.
 * xUnit builds a new instance for each test case and disposes it afterwards, so no state passes
 * between cases.
 */
using Server.Accounts;
using Server.Hosting;
using Server.League;
using Server.Storage;
using Server.Tests.Api;
using Xunit.Abstractions;

namespace Server.Tests.Storage;

/// <summary>
/// The account store's behaviour, run once per database kind. A kind whose server is not reachable returns
/// from each test at once, saying so in the test output.
/// </summary>
public abstract class StoreContract : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Filled when a target is obtained and run by Dispose; stays empty for a skipped test.
    /// </summary>
    private readonly List<Action> _cleanup = [];
    private Database? _database;

    protected StoreContract(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Time moves only through Advance, so intervals, expiries and periods are crossed exactly,
    /// without waiting.
    /// </summary>
    private protected ManualClock Clock { get; } = new(TestServer.Noon);

    /// <summary>
    /// The stores hold this same instance, so a test may change a limit after calling Store and
    /// expect it to apply.
    /// </summary>
    protected ServerOptions Options { get; } = new()
    {
        CompetitionStart = new DateTimeOffset(2025, 3, 22, 0, 0, 0, TimeSpan.FromHours(3.5)),
        CompetitionLength = TimeSpan.FromDays(7),
    };

    /// <summary>Opens a database of this kind; null with a reason when none is available.</summary>
    protected abstract (Func<Database> Open, Action Cleanup)? Target(out string why);

    /// <summary>
    /// Null until the first Store call finds a target. Keeping it lets a later call in the same
    /// test reopen the same database with its rows still there.
    /// </summary>
    private Func<Database>? _open;

    /// <summary>The league tables over the database of the last <see cref="Store"/>.</summary>
    private LeagueStore League { get; set; } = null!;

    /// <summary>The store over a freshly migrated, empty database; null when this kind cannot be tested here.</summary>
    private AccountStore? Store()
    {
        if (_open is null)
        {
            var target = Target(out var why);
            if (target is null)
            {
                _output.WriteLine($"Skipped: {why}");
                return null;
            }
            _open = target.Value.Open;
            // Registered before the database is opened, so a failing open or migration still
            // leaves the directory or schema to be removed.
            _cleanup.Add(target.Value.Cleanup);
        }
        // Does nothing on the first call. On a later one it closes the old database first, so
        // stores returned earlier must no longer be used.
        _database?.Dispose();
        _database = _open();
        Migrations.Apply(_database);
        League = new LeagueStore(_database, Options, new CompetitionCalendar(Options, Clock));
        return new AccountStore(_database, Options, Clock, new CompetitionCalendar(Options, Clock));
    }

    public void Dispose()
    {
        // The database is closed before the cleanups run, because they delete the directory or
        // drop the schema it uses.
        _database?.Dispose();
        foreach (var cleanup in _cleanup)
            cleanup();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Migrations_run_once_and_a_second_start_finds_the_schema_current()
    {
        if (Store() is null)
            return;
        // Store has already migrated, so this is the second run; it must still report the latest
        // version.
        Assert.Equal(Migrations.Latest, Migrations.Apply(_database!));
    }

    /// <summary>
    /// The floor applies after each match, not to the sum: LLLW stays at 0 three times and ends at
    /// 5, though 5 - 9 is negative. WLL goes 5, 2, 0, and WWLWL goes 5, 10, 7, 12, 9.
    /// </summary>
    [Theory]
    [InlineData("W", 5, 5)]
    [InlineData("L", 0, 0)]
    [InlineData("WL", 2, 2)]
    [InlineData("WLL", 0, 0)]
    [InlineData("WWLWL", 9, 9)]
    [InlineData("LLLW", 5, 5)]
    public async Task Cups_rise_five_for_a_win_and_fall_three_for_a_loss_but_never_below_zero(string results,
        int cups, int periodCups)
    {
        if (Store() is not { } store)
            return;
        int id = (await store.CreateGuestAsync("d")).Id;
        foreach (char c in results)
            store.RecordMatchResult(id, c == 'W');

        Assert.Equal(cups, (await store.ProfileAsync(id))!.Cups);
        // Single also requires that a lone loss, the L case, still gives the player a row in the
        // period table, with 0 cups.
        Assert.Equal(periodCups, (await League.TopMatchCupsAsync()).Single().Cups);
    }

    [Fact]
    public async Task A_new_period_starts_its_match_table_empty_and_the_overall_table_goes_on()
    {
        if (Store() is not { } store)
            return;
        int id = (await store.CreateGuestAsync("d")).Id;
        store.RecordMatchResult(id, true);
        // Advancing by a whole period length lands in the next period wherever in the current one
        // the clock stood.
        Clock.Advance(Options.CompetitionLength);

        Assert.Empty(await League.TopMatchCupsAsync());
        // A player without a row in the new period gets rank 0 in the empty table, not null.
        Assert.Equal(0, await League.MatchRankAsync(id));
        store.RecordMatchResult(id, true);
        Assert.Equal(5, (await League.TopMatchCupsAsync()).Single().Cups);
        Assert.Equal(10, (await League.TopCupsAsync()).Single().Cups);
    }

    [Fact]
    public async Task Health_is_spent_one_per_match_down_to_zero_and_refilled_to_five()
    {
        if (Store() is not { } store)
            return;
        int id = (await store.CreateGuestAsync("d")).Id;
        // The spends run one after another as the lazy sequence is read: five take health from 5
        // to 0 and the sixth is refused.
        Assert.Equal([true, true, true, true, true, false], Enumerable.Range(0, 6).Select(_ => store.TrySpendHealth(id)));
        Assert.Equal(RefillOutcome.Refilled, await store.RefillHealthAsync(id));
        Assert.Equal(5, (await store.ProfileAsync(id))!.Health);
        // No account has id 999 in this new database; an unknown id is reported by the result, not
        // by an exception.
        Assert.False(store.TrySpendHealth(999));
        Assert.Equal(RefillOutcome.NoAccount, await store.RefillHealthAsync(999));
    }

    [Fact]
    public async Task A_refill_needs_health_below_five_and_the_time_a_video_takes_since_the_last()
    {
        if (Store() is not { } store)
            return;
        int id = (await store.CreateGuestAsync("d")).Id;
        Assert.Equal(RefillOutcome.AlreadyFull, await store.RefillHealthAsync(id));
        Assert.True(store.TrySpendHealth(id));
        // Succeeds with no time passed since the call above, so an AlreadyFull answer must not
        // start the waiting time.
        Assert.Equal(RefillOutcome.Refilled, await store.RefillHealthAsync(id));
        Assert.True(store.TrySpendHealth(id));
        // Health is 4 again, so only the waiting time can refuse this refill, and the refusal must
        // leave health at 4.
        Assert.Equal(RefillOutcome.TooSoon, await store.RefillHealthAsync(id));
        Assert.Equal(4, (await store.ProfileAsync(id))!.Health);

        // Exactly one interval is enough; the limit itself counts as late enough.
        Clock.Advance(Options.HealthRefillInterval);
        Assert.Equal(RefillOutcome.Refilled, await store.RefillHealthAsync(id));
        Assert.Equal(5, (await store.ProfileAsync(id))!.Health);
    }

    [Fact]
    public async Task Cups_won_in_an_hour_stop_at_the_cap_while_losses_always_count()
    {
        if (Store() is not { } store)
            return;
        int id = (await store.CreateGuestAsync("d")).Id;
        // Uncapped, 30 wins would give 150 cups, so the cap must be at most 150 for the next
        // assertion to hold.
        for (int i = 0; i < 30; i++)
            store.RecordMatchResult(id, won: true);
        Assert.Equal(Options.MaxCupsPerHour, (await store.ProfileAsync(id))!.Cups);
        store.RecordMatchResult(id, won: false);
        Assert.Equal(Options.MaxCupsPerHour - 3, (await store.ProfileAsync(id))!.Cups);
        Assert.Equal(Options.MaxCupsPerHour - 3, (await League.TopMatchCupsAsync()).Single().Cups);

        // After exactly an hour the earlier wins no longer count against the cap, so the win adds
        // its full 5: cap - 3 + 5 = cap + 2.
        Clock.Advance(TimeSpan.FromHours(1));
        store.RecordMatchResult(id, won: true);
        Assert.Equal(Options.MaxCupsPerHour + 2, (await store.ProfileAsync(id))!.Cups);
    }

    [Fact]
    public async Task A_phone_number_gets_few_codes_an_hour_and_a_day_and_few_wrong_guesses_a_day()
    {
        if (Store() is not { } store)
            return;
        const string number = "09120000009";
        var sent = new List<SmsRequestOutcome>();
        // One request more than the hour allows. Advancing by the resend interval each time leaves
        // the hourly limit as the reason for the last refusal.
        for (int i = 0; i < Options.SmsCodesPerNumberPerHour + 1; i++)
        {
            sent.Add((await store.NewSmsCodeAsync(number)).Outcome);
            Clock.Advance(Options.SmsResendInterval);
        }
        Assert.Equal([.. Enumerable.Repeat(SmsRequestOutcome.Sent, Options.SmsCodesPerNumberPerHour), SmsRequestOutcome.TooMany], sent);
        // Five more hours of full hourly use push the requests up to the daily limit, after which
        // the count of sent codes must stop growing. This needs six hourly allowances to cover at
        // least one daily allowance.
        for (int hour = 1; hour < 6; hour++)
        {
            Clock.Advance(TimeSpan.FromHours(1));
            for (int i = 0; i < Options.SmsCodesPerNumberPerHour; i++)
            {
                sent.Add((await store.NewSmsCodeAsync(number)).Outcome);
                Clock.Advance(Options.SmsResendInterval);
            }
        }
        Assert.Equal(Options.SmsCodesPerNumberPerDay, sent.Count(o => o == SmsRequestOutcome.Sent));

        // Wrong guesses over many codes: after the day's allowance even the right code is not checked.
        Clock.Advance(TimeSpan.FromDays(1));
        string code = "";
        for (int wrong = 0; wrong < Options.SmsWrongCodesPerNumberPerDay; wrong++)
        {
            // A new code is taken before the current one runs out of attempts, so the daily limit
            // per number is what ends the guessing. The remainder is 0 at the first pass, so a
            // code exists before the first guess. SmsMaxAttempts must be above 1, or this divides
            // by zero.
            if (wrong % (Options.SmsMaxAttempts - 1) == 0)
            {
                Clock.Advance(Options.SmsResendInterval);
                (_, code) = await store.NewSmsCodeAsync(number);
            }
            Assert.True(await store.SmsGuessesLeftAsync(number));
            // Adding one modulo 10,000 always gives a wrong guess that stays within four digits:
            // 1234 becomes 1235 and 9999 becomes 0.
            Assert.Null(await store.RedeemSmsCodeAsync(number, "d", (int.Parse(code) + 1) % 10_000));
        }
        Assert.False(await store.SmsGuessesLeftAsync(number));
        Assert.Null(await store.RedeemSmsCodeAsync(number, "d", int.Parse(code)));
        Clock.Advance(TimeSpan.FromDays(1));
        (_, code) = await store.NewSmsCodeAsync(number);
        Assert.NotNull(await store.RedeemSmsCodeAsync(number, "d", int.Parse(code)));
    }

    [Fact]
    public async Task Sign_up_turns_the_callers_guest_into_a_registered_account_that_logs_in()
    {
        if (Store() is not { } store)
            return;
        int guest = (await store.CreateGuestAsync("device")).Id;
        // Passing the guest's id converts that account in place, so the session carries the same
        // id and progress is not tied to a new account.
        var (created, session) = await store.SignUpAsync("device", "a@example.com", "آرش", "secret-1", guest);
        Assert.Equal((SignUpOutcome.Created, guest), (created, session!.Id));
        Assert.Equal(SignUpOutcome.EmailTaken, (await store.SignUpAsync("other", "a@example.com", "x", "secret-2")).Outcome);
        var (_, fresh) = await store.SignUpAsync("device", "b@example.com", "بهار", "secret-3", guest);

        Assert.NotEqual(guest, fresh!.Id); // no guest left to convert
        Assert.False(await store.IsGuestAsync(guest));
        Assert.Equal(guest, (await store.LoginAsync("a@example.com", "secret-1"))!.Id);
        // This password belongs to the second sign-up, which also named the guest's id; it must
        // not have replaced the first account's password.
        Assert.Null(await store.LoginAsync("a@example.com", "secret-3"));
        Assert.Null(await store.LoginAsync("c@example.com", "secret-1"));
        // The device's former guest is now registered, so asking again from that device must not
        // hand it back.
        Assert.NotEqual(guest, (await store.CreateGuestAsync("device")).Id);
    }

    [Fact]
    public async Task A_device_id_alone_takes_over_no_guest_unless_id_only_clients_are_let_in()
    {
        if (Store() is not { } store)
            return;
        int guest = (await store.CreateGuestAsync("shared-device")).Id;
        Assert.NotEqual(guest, (await store.CreateGuestAsync("shared-device")).Id);
        Assert.NotEqual(guest, (await store.SignUpAsync("shared-device", "t@example.com", "x", "secret-1")).Session!.Id);
        Assert.True(await store.IsGuestAsync(guest));
        // The id passed by the caller decides, not the device: a different device name still gets
        // the same guest.
        Assert.Equal(guest, (await store.CreateGuestAsync("other-device", guest)).Id);

        // Takes effect on the store already built. A new device name is used because shared-device
        // already has several accounts behind it.
        Options.AllowIdOnly = true;
        int lone = (await store.CreateGuestAsync("lone-device")).Id;
        Assert.Equal(lone, (await store.CreateGuestAsync("lone-device")).Id);
    }

    [Fact]
    public async Task A_session_acts_for_its_account_until_the_next_login_replaces_it()
    {
        if (Store() is not { } store)
            return;
        var guest = await store.CreateGuestAsync("d");
        Assert.Equal(43, guest.Token.Length);
        Assert.Equal(guest.Id, await store.SessionAccountAsync(guest.Token));
        Assert.True(store.HoldsSession(guest.Id, guest.Token));

        // Sign-up and login each issue a new token for the same account, so both earlier tokens
        // must stop working.
        var signedUp = (await store.SignUpAsync("d", "s@example.com", "x", "secret-1", guest.Id)).Session!;
        var login = (await store.LoginAsync("s@example.com", "secret-1"))!;
        Assert.Equal(guest.Id, login.Id);
        foreach (var old in new[] { guest.Token, signedUp.Token })
        {
            Assert.Null(await store.SessionAccountAsync(old));
            Assert.False(store.HoldsSession(guest.Id, old));
        }
        Assert.True(store.HoldsSession(login.Id, login.Token));
        // A valid token counts only together with its own account id.
        Assert.False(store.HoldsSession(login.Id + 1, login.Token));
        Assert.Null(await store.SessionAccountAsync(""));
        Assert.Null(await store.SessionAccountAsync(null));
    }

    [Fact]
    public async Task An_sms_code_logs_in_once_and_expires()
    {
        if (Store() is not { } store)
            return;
        var (_, code) = await store.NewSmsCodeAsync("09120000001");
        int id = (await store.RedeemSmsCodeAsync("09120000001", "d", int.Parse(code)))!.Id;
        Assert.Null(await store.RedeemSmsCodeAsync("09120000001", "d", int.Parse(code)));

        // The next code may be requested only after the resend interval, even though the first one
        // has been used.
        Clock.Advance(Options.SmsResendInterval);
        (_, code) = await store.NewSmsCodeAsync("09120000001");
        // A code is already dead at exactly its lifetime, not just after it.
        Clock.Advance(Options.SmsCodeLifetime);
        Assert.Null(await store.RedeemSmsCodeAsync("09120000001", "d", int.Parse(code)));

        (_, code) = await store.NewSmsCodeAsync("09120000001");
        // The phone number identifies the account, so another device reaches the same id.
        Assert.Equal(id, (await store.RedeemSmsCodeAsync("09120000001", "other-device", int.Parse(code)))!.Id);
    }

    [Theory]
    [InlineData("'); DROP TABLE players;--")]
    [InlineData("@id OR 1=1")]
    [InlineData("نام'; --")]
    public async Task Names_are_stored_literally(string name)
    {
        if (Store() is not { } store)
            return;
        int id = (await store.CreateGuestAsync("d")).Id;
        Assert.True(await store.ChangeNameAsync(id, name));
        // No guest id is passed, so this makes a second account. The name thus goes through both
        // write paths, renaming and sign-up, and the table below shows two rows.
        await store.SignUpAsync("e", "x@example.com", name, "secret-1");

        Assert.Equal(name, (await store.ProfileAsync(id))!.Name);
        Assert.Equal(name, store.DisplayName(id));
        Assert.Equal([name, name], (await League.TopCupsAsync()).Select(r => r.Name));
    }

    [Fact]
    public async Task Ranks_point_at_each_players_row_even_among_equal_cups()
    {
        if (Store() is not { } store)
            return;
        var ids = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            int id = (await store.CreateGuestAsync($"d{i}")).Id;
            await store.ChangeNameAsync(id, $"p{i}");
            // Wins by player are 0, 1, 2, 0, 1, 2, so each total of 0, 5 and 10 cups is shared by
            // two players and the order among equals matters.
            for (int w = 0; w < i % 3; w++)
                store.RecordMatchResult(id, true);
            ids.Add(id);
        }
        var overall = await League.TopCupsAsync();
        var period = await League.TopMatchCupsAsync();
        foreach (var id in ids)
        {
            string name = (await store.ProfileAsync(id))!.Name;
            // A rank is a zero-based index into the table, so ranking and listing must break ties
            // the same way.
            Assert.Equal(name, overall[(await League.RankAsync(id))!.Value].Name);
            // Players without a match this period have no row, so their rank may be null or lie
            // past the end of the list.
            if (await League.MatchRankAsync(id) is { } rank && rank < period.Count)
                Assert.Equal(name, period[rank].Name);
        }
        Assert.Equal(4, period.Count); // those with at least one match
    }

    /// <summary>
    /// Values are clamped to 0 through 1023, not refused: -2 is kept as 0 and 5000 as 1023.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(-2, 0)]
    [InlineData(5000, 1023)]
    public async Task The_avatar_a_player_shows_is_kept_for_the_tables(int chosen, int kept)
    {
        if (Store() is not { } store)
            return;
        int id = (await store.CreateGuestAsync("d")).Id;
        ((Server.Accounts.IMatchAccounts)store).SetAvatar(id, chosen);

        Assert.Equal(kept, store.AvatarIndex(id));
        Assert.Equal(kept, (await League.TopCupsAsync()).Single().Avatar);
    }

    [Fact]
    public async Task Concurrent_results_for_one_player_are_all_counted()
    {
        if (Store() is not { } store)
            return;
        // The wins below total 800 cups within one hour of the clock, so the hourly cap is lifted
        // to keep it from hiding lost updates.
        Options.MaxCupsPerHour = int.MaxValue;
        int id = (await store.CreateGuestAsync("d")).Id;
        // RecordMatchResult is synchronous, so Task.Run is what makes the eight loops overlap. If
        // two writers read the same old total, one win would vanish and the sum would fall short
        // of 800.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 20; i++)
                store.RecordMatchResult(id, true);
        })));
        Assert.Equal(8 * 20 * 5, (await store.ProfileAsync(id))!.Cups);
        Assert.Equal(8 * 20 * 5, (await League.TopMatchCupsAsync()).Single().Cups);
    }

    [Fact]
    public async Task Writes_are_there_after_the_database_is_opened_again()
    {
        if (Store() is not { } store)
            return;
        int id = (await store.CreateGuestAsync("d")).Id;
        store.RecordMatchResult(id, true);
        await store.ChangeNameAsync(id, "دوباره");

        // Closes the first database and opens the same file or schema again, so what is read next
        // comes from storage, not from the first store's memory.
        var reopened = Store()!;
        Assert.Equal(new Profile(5, 5, "دوباره"), await reopened.ProfileAsync(id));
        Assert.True(reopened.Exists(id));
    }
}

public sealed class SqliteStoreTests(ITestOutputHelper output) : StoreContract(output)
{
    /// <summary>
    /// Never returns null, so the SQLite tests are not skipped. Each call makes its own directory,
    /// and the opener captures the file path, so opening again finds the same data.
    /// </summary>
    protected override (Func<Database> Open, Action Cleanup)? Target(out string why)
    {
        why = "";
        string directory = TestServer.NewDirectory();
        string file = Path.Combine(directory, "server.db");
        return (() => Database.Open(DatabaseKind.Sqlite, file), () => TestServer.DeleteDirectory(directory));
    }
}

/// <summary>Runs against the server named by HOKM_TEST_POSTGRES (an Npgsql connection string), in a schema of its own per test.</summary>
public sealed class PostgresStoreTests(ITestOutputHelper output) : StoreContract(output)
{
    public const string Variable = "HOKM_TEST_POSTGRES";

    /// <summary>The server to test against, or null (said on <paramref name="output"/>) when there is none.</summary>
    public static string? ConnectionStringOr(ITestOutputHelper output)
    {
        // A blank value counts as unset, as it does in Target.
        var connectionString = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(connectionString))
            return connectionString;
        output.WriteLine($"Skipped: {Variable} is not set, so there is no PostgreSQL server to test against");
        return null;
    }

    protected override (Func<Database> Open, Action Cleanup)? Target(out string why)
    {
        // Makes the same check as ConnectionStringOr, but hands the reason back through why,
        // because Store writes the skip message.
        var connectionString = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            why = $"{Variable} is not set, so there is no PostgreSQL server to test against";
            return null;
        }
        why = "";
        // The name is put straight into the SQL, since a schema name cannot be a parameter. The N
        // format gives 32 hex digits without hyphens, so it needs no quoting.
        string schema = $"test_{Guid.NewGuid():N}";
        using (var admin = new Npgsql.NpgsqlConnection(connectionString))
        {
            admin.Open();
            using var create = new Npgsql.NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            create.ExecuteNonQuery();
        }
        // With the search path set, unqualified table names resolve to this schema, which keeps
        // tests on the same server apart.
        var scoped = new Npgsql.NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ToString();
        return (() => Database.Open(DatabaseKind.Postgres, scoped), () =>
        {
            // Uses the unscoped connection string, as the creation did. CASCADE is needed because
            // the schema still holds the migrated tables.
            using var admin = new Npgsql.NpgsqlConnection(connectionString);
            admin.Open();
            using var drop = new Npgsql.NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            drop.ExecuteNonQuery();
        });
    }
}
