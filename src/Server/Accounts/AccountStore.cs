using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Identity;
using Server.Hosting;
using Server.League;
using Server.Storage;

namespace Server.Accounts;

/// <summary>
/// Accounts, cups, health and league tables in the database. Every statement is parameterised; every write
/// is one transaction committed before the call returns. Safe to use from any thread.
/// </summary>
public sealed class AccountStore : IMatchAccounts
{
    public const int FullHealth = 5;
    public const int CupsForWin = 5;
    public const int CupsForLoss = -3;

    /// <summary>Ids are drawn at random from this range, so that counting does not find accounts (the token, not the id, acts for one).</summary>
    public const int MinId = 1_000_000;

    /// <summary>Random bytes of a session token (256 bits; 43 characters of base64url).</summary>
    public const int TokenBytes = 32;

    /// <summary>Longer "tokens" are not looked up.</summary>
    private const int MaxTokenLength = 256;

    private const string GuestName = "مهمان";
    private const string PlayerName = "بازیکن";

    private static readonly PasswordHasher<AccountStore> Hasher = new();

    // Verified against when the e-mail is unknown, so that both answers take the same time.
    private static readonly string DummyHash = Hasher.HashPassword(null!, "not a password of anyone");

    private readonly Database _db;
    private readonly ServerOptions _options;
    private readonly TimeProvider _time;
    private readonly CompetitionCalendar _calendar;
    private readonly PasswordHashPool? _hashing;

    /// <param name="hashing">Where password hashes run; null: on the caller's thread.</param>
    public AccountStore(Database database, ServerOptions options, TimeProvider time, CompetitionCalendar calendar,
        PasswordHashPool? hashing = null)
    {
        _db = database;
        _options = options;
        _time = time;
        _calendar = calendar;
        _hashing = hashing;
    }

    /// <summary>Runs a password hash on <see cref="_hashing"/>; <see cref="PasswordPoolFullException"/> when it is full.</summary>
    private Task<T> HashAsync<T>(Func<T> hash) => _hashing is null ? Task.FromResult(hash()) : _hashing.RunAsync(hash);

    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    // ---- accounts ----

