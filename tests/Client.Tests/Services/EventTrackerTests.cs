/*
 * Follows an analytics event from the static EventTracker operations through the list of trackers
 * and AnalyticsTracker to an AnalyticsService, then covers crash reports. Recording and throwing
 * doubles stand at each stage to show what is handed on and that a failure ends in the log, not at
 * the caller. EventTracker.Trackers is static state: several tests replace it after the
 * ServiceScope is built, so the order of scope first, trackers second matters.
 */
using System.Text.Json;
using Tracker;
using static Tracker.EventTracker;

namespace Client.Tests.Services;

/// <summary>Records what the analytics tracker hands on, or fails when told to.</summary>
internal sealed class RecordingAnalytics(Exception? failWith = null) : AnalyticsService
{
    public List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> Events { get; } = new();

    public override void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        // Throws before recording, so a failing instance keeps an empty event list.
        if (failWith != null) throw failWith;
        Events.Add((name, parameters));
    }
}

public sealed class EventTrackerTests : IDisposable
{
    private readonly ServiceScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The expected text carries the types as well: an L suffix marks an integer and quotes mark
    /// text, so success=1L shows that a bool is sent as a number. Names and values are compared
    /// exactly, including the different case of 'email' for Login and 'Email' for SingUp.
    /// </summary>
    [Theory]
    [InlineData("ScreenView", "screen_view", "screen_class='main' screen_name='main'")]
    [InlineData("LevelStart", "level_start", "level_name='offline_2'")]
    [InlineData("LevelEnd won", "level_end", "level_name='offline_2' success=1L")]
    [InlineData("LevelEnd lost", "level_end", "level_name='offline_2' success=0L")]
    [InlineData("LevelOpen", "level_open", "level_number=3L")]
    [InlineData("Login", "login", "method='email'")]
    [InlineData("SingUp", "sign_up", "method='Email'")]
    [InlineData("EarnVirtualCurrency", "earn_virtual_currency", "value=40L virtual_currency_name='coin'")]
    [InlineData("SpendVirtualCurrency", "spend_virtual_currency", "value=25L virtual_currency_name='coin' item_name='start_game'")]
    [InlineData("SelectItem", "select_item", "item_id='back_3' item_name='back_3' item_list_name='backs' item_list_id='backs'")]
    [InlineData("AdRewardedComplete", "ad_impression",
        "currency='IRR' ad_platform='LocalAds' ad_source='LocalAds' ad_format='Rewarded' ad_unit_name='double_coins' value=200L")]
    [InlineData("Send", "custom_event", "")]
    public void Each_operation_sends_its_event_name_and_typed_parameters(string operation, string name, string parameters)
    {
        switch (operation)
        {
            case "ScreenView": ScreenView("main"); break;
            case "LevelStart": LevelStart("offline_2"); break;
            case "LevelEnd won": LevelEnd("offline_2", true); break;
            case "LevelEnd lost": LevelEnd("offline_2", false); break;
            case "LevelOpen": LevelOpen(3); break;
            case "Login": Login(); break;
            case "SingUp": SingUp(); break;
            case "EarnVirtualCurrency": EarnVirtualCurrency(40); break;
            case "SpendVirtualCurrency": SpendVirtualCurrency(25, "start_game"); break;
            case "SelectItem": SelectItem("backs", "back_3"); break;
            case "AdRewardedComplete": AdRewardedComplete("double_coins"); break;
            case "Send": EventTracker.Send("custom_event"); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation));
        }

        var sent = Assert.Single(_scope.Tracker.Events);
        Assert.Equal(name, sent.Name);
        Assert.Equal(parameters, TrackerDataText.Of(sent.Parameters));
    }

    [Fact]
    public void Every_tracker_gets_the_same_parameter_list_in_list_order_even_past_a_failing_one()
    {
        var second = new RecordingTracker(_scope.Order);
        // The throwing tracker sits between two recording ones that share one order list, so the
        // second "event:custom" can only appear if sending went on past the failure.
        Trackers = new List<ITracker> { _scope.Tracker, new ThrowingTracker(), second };
        var parameters = new List<TrackerData> { TrackerData.Integer("n", 1) };

        EventTracker.Send("custom", parameters);

        Assert.Equal(["event:custom", "event:custom"], _scope.Order);
        // Same instance, not an equal copy: the trackers share the caller's list, so one that
        // changed it would change it for those after it.
        Assert.Same(parameters, _scope.Tracker.Events[0].Parameters);
        Assert.Same(parameters, second.Events[0].Parameters);
        Assert.Contains(_scope.LogLines, l => l.Contains("tracker down"));
    }

    [Fact]
    public void Unset_trackers_default_to_one_analytics_tracker()
    {
        // Assigning null resets the list; the next read must supply a default instead of returning
        // null.
        Trackers = null;
        Assert.IsType<AnalyticsTracker>(Assert.Single(Trackers));
    }

    /// <summary>
    /// The columns stand in order of precedence, while the TrackerData constructor takes text,
    /// float, integer. With 7L, "seven" and 7.5 all set, only 7L is recorded; the text is reached
    /// once the integer is null, and the float once both are.
    /// </summary>
    [Theory]
    [InlineData(7L, "seven", 7.5, 7L)]
    [InlineData(7L, null, null, 7L)]
    [InlineData(null, "seven", 7.5, "seven")]
    [InlineData(null, "", null, "")]
    [InlineData(null, null, 7.5, 7.5)]
    [InlineData(null, null, null, null)]
    public void Analytics_tracker_takes_an_integer_before_text_before_a_float(long? l, string? s, double? d, object? expected)
    {
        var analytics = new RecordingAnalytics();

        new AnalyticsTracker(analytics).Send("e", [new TrackerData("p", s, d, l)]);

        var recorded = Assert.Single(analytics.Events).Parameters;
        if (expected == null)
        {
            // With no value set the parameter is dropped, but the event itself was still recorded,
            // as the Single above has shown.
            Assert.Empty(recorded);
            return;
        }
        var value = Assert.Single(recorded).Value;
        // The value is held as an object, so its runtime type is checked too: an integer must
        // arrive as a long.
        Assert.IsType(expected.GetType(), value);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Analytics_tracker_keeps_the_order_and_leaves_out_empty_entries()
    {
        var analytics = new RecordingAnalytics();

        new AnalyticsTracker(analytics).Send("e", [TrackerData.Text("a", "x"), new TrackerData("empty"), TrackerData.Float("b", 0.25), TrackerData.Integer("c", -3)]);

        // The entry with only a name disappears and the others close up in their original order,
        // each keeping its own type: text, double and long.
        Assert.Equal(
            [new AnalyticsParameter("a", "x"), new AnalyticsParameter("b", 0.25), new AnalyticsParameter("c", -3L)],
            analytics.Events[0].Parameters);
    }

    [Fact]
    public void A_failing_analytics_service_is_logged_and_the_caller_goes_on()
    {
        var failing = new RecordingAnalytics(new IOException("disk full"));
        Trackers = [new AnalyticsTracker(failing)];

        // Three routes into the failing service: an operation with parameters, the overload
        // without any, and a null list. None may throw here, and each must leave an error naming
        // its event.
        LevelEnd("offline_0", true);
        new AnalyticsTracker(failing).Send("bare");
        new AnalyticsTracker(failing).Send("broken", null!);

        Assert.Contains(_scope.LogLines, l => l.Contains("ERROR") && l.Contains("level_end") && l.Contains("disk full"));
        Assert.Contains(_scope.LogLines, l => l.Contains("ERROR") && l.Contains("bare"));
        Assert.Contains(_scope.LogLines, l => l.Contains("ERROR") && l.Contains("broken"));
    }

    [Fact]
    public void Json_lines_analytics_writes_one_typed_line_per_event_with_persian_unescaped()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, JsonLinesAnalytics.FileName);
        // The clock is passed in, so the written time is fixed and can be compared exactly.
        Trackers = [new AnalyticsTracker(new JsonLinesAnalytics(path, () => new DateTime(2025, 3, 1, 12, 30, 0, DateTimeKind.Utc)))];

        LevelEnd("آفلاین_0", true);
        EventTracker.Send("rate", [TrackerData.Float("stars", 4.5), TrackerData.Text("note", "عالی \"بود\"")]);

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // Checked on the raw line, before parsing: a JSON parser turns escape sequences back into
        // letters, so the parsed value could not show whether the file holds the Persian text
        // unescaped.
        Assert.Contains("آفلاین_0", lines[0]);
        Assert.Contains("عالی", lines[1]);

        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2025-03-01T12:30:00.0000000Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("level_end", first.RootElement.GetProperty("name").GetString());
        var p = first.RootElement.GetProperty("params");
        Assert.Equal("آفلاین_0", p.GetProperty("level_name").GetString());
        // The bool of LevelEnd must reach the file as the number 1, not as a JSON true.
        Assert.Equal(JsonValueKind.Number, p.GetProperty("success").ValueKind);
        Assert.Equal(1, p.GetProperty("success").GetInt64());

        using var second = JsonDocument.Parse(lines[1]);
        var q = second.RootElement.GetProperty("params");
        Assert.Equal(4.5, q.GetProperty("stars").GetDouble());
        // The quotes inside the note must be escaped on writing and come back intact on reading.
        Assert.Equal("عالی \"بود\"", q.GetProperty("note").GetString());
        Assert.Contains(_scope.LogLines, l => l.Contains("INFO") && l.Contains("rate"));
    }

    [Fact]
    public void A_crash_report_is_written_into_the_given_directory()
    {
        using var dir = new TempDir();
        Exception error;
        // The exception is really thrown because a stack trace is only filled in by a throw; the
        // report is later searched for this method's name.
        try { throw new InvalidOperationException("deck is empty"); }
        catch (InvalidOperationException e) { error = e; }

        var path = AnalyticsService.ReportCrash(error, dir.Path);

        Assert.NotNull(path);
        Assert.Equal(dir.Path, Path.GetDirectoryName(path));
        Assert.Matches(@"^crash-\d{8}-\d{6}-\d{3}\.txt$", Path.GetFileName(path));
        var text = File.ReadAllText(path);
        Assert.Contains("InvalidOperationException: deck is empty", text);
        Assert.Contains(nameof(A_crash_report_is_written_into_the_given_directory), text);
        // With (?m) the ^ matches at the start of each line, so the field may stand anywhere in
        // the report.
        Assert.Matches(@"(?m)^time: \d{4}-", text);
        Assert.Matches(@"(?m)^version: \S+", text);
    }

    [Fact]
    public void A_crash_report_that_cannot_be_written_returns_null_without_throwing()
    {
        using var dir = new TempDir();
        // An ordinary file takes the place of the parent directory, so the "sub" directory cannot
        // be created below it and the write has to fail.
        var file = Path.Combine(dir.Path, "not-a-dir");
        File.WriteAllText(file, "");

        Assert.Null(AnalyticsService.ReportCrash(new Exception("x"), Path.Combine(file, "sub")));
        Assert.Contains(_scope.LogLines, l => l.Contains("crash report could not be written"));
    }

    /// <summary>
    /// Both overloads throw, so the tracker fails whichever one is called.
    /// </summary>
    private sealed class ThrowingTracker : ITracker
    {
        public void Send(string name, List<TrackerData> parameters) => throw new InvalidOperationException("tracker down");
        public void Send(string name) => throw new InvalidOperationException("tracker down");
    }
}
