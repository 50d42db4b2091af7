/*
 * Drives the account card and its panels in a headless game against a loopback server, covering
 * renames, the two free changes and the video after them, cleaning of pasted names and the health
 * refill. Guest brings a bed to the point where the guest account exists, and Rename then works
 * the panel as a player would. Requests finish only while frames run, so the tests wait on
 * recorded events such as NameChanges before they assert. Results are compared on several sides:
 * the card's text, the stored ChangeNameCount and the server's own account record.
 */
using Ad;
using Engine.Nodes;
using Engine.Services;
using Microsoft.Extensions.DependencyInjection;
using OnlineGame;

namespace Client.Tests.Accounts;

public sealed class ProfileTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body. xUnit builds a new instance
    /// for each test, so no accounts carry over from one test to the next.
    /// </summary>
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Returns only after a login is recorded, which is what lets the tests read Logins[0] without
    /// a check. The caller owns the bed and disposes it.
    /// </summary>
    private AccountsBed Guest(AdSettings? ads = null)
    {
        var bed = new AccountsBed(_server.BaseUrl, ads: ads);
        bed.Load();
        bed.RunUntil(() => bed.Logins.Count > 0, "the guest account");
        bed.Settle();
        bed.Harness.Advance(0.1);
        return bed;
    }

    private static string Label(AccountsBed bed) => bed.Find("Confirm").Find("Label")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Asks the server's account store directly instead of the client, so a name shown on the card
    /// but never saved would be noticed.
    /// </summary>
    private async Task<string> ServerName(int id) => (await _server.Host.Accounts.ProfileAsync(id))!.Name;

    /// <summary>
    /// Ends with the tap on Confirm and does not wait for the answer; a caller that needs the
    /// result has to run frames until it arrives.
    /// </summary>
    private static void Rename(AccountsBed bed, string name)
    {
        bed.Harness.Tap(bed.Find("ChangeNameButton"));
        bed.Type(bed.Field(bed.Find("ChangeName"), "NewName"), name);
        bed.Harness.Tap(bed.Find("Confirm"));
    }

    [Fact]
    public void Every_name_fits_the_card_shrunk_no_further_than_the_floor_and_cut_at_the_end_it_reads_to()
    {
        using var bed = Guest();
        // Measures with real fonts. It is installed before any long name arrives, so that the
        // fitting and the checks use the same widths.
        var measurer = new Engine.MonoGame.RasterizerTextMeasurer(Task.FromResult<Engine.MonoGame.Text.TextRasterizer?>(Table.TableLayoutTests.Fonts.Value));
        bed.Harness.Runtime.TextInput.Measurer = measurer;
        var text = bed.Component<Text>("Name");
        var fit = bed.Harness.SceneServices.GetRequiredService<GetCupAndHealth.CupAndHealthData>().nameFit;
        Assert.Same(text, fit.Text);
        var normal = fit.NormalSize;
        // The longest name the server keeps (32 units), changed through the panel.
        var longest = Table.TableLayoutTests.PlateNames[2][..32];
        // Guards the premise: if this name fitted at the normal size, the checks below would pass
        // without any shrinking or cutting.
        Assert.True(Engine.UI.TextFit.Width(measurer, longest, normal, bold: true) > text.Node.RectSize.X);
        Rename(bed, longest);
        bed.RunUntil(() => bed.NameChanges.Count == 1, "the change");
        bed.Harness.Advance(0.1);
        // Collected rather than asserted one by one, so that a single run reports each name that
        // fails.
        var faults = new List<string>();
        Check(longest);
        // The others as the panel announces them.
        var signals = bed.Harness.SceneServices.GetRequiredService<Engine.Scenes.SignalBus>();
        foreach (var name in Table.TableLayoutTests.PlateNames)
        {
            // Fired straight on the bus, so the name reaches the card without passing the panel's
            // 32-character check.
            signals.Fire(new OnlineMenuEvents.NameChange(name));
            bed.Harness.Runtime.Tick(1f / 60f);
            Check(name);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The guest's name still fits whole at the normal size.
        signals.Fire(new OnlineMenuEvents.NameChange("مهمان 48660"));
        // Value and size are compared together: a shrunk name or a cut one would both fail.
        Assert.Equal(("مهمان 48660", normal), (text.Value, text.FontSize));
        Assert.Empty(bed.Harness.Errors);

        // The fit must keep the full name even when the text draws a shortened one, so the two are
        // checked separately.
        void Check(string name)
        {
            var where = $"'{name}' drawn as '{text.Value}' at {text.FontSize}";
            if (fit.Value != name) faults.Add($"{where}: the card holds '{fit.Value}'");
            Table.TableLayoutTests.CheckFit(where, name, text, normal, measurer, faults);
        }
    }

    [Fact]
    public async Task Two_name_changes_are_free_the_third_waits_for_a_watched_video()
    {
        using var bed = Guest();
        var id = bed.Logins[0];
        bed.Harness.Tap(bed.Find("ChangeNameButton"));
        // The label counts down from two with ChangeNameCount: 0 shows 2 free, 1 shows 1 free, and
        // at 2 the number goes and the ad icon appears.
        Assert.Equal("انجام(2 بار رایگان)", Label(bed));
        Assert.False(bed.Find("AdIcon").ActiveSelf);
        bed.Harness.Tap(bed.Find("CloseName"));

        // Escape closes the open panel, and only while it is open.
        var back = bed.Harness.App.Back;
        // Taken as a baseline, since only the difference matters: opening the panel adds one back
        // step and closing it takes that step away.
        var steps = back.Count;
        bed.Harness.Tap(bed.Find("ChangeNameButton"));
        Assert.Equal(steps + 1, back.Count);
        bed.Runtime().RequestBack();
        Assert.False(bed.Find("ChangeName").ActiveSelf);
        bed.Harness.Advance(0.1);
        Assert.Equal(steps, back.Count);

        Rename(bed, "سارا");
        bed.RunUntil(() => bed.NameChanges.Count == 1, "the first change");
        Assert.Equal("سارا", await ServerName(id));
        Assert.Equal("سارا", bed.Component<Text>("Name").Value);
        Assert.False(bed.Find("ChangeName").ActiveSelf);
        Assert.Contains("نام شما تغییر یافت", bed.Toasts());
        Assert.Equal("انجام(1 بار رایگان)", Label(bed));

        Rename(bed, "Sara ۲");
        bed.RunUntil(() => bed.NameChanges.Count == 2, "the second change");
        Assert.Equal("انجام", Label(bed));
        Assert.True(bed.Find("AdIcon").ActiveSelf);

        // The third: the count is raised at once, the request waits for the video's reward.
        Rename(bed, "سارا سوم");
        Assert.Equal(3, PlayerPrefs.GetInt("ChangeNameCount"));
        // With the harness's default ads (0.5 s to load, 5 s of video) 2 s falls inside the video,
        // so the old name must still stand; the 5 s below pass its end.
        bed.Harness.Advance(2);
        bed.Settle();
        Assert.Equal("Sara ۲", await ServerName(id));
        bed.Harness.Advance(5);
        bed.RunUntil(() => bed.NameChanges.Count == 3, "the change after the video");
        Assert.Equal("سارا سوم", await ServerName(id));
    }

    [Fact]
    public async Task A_failed_video_or_request_still_spends_a_change_and_a_name_the_server_refuses_spends_none()
    {
        // Only the loading of the video is made to fail, which plays no part until both free
        // changes are gone.
        using var bed = Guest(new AdSettings { AppKey = new string('a', 70), ZoneId = "0123456789abcdef01234567", FailLoad = true });
        var id = bed.Logins[0];
        var before = await ServerName(id);

        // Told before sending, and no change spent.
        Rename(bed, "   ");
        Rename(bed, new string('ن', 40));
        Assert.Equal(0, PlayerPrefs.GetInt("ChangeNameCount"));

        // The request fails: the message, the panel stays, the change is spent.
        bed.Address.Set(WebRequestManager.LoopbackServer.ClosedUrl(""));
        Rename(bed, "علی");
        // A failed request adds nothing to NameChanges, so the toast is the event to wait for.
        bed.RunUntil(() => bed.Toasts().Contains("مشکل در ارسال اطلاعات."), "the failure");
        Assert.True(bed.Find("ChangeName").ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("ChangeNameCount"));

        bed.Address.Set(_server.BaseUrl);
        // Sets both free changes as spent. With the address working again, the video is the only
        // thing left that can stop this rename.
        PlayerPrefs.SetInt("ChangeNameCount", 2);
        bed.Harness.Tap(bed.Find("CloseName"));
        Rename(bed, "علی");
        bed.Harness.Advance(3);
        bed.Settle();
        Assert.Equal(3, PlayerPrefs.GetInt("ChangeNameCount"));
        Assert.Equal(before, await ServerName(id));
        Assert.Empty(bed.NameChanges);
        // The exact list also shows that the rename stopped by the failed video added no toast of
        // its own.
        Assert.Equal(["نام نمی تواند خالی باشد", "نام کاربری باید حداکثر ۳۲ نویسه باشد", "مشکل در ارسال اطلاعات."],
            bed.Toasts());
    }

    [Fact]
    public async Task A_pasted_name_loses_its_control_and_bidi_characters_and_a_long_paste_is_cut_at_the_field()
    {
        using var bed = Guest();
        var id = bed.Logins[0];
        bed.Harness.Tap(bed.Find("ChangeNameButton"));
        var field = bed.Field(bed.Find("ChangeName"), "NewName");
        bed.Runtime().TextInput.Clipboard.SetText("\u202Eعلی\u0007 😀\r\n");
        bed.Runtime().TextInput.Press(Engine.UI.Key.V, Engine.UI.KeyModifiers.Control);
        // The direction override and the bell are dropped and the line break ends up as one space.
        // That space is still in the field but gone from the name the server holds.
        Assert.Equal("علی 😀 ", field.Value);
        bed.Harness.Tap(bed.Find("Confirm"));
        bed.RunUntil(() => bed.NameChanges.Count == 1, "the change");
        Assert.Equal("علی 😀", await ServerName(id));

        bed.Harness.Tap(bed.Find("ChangeNameButton"));
        bed.Runtime().TextInput.Clipboard.SetText(new string('س', 5000));
        bed.Type(field, "");
        bed.Runtime().TextInput.Press(Engine.UI.Key.V, Engine.UI.KeyModifiers.Control);
        // The field's limit is higher than the 32 characters a name may have, so the cut paste is
        // still refused on Confirm and the count stays at 1.
        Assert.Equal(field.MaxLength, field.Value.Length);
        bed.Harness.Tap(bed.Find("Confirm"));
        bed.Harness.Advance(0.1);
        Assert.Equal("نام کاربری باید حداکثر ۳۲ نویسه باشد", bed.Toasts()[^1]);
        Assert.Equal(1, PlayerPrefs.GetInt("ChangeNameCount"));
    }

    [Fact]
    public async Task A_watched_video_refills_health_to_five_on_the_server_and_the_card()
    {
        using var bed = Guest();
        var id = bed.Logins[0];
        var gate = bed.Harness.SceneServices.GetRequiredService<IHealthGate>();
        Assert.True(gate.HasProfile);
        Assert.Equal(5, gate.Health);
        // Health is spent on both sides, five times from 5 to 0. Otherwise the server's record
        // would already read 5 and the last assertion would prove nothing.
        for (var i = 0; i < 5; i++)
        {
            gate.Spend();
            _server.Host.Accounts.TrySpendHealth(id);
        }
        Assert.Equal("0", bed.Component<Text>("Health").Value);

        gate.OpenRefill(bed.Harness.Root);
        bed.Harness.Advance(1.2);
        bed.Harness.Tap(bed.Find("WatchAd"));
        // The button is locked by the first tap, so a second tap cannot ask for another video.
        Assert.False(bed.Find("WatchAd").GetComponent<Button>()!.Interactable);
        bed.Harness.Advance(6);
        bed.RunUntil(() => bed.TryFind("HealthWithAd") == null, "the panel to close after the refill");

        Assert.Equal("5", bed.Component<Text>("Health").Value);
        Assert.Equal(5, gate.Health);
        Assert.Equal(5, (await _server.Host.Accounts.ProfileAsync(id))!.Health);
    }
}