    /// <summary>
    /// A guest account with a new session: the guest <paramref name="sessionAccount"/> (the account the
    /// request's token acts for) if it is one, with <see cref="ServerOptions.AllowIdOnly"/> the device's guest,
    /// else a new one. A device id is no secret, so without the setting it gives nobody an account.
    /// </summary>
    public async Task<Session> CreateGuestAsync(string deviceId, int? sessionAccount = null,
        CancellationToken cancellationToken = default)
    {
        await using var connection = await _db.ConnectAsync(cancellationToken);
        await using var transaction = Database.BeginWrite(connection);
        int id = await GuestToTakeOverAsync(connection, transaction, deviceId, sessionAccount, cancellationToken)
                 ?? await InsertAsync(connection, transaction, GuestName, isGuest: true, deviceId, cancellationToken);
        var session = await NewSessionAsync(connection, transaction, id, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return session;
    }

    /// <summary>Whether the account is still a guest; null for an unknown id.</summary>
    public async Task<bool?> IsGuestAsync(int id, CancellationToken cancellationToken = default)
    {
        await using var connection = await _db.ConnectAsync(cancellationToken);
        int? guest = await connection.Sql("SELECT is_guest FROM players WHERE id = @id").With("@id", id)
            .ScalarIntAsync(cancellationToken);
        return guest is null ? null : guest != 0;
    }

    /// <summary>
    /// Registers an e-mail address: the caller's guest account (see <see cref="CreateGuestAsync"/>) becomes a
    /// registered one, keeping its cups, or a new account is made; either way with a new session. The
    /// arguments must have passed <see cref="InputRules"/>.
    /// </summary>
    public async Task<(SignUpOutcome Outcome, Session? Session)> SignUpAsync(string deviceId, string email,
        string name, string password, int? sessionAccount = null, CancellationToken cancellationToken = default)
    {
        // Hashing is slow on purpose; do it before taking the write lock.
        string hash = await HashAsync(() => Hasher.HashPassword(this, password));
        await using var connection = await _db.ConnectAsync(cancellationToken);
        try
        {
            await using var transaction = Database.BeginWrite(connection);
            if (await connection.Sql("SELECT id FROM players WHERE email = @email", transaction)
                    .With("@email", email).ScalarIntAsync(cancellationToken) is not null)
                return (SignUpOutcome.EmailTaken, null);
            int id = await GuestToTakeOverAsync(connection, transaction, deviceId, sessionAccount, cancellationToken)
                     ?? await InsertAsync(connection, transaction, name, isGuest: false, deviceId, cancellationToken);
            await connection.Sql(
                    "UPDATE players SET is_guest = 0, email = @email, password_hash = @hash, name = @name WHERE id = @id",
                    transaction)
                .With("@email", email).With("@hash", hash).With("@name", name).With("@id", id)
                .ExecuteNonQueryAsync(cancellationToken);
            var session = await NewSessionAsync(connection, transaction, id, cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return (SignUpOutcome.Created, session);
        }
        catch (DbException e) when (Database.IsUniqueViolation(e))
        {
            return (SignUpOutcome.EmailTaken, null); // registered by a concurrent request
        }
    }

    /// <summary>The account of this e-mail and password with a new session; null when either is wrong.</summary>
    public async Task<Session?> LoginAsync(string email, string password, CancellationToken cancellationToken = default)
    {
        int? id = null;
        string? hash = null;
        await using (var connection = await _db.ConnectAsync(cancellationToken))
        {
            await using var reader = await connection
                .Sql("SELECT id, password_hash FROM players WHERE email = @email").With("@email", email)
                .ExecuteReaderAsync(cancellationToken);
            if (await reader.ReadAsync(cancellationToken) && !reader.IsDBNull(1))
            {
                id = Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture);
                hash = reader.GetString(1);
            }
        }
        var (result, rehash) = await HashAsync(() =>
        {
            var verified = Hasher.VerifyHashedPassword(this, hash ?? DummyHash, password);
            return (verified, verified == PasswordVerificationResult.SuccessRehashNeeded ? Hasher.HashPassword(this, password) : null);
        });
        if (hash is null || result == PasswordVerificationResult.Failed)
            return null;
        await using (var connection = await _db.ConnectAsync(cancellationToken))
        {
            await using var transaction = Database.BeginWrite(connection);
            if (rehash is not null)
                await connection.Sql("UPDATE players SET password_hash = @hash WHERE id = @id", transaction)
                    .With("@hash", rehash).With("@id", id).ExecuteNonQueryAsync(cancellationToken);
            var session = await NewSessionAsync(connection, transaction, id!.Value, cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return session;
        }
    }

    // ---- SMS codes ----

    /// <summary>
    /// Makes a new 4-digit code for the number and returns it for sending, unless a code sent less than
    /// <see cref="ServerOptions.SmsResendInterval"/> ago is still valid.
    /// </summary>
    public async Task<(SmsRequestOutcome Outcome, string Code)> NewSmsCodeAsync(string number,
        CancellationToken cancellationToken = default)
    {
        long now = Now;
        await using var connection = await _db.ConnectAsync(cancellationToken);
        await using var transaction = Database.BeginWrite(connection);
        var limits = await SmsLimitsAsync(connection, transaction, number, now, cancellationToken);
        await using (var reader = await connection
                         .Sql("SELECT sent_at, expires_at FROM sms_codes WHERE phone = @phone", transaction)
                         .With("@phone", number).ExecuteReaderAsync(cancellationToken))
        {
            if (await reader.ReadAsync(cancellationToken))
            {
                long sentAt = reader.GetInt64(0), expiresAt = reader.GetInt64(1);
                if (now < expiresAt && now - sentAt < (long)_options.SmsResendInterval.TotalMilliseconds)
                    return (SmsRequestOutcome.AlreadySent, "");
            }
        }
        if (limits.HourCodes >= _options.SmsCodesPerNumberPerHour || limits.DayCodes >= _options.SmsCodesPerNumberPerDay)
            return (SmsRequestOutcome.TooMany, "");
        await SaveSmsLimitsAsync(connection, transaction, number,
            limits with { HourCodes = limits.HourCodes + 1, DayCodes = limits.DayCodes + 1 }, cancellationToken);
        string code = RandomNumberGenerator.GetInt32(0, 10_000).ToString("D4", CultureInfo.InvariantCulture);
        await connection.Sql(
                """
                INSERT INTO sms_codes (phone, code, sent_at, expires_at, attempts) VALUES (@phone, @code, @now, @expires, 0)
                ON CONFLICT (phone) DO UPDATE SET code = excluded.code, sent_at = excluded.sent_at,
                    expires_at = excluded.expires_at, attempts = 0
                """, transaction)
            .With("@phone", number).With("@code", code).With("@now", now)
            .With("@expires", now + (long)_options.SmsCodeLifetime.TotalMilliseconds)
            .ExecuteNonQueryAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return (SmsRequestOutcome.Sent, code);
    }

    /// <summary>
    /// Checks a code and uses it up. A right code logs in the account of the number; a number seen for the
    /// first time takes over the caller's guest account (see <see cref="CreateGuestAsync"/>), or gets a new
    /// account. A wrong code counts a try, and <see cref="ServerOptions.SmsMaxAttempts"/> wrong tries void it.
    /// Null: no valid code matched.
    /// </summary>
    public async Task<Session?> RedeemSmsCodeAsync(string number, string deviceId, int code,
        int? sessionAccount = null, CancellationToken cancellationToken = default)
    {
        long now = Now;
        await using var connection = await _db.ConnectAsync(cancellationToken);
        await using var transaction = Database.BeginWrite(connection);
        var limits = await SmsLimitsAsync(connection, transaction, number, now, cancellationToken);
        string? expected = null;
        long expiresAt = 0;
        int attempts = 0;
        await using (var reader = await connection
                         .Sql("SELECT code, expires_at, attempts FROM sms_codes WHERE phone = @phone", transaction)
                         .With("@phone", number).ExecuteReaderAsync(cancellationToken))
        {
            if (await reader.ReadAsync(cancellationToken))
            {
                expected = reader.GetString(0);
                expiresAt = reader.GetInt64(1);
                attempts = Convert.ToInt32(reader.GetValue(2), CultureInfo.InvariantCulture);
            }
        }
        if (expected is null)
            return null;
        if (limits.DayWrong >= _options.SmsWrongCodesPerNumberPerDay)
            return null;

        string given = code is >= 0 and < 10_000 ? code.ToString("D4", CultureInfo.InvariantCulture) : "";
        bool right = now < expiresAt && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(given), System.Text.Encoding.ASCII.GetBytes(expected));
        if (!right)
        {
            await SaveSmsLimitsAsync(connection, transaction, number, limits with { DayWrong = limits.DayWrong + 1 },
                cancellationToken);
            if (now >= expiresAt || attempts + 1 >= _options.SmsMaxAttempts)
                await connection.Sql("DELETE FROM sms_codes WHERE phone = @phone", transaction)
                    .With("@phone", number).ExecuteNonQueryAsync(cancellationToken);
            else
                await connection.Sql("UPDATE sms_codes SET attempts = attempts + 1 WHERE phone = @phone", transaction)
                    .With("@phone", number).ExecuteNonQueryAsync(cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return null;
        }

        await connection.Sql("DELETE FROM sms_codes WHERE phone = @phone", transaction)
            .With("@phone", number).ExecuteNonQueryAsync(cancellationToken);
        int? id = await connection.Sql("SELECT id FROM players WHERE phone = @phone", transaction)
            .With("@phone", number).ScalarIntAsync(cancellationToken);
        if (id is null)
        {
            id = await GuestToTakeOverAsync(connection, transaction, deviceId, sessionAccount, cancellationToken)
                 ?? await InsertAsync(connection, transaction, PlayerName, isGuest: false, deviceId, cancellationToken);
            await connection.Sql("UPDATE players SET phone = @phone, is_guest = 0 WHERE id = @id", transaction)
                .With("@phone", number).With("@id", id).ExecuteNonQueryAsync(cancellationToken);
        }
        var session = await NewSessionAsync(connection, transaction, id.Value, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return session;
    }

    /// <summary>Whether the number has wrong codes left today; once they are spent no code is checked until the day is over.</summary>
    public async Task<bool> SmsGuessesLeftAsync(string number, CancellationToken cancellationToken = default)
    {
        await using var connection = await _db.ConnectAsync(cancellationToken);
        int? wrong = await connection.Sql("SELECT day_wrong FROM sms_limits WHERE phone = @phone AND day_start > @since")
            .With("@phone", number).With("@since", Now - (long)TimeSpan.FromDays(1).TotalMilliseconds)
            .ScalarIntAsync(cancellationToken);
        return (wrong ?? 0) < _options.SmsWrongCodesPerNumberPerDay;
    }

    private sealed record SmsLimits(long HourStart, int HourCodes, long DayStart, int DayCodes, int DayWrong);

    /// <summary>
    /// The number's counts in its running hour and day, each started afresh once it is over. The row is made if
    /// missing and locked until the transaction ends, so that requests and guesses arriving together from many
    /// addresses are all counted.
    /// </summary>
    private async Task<SmsLimits> SmsLimitsAsync(DbConnection connection, DbTransaction transaction,
        string number, long now, CancellationToken cancellationToken)
    {
        var limits = new SmsLimits(now, 0, now, 0, 0);
        await connection.Sql(
                """
                INSERT INTO sms_limits (phone, hour_start, hour_codes, day_start, day_codes, day_wrong)
                VALUES (@phone, @now, 0, @now, 0, 0) ON CONFLICT (phone) DO NOTHING
                """, transaction)
            .With("@phone", number).With("@now", now).ExecuteNonQueryAsync(cancellationToken);
        await using (var reader = await connection
                         .Sql($"SELECT hour_start, hour_codes, day_start, day_codes, day_wrong FROM sms_limits WHERE phone = @phone{_db.ForUpdate}",
                             transaction)
                         .With("@phone", number).ExecuteReaderAsync(cancellationToken))
        {
            if (await reader.ReadAsync(cancellationToken))
                limits = new SmsLimits(reader.GetInt64(0), Convert.ToInt32(reader.GetValue(1), CultureInfo.InvariantCulture),
                    reader.GetInt64(2), Convert.ToInt32(reader.GetValue(3), CultureInfo.InvariantCulture),
                    Convert.ToInt32(reader.GetValue(4), CultureInfo.InvariantCulture));
        }
        if (now - limits.HourStart >= (long)TimeSpan.FromHours(1).TotalMilliseconds)
            limits = limits with { HourStart = now, HourCodes = 0 };
        if (now - limits.DayStart >= (long)TimeSpan.FromDays(1).TotalMilliseconds)
            limits = limits with { DayStart = now, DayCodes = 0, DayWrong = 0 };
        return limits;
    }

    private static Task SaveSmsLimitsAsync(DbConnection connection, DbTransaction transaction, string number,
        SmsLimits limits, CancellationToken cancellationToken) =>
        connection.Sql(
                """
                INSERT INTO sms_limits (phone, hour_start, hour_codes, day_start, day_codes, day_wrong)
                VALUES (@phone, @hs, @hc, @ds, @dc, @dw)
                ON CONFLICT (phone) DO UPDATE SET hour_start = excluded.hour_start, hour_codes = excluded.hour_codes,
                    day_start = excluded.day_start, day_codes = excluded.day_codes, day_wrong = excluded.day_wrong
                """, transaction)
            .With("@phone", number).With("@hs", limits.HourStart).With("@hc", limits.HourCodes)
            .With("@ds", limits.DayStart).With("@dc", limits.DayCodes).With("@dw", limits.DayWrong)
            .ExecuteNonQueryAsync(cancellationToken);

    // ---- sessions ----

    /// <summary>The account a session token acts for; null for an empty, unknown or replaced token.</summary>
    public async Task<int?> SessionAccountAsync(string? token, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)
            return null;
        await using var connection = await _db.ConnectAsync(cancellationToken);
        return await connection.Sql("SELECT id FROM players WHERE session_hash = @hash")
            .With("@hash", TokenHash(token)).ScalarIntAsync(cancellationToken);
    }

    public bool HoldsSession(int playerId, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)
            return false;
        using var connection = _db.Connect();
        return connection.Sql("SELECT id FROM players WHERE session_hash = @hash")
            .With("@hash", TokenHash(token)).ScalarInt() == playerId;
    }

    /// <summary>Gives the account a new random token, replacing the one it had; only the token's hash is kept.</summary>
    private static async Task<Session> NewSessionAsync(DbConnection connection, DbTransaction transaction, int id,
        CancellationToken cancellationToken)
    {
        string token = System.Buffers.Text.Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));
        await connection.Sql("UPDATE players SET session_hash = @hash WHERE id = @id", transaction)
            .With("@hash", TokenHash(token)).With("@id", id).ExecuteNonQueryAsync(cancellationToken);
        return new Session(id, token);
    }

    private static string TokenHash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    // ---- profile ----

    public async Task<Profile?> ProfileAsync(int id, CancellationToken cancellationToken = default)
    {
        await using var connection = await _db.ConnectAsync(cancellationToken);
        await using var reader = await connection.Sql("SELECT cups, health, name FROM players WHERE id = @id")
            .With("@id", id).ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return null;
        return new Profile(Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture),
            Convert.ToInt32(reader.GetValue(1), CultureInfo.InvariantCulture), reader.GetString(2));
    }

    /// <summary>Stores a name that passed <see cref="InputRules.TryNormalizeName"/>; false for an unknown id.</summary>
    public Task<bool> ChangeNameAsync(int id, string name, CancellationToken cancellationToken = default) =>
        UpdateOneAsync("UPDATE players SET name = @value WHERE id = @id", id, name, cancellationToken);

    /// <summary>
    /// Health back to <see cref="FullHealth"/> after a watched video: only when it is below that, and not sooner
    /// than <see cref="ServerOptions.HealthRefillInterval"/> after the last refill.
    /// </summary>
    public async Task<RefillOutcome> RefillHealthAsync(int id, CancellationToken cancellationToken = default)
    {
        long now = Now;
        await using var connection = await _db.ConnectAsync(cancellationToken);
        if (await connection.Sql(
                    """
                    UPDATE players SET health = @full, health_refilled_at = @now
                    WHERE id = @id AND health < @full AND health_refilled_at <= @due
                    """)
                .With("@full", FullHealth).With("@now", now).With("@id", id)
                .With("@due", now - (long)_options.HealthRefillInterval.TotalMilliseconds)
                .ExecuteNonQueryAsync(cancellationToken) == 1)
            return RefillOutcome.Refilled;
        int? health = await connection.Sql("SELECT health FROM players WHERE id = @id").With("@id", id)
            .ScalarIntAsync(cancellationToken);
        return health switch
        {
            null => RefillOutcome.NoAccount,
            >= FullHealth => RefillOutcome.AlreadyFull,
            _ => RefillOutcome.TooSoon,
        };
    }


    private async Task<bool> UpdateOneAsync(string sql, int id, object value, CancellationToken cancellationToken)
    {
        await using var connection = await _db.ConnectAsync(cancellationToken);
        return await connection.Sql(sql).With("@value", value).With("@id", id)
            .ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    // ---- what the match server calls ----

    public bool Exists(int playerId)
    {
        using var connection = _db.Connect();
        return connection.Sql("SELECT 1 FROM players WHERE id = @id").With("@id", playerId).ScalarInt() is not null;
    }

    public bool TrySpendHealth(int playerId)
    {
        using var connection = _db.Connect();
        return connection.Sql("UPDATE players SET health = health - 1 WHERE id = @id AND health > 0")
            .With("@id", playerId).ExecuteNonQuery() == 1;
    }

    public void RecordMatchResult(int playerId, bool won)
    {
        long now = Now;
        int period = _calendar.Current().Id;
        using var connection = _db.Connect();
        using var transaction = Database.BeginWrite(connection);
        long hourStart = 0;
        int hourGain = 0;
        using (var reader = connection.Sql($"SELECT cups_hour_start, cups_hour_gain FROM players WHERE id = @id{_db.ForUpdate}", transaction)
                   .With("@id", playerId).ExecuteReader())
        {
            if (!reader.Read())
                return; // no such account: nothing to count
            hourStart = reader.GetInt64(0);
            hourGain = Convert.ToInt32(reader.GetValue(1), CultureInfo.InvariantCulture);
        }
        if (now - hourStart >= (long)TimeSpan.FromHours(1).TotalMilliseconds)
            (hourStart, hourGain) = (now, 0);
        // Wins count up to the hourly cap; losses always count.
        int change = won ? Math.Clamp(_options.MaxCupsPerHour - hourGain, 0, CupsForWin) : CupsForLoss;
        connection.Sql(
                $"""
                 UPDATE players SET cups = {_db.Greatest}(0, cups + @change), cups_hour_start = @start,
                     cups_hour_gain = @gain WHERE id = @id
                 """, transaction)
            .With("@change", change).With("@start", hourStart).With("@gain", hourGain + Math.Max(0, change))
            .With("@id", playerId).ExecuteNonQuery();
        connection.Sql(
                $"""
                 INSERT INTO match_cups (period_id, player_id, cups) VALUES (@period, @id, {_db.Greatest}(0, @change))
                 ON CONFLICT (period_id, player_id) DO UPDATE SET cups = {_db.Greatest}(0, match_cups.cups + @change)
                 """, transaction)
            .With("@period", period).With("@id", playerId).With("@change", change)
            .ExecuteNonQuery();
        transaction.Commit();
    }

    public void SetAvatar(int playerId, int avatar)
    {
        using var connection = _db.Connect();
        connection.Sql("UPDATE players SET avatar = @avatar WHERE id = @id AND avatar <> @avatar")
            .With("@avatar", Math.Clamp(avatar, 0, InputRules.MaxAvatarIndex)).With("@id", playerId).ExecuteNonQuery();
    }

    public string DisplayName(int playerId)
    {
        using var connection = _db.Connect();
        return connection.Sql("SELECT name FROM players WHERE id = @id").With("@id", playerId).ExecuteScalar()
            as string ?? "";
    }

    public int AvatarIndex(int playerId)
    {
        using var connection = _db.Connect();
        return connection.Sql("SELECT avatar FROM players WHERE id = @id").With("@id", playerId).ScalarInt() ?? 0;
    }

    // ---- helpers ----

    /// <summary>
    /// The guest account a login may take over: the one the caller's session acts for, or with
    /// <see cref="ServerOptions.AllowIdOnly"/> the device's guest; null when there is none.
    /// </summary>
    private async Task<int?> GuestToTakeOverAsync(DbConnection connection, DbTransaction transaction,
        string deviceId, int? sessionAccount, CancellationToken cancellationToken)
    {
        if (sessionAccount is { } own && await connection
                .Sql("SELECT id FROM players WHERE id = @id AND is_guest = 1", transaction).With("@id", own)
                .ScalarIntAsync(cancellationToken) is { } guest)
            return guest;
        if (!_options.AllowIdOnly)
            return null;
        return await connection
            .Sql("SELECT id FROM players WHERE device_id = @device AND is_guest = 1 ORDER BY id DESC LIMIT 1",
                transaction)
            .With("@device", deviceId).ScalarIntAsync(cancellationToken);
    }

    /// <summary>Inserts an account under a fresh random id; a name given as a bare word gets the id appended.</summary>
    private async Task<int> InsertAsync(DbConnection connection, DbTransaction transaction, string name,
        bool isGuest, string? deviceId, CancellationToken cancellationToken)
    {
        for (int attempt = 0; attempt < 16; attempt++)
        {
            int id = RandomNumberGenerator.GetInt32(MinId, int.MaxValue);
            string shown = name is GuestName or PlayerName ? $"{name} {id % 100_000:D5}" : name;
            int? inserted = await connection.Sql(
                    """
                    INSERT INTO players (id, name, avatar, cups, health, is_guest, device_id, created_at)
                    VALUES (@id, @name, 0, 0, @health, @guest, @device, @now)
                    ON CONFLICT (id) DO NOTHING RETURNING id
                    """, transaction)
                .With("@id", id).With("@name", shown).With("@health", FullHealth).With("@guest", isGuest ? 1 : 0)
                .With("@device", deviceId).With("@now", Now)
                .ScalarIntAsync(cancellationToken);
            if (inserted is not null)
                return inserted.Value;
        }
        throw new InvalidOperationException("No free account id found.");
    }
}
