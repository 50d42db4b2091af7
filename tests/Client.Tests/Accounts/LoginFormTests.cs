/*
 * Drives the login panel's three forms (email, sign-up and SMS) by taps and typed text against a
 * real server. Guest gives a game that already has a guest account, so Logins starts with one
 * entry and a successful form adds the second. ShowTab and SignUp only perform the input; the
 * caller must then tick until a login or a toast arrives. Toasts accumulate over a bed's life,
 * which is why later checks use their position in the list.
 */
using Engine.Nodes;
using Engine.Services;
using OnlineGame.Login;
using OnlineGame.Login.OTP;

namespace Client.Tests.Accounts;

public sealed class LoginFormTests : IAsyncLifetime
{
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Waits for the guest and for the requests after it, so a later Settle or toast belongs to the
    /// form under test.
    /// </summary>
    private AccountsBed Guest()
    {
        var bed = new AccountsBed(_server.BaseUrl);
        bed.Load();
        bed.RunUntil(() => bed.Logins.Count > 0, "the guest account");
        bed.Settle();
        return bed;
    }

    /// <summary>
    /// Tab 0 is the email login, 1 the sign-up and 2 the SMS form.
    /// </summary>
    private static void ShowTab(AccountsBed bed, Node panel, int tab)
    {
        bed.Harness.Tap(panel.Find("Tab" + tab)!);
        bed.Harness.Advance(0.1);
    }

    /// <summary>
    /// Fills all four fields and taps Send without waiting for the answer.
    /// </summary>
    private static void SignUp(AccountsBed bed, Node panel, string email, string name, string password, string again)
    {
        ShowTab(bed, panel, 1);
        var form = panel.Find("SignUpForm")!;
        bed.Type(bed.Field(form, "Email"), email);
        bed.Type(bed.Field(form, "Username"), name);
        bed.Type(bed.Field(form, "Password"), password);
        bed.Type(bed.Field(form, "RePassword"), again);
        bed.Harness.Tap(form.Find("Send")!);
    }

    /// <summary>
    /// The columns are email, name, password, repeated password and the expected toast. From the
    /// second row on, a row passes the checks before its own: all blank stops at the password, and
    /// "abcdeF" differs from "abcdef" only in case. The name of 33 letters is one over the 32
    /// allowed.
    /// </summary>
    public static TheoryData<string, string, string, string, string> SignUpChecks => new()
    {
        // The checks run in this order and stop at the first failure.
        { "", "", "", "", "رمز عبور نمی تواند خالی باشد" },
        { " ", "", "abcdef", "abcdef", "ایمیل نمی تواند خالی باشد" },
        { "a@b.ir", "  ", "abcdef", "abcdef", "نام کاربری نمی تواند خالی باشد" },
        { "a@b.ir", "علی", "abcdef", "abcdeF", "رمز عبور و تکرار آن برابر نیستند" },
        { "a@b.ir.", "علی", "abcdef", "abcdef", "لطفا ایمیل رو به صورت درست وارد کنید" },
        { "Ali <a@b.ir>", "علی", "abcdef", "abcdef", "لطفا ایمیل رو به صورت درست وارد کنید" },
        // What our server would refuse is told before sending.
        { "a@b.ir", "علی", "abc", "abc", AccountRules.PasswordTooShort },
        { "a@b.ir", new string('ن', 33), "abcdef", "abcdef", AccountRules.NameTooLong },
        { "a@b.ir", "علی  رضا", "abcdef", "abcdef", AccountRules.NameSpaces },
    };

    [Theory]
    [MemberData(nameof(SignUpChecks))]
    public void Sign_up_checks_the_form_in_order_and_sends_nothing_it_would_refuse(string email, string name, string password,
        string again, string toast)
    {
        using var bed = Guest();
        var id = PlayerPrefs.GetInt("id");
        var panel = bed.OpenLoginPanel();

        SignUp(bed, panel, email, name, password, again);
        bed.Harness.Advance(0.2);
        // A request sent by mistake would finish here, so its login or toast would be seen by the
        // checks below.
        bed.Settle();

        Assert.Equal([toast], bed.Toasts());
        // The only login is still that of the guest.
        Assert.Single(bed.Logins);
        Assert.Equal(id, PlayerPrefs.GetInt("id"));
    }

    [Fact]
    public void Sign_up_by_typing_keeps_the_account_and_shows_the_new_name_then_a_second_sign_up_with_that_address_is_refused()
    {
        // Declared outside both blocks, because the second device must be compared with the first
        // one's account.
        int id;
        using (var bed = Guest())
        {
            // Taken before signing up, to show that registration replaces the token although the
            // id stays.
            var guestToken = bed.Session.Token;
            var panel = bed.OpenLoginPanel();
            // The spaces around the address are trimmed: the second device later logs in without
            // them.
            SignUp(bed, panel, "  reza@example.ir ", "رضا Rezaei", "secret-1", "secret-1");
            bed.RunUntil(() => bed.Logins.Count == 2, "the sign-up");
            bed.Settle();
            // Gives the panel time to close before the check that it is gone.
            bed.Harness.Advance(1.5);

            // The guest account itself became the registered one.
            id = bed.Logins[1];
            Assert.Equal(bed.Logins[0], id);
            Assert.Equal(id, PlayerPrefs.GetInt("id"));
            Assert.NotNull(bed.Session.Token);
            Assert.NotEqual(guestToken, bed.Session.Token);
            Assert.Null(bed.TryFind("LoginPanel"));
            // The profile was fetched with the new session and shows the name; the login button is gone.
            Assert.Equal("رضا Rezaei", bed.Component<Text>("Name").Value);
            Assert.Equal("رضا Rezaei", PlayerPrefs.GetString("username"));
            Assert.False(bed.Find("LoginButton").ActiveSelf);
            Assert.True(bed.Find("Registered").ActiveSelf);
        }

        // Another device signing up with the same address: 422.
        using (var other = Guest())
        {
            // Same server but a new data folder, so this device begins with a guest of its own.
            Assert.NotEqual(id, other.Logins[0]);
            var panel = other.OpenLoginPanel();
            SignUp(other, panel, "reza@example.ir", "دیگری", "secret-2", "secret-2");
            other.RunUntil(() => other.Toasts().Count > 0, "the refusal");

            Assert.Equal(["ایمیل شما تکراری است."], other.Toasts());
            Assert.NotNull(other.TryFind("LoginPanel"));

            // Logging in with the first account's address takes that account over on this device.
            ShowTab(other, panel, 0);
            var form = panel.Find("EmailForm")!;
            other.Type(other.Field(form, "Email"), "reza@example.ir");
            other.Type(other.Field(form, "Password"), "wrong-password");
            other.Harness.Tap(form.Find("Send")!);
            // The refused sign-up left the first toast, so the second one is this answer.
            other.RunUntil(() => other.Toasts().Count > 1, "the wrong password");
            Assert.Equal("نام کاربری یا رمز عبور اشتباه است", other.Toasts()[1]);

            // Only the password is typed again, as the form keeps the address; Type clears the
            // field first.
            other.Type(other.Field(form, "Password"), "secret-1");
            // Enter in the password field sends the form just as the button does.
            other.Runtime().TextInput.Press(Engine.UI.Key.Enter, Engine.UI.KeyModifiers.None);
            other.RunUntil(() => other.Logins.Count == 2, "the login");
            Assert.Equal(id, other.Logins[1]);
            Assert.Equal(id, PlayerPrefs.GetInt("id"));
        }
    }

    [Fact]
    public void Login_with_both_fields_empty_shows_only_the_password_toast()
    {
        using var bed = Guest();
        var panel = bed.OpenLoginPanel();
        // No tab is chosen first: the email form is the one shown when the panel opens.
        bed.Harness.Tap(panel.Find("EmailForm")!.Find("Send")!);
        bed.Harness.Advance(0.1);

        // The password is checked first and the check stops there, so the empty email adds no
        // toast.
        Assert.Equal(["رمز عبور نمی تواند خالی باشد"], bed.Toasts());
    }

    [Fact]
    public void Sms_login_with_persian_digits_reads_the_code_the_server_sent()
    {
        using var bed = Guest();
        var panel = bed.OpenLoginPanel();
        ShowTab(bed, panel, 2);
        var sms = panel.Find("SmsForm")!;

        // Ten digits, then a number that does not start with 09: told at once, nothing sent.
        bed.Type(bed.Field(sms, "Number"), "۰۹۱۲۳۴۵۶۷۸");
        bed.Harness.Tap(sms.Find("SendNumber")!);
        bed.Type(bed.Field(sms, "Number"), "۱۹۱۲۳۴۵۶۷۸۹");
        bed.Harness.Tap(sms.Find("SendNumber")!);
        bed.Harness.Advance(0.1);
        Assert.Equal(["شماره نا معتبر است", AccountRules.PhoneShape], bed.Toasts());
        // Shown under the form, yet at the bottom centre of the screen.
        var shown = new List<Toast>();
        sms.GetComponentsInChildren(shown);
        // Allows half a unit around x = 640.
        Assert.All(shown, t => Assert.Equal(640f, t.Node.WorldPosition.X, 0.5f));
        // Needed beside Assert.All, which passes on an empty list.
        Assert.NotEmpty(shown);
        Assert.Empty(_server.Codes.Sent);

        // Mixes Persian and Arabic digits; both kinds must reach the server as ASCII, or the
        // lookup of 09123456789 below throws.
        bed.Type(bed.Field(sms, "Number"), "۰۹۱۲٣٤٥۶۷۸۹");
        bed.Harness.Tap(sms.Find("SendNumber")!);
        bed.RunUntil(() => sms.Find("CodeStep")!.ActiveSelf, "the code form");
        var code = _server.Codes.Sent["09123456789"];

        // Three digits are refused before sending; a wrong code by the server.
        bed.Type(bed.Field(sms, "Code"), "۱۲۳");
        bed.Harness.Tap(sms.Find("SendCode")!);
        // The real code is unknown beforehand, so a different one is picked: 1111 if it happens to
        // be 0000, otherwise 0000.
        var wrong = code == "0000" ? "1111" : "0000";
        bed.Type(bed.Field(sms, "Code"), wrong);
        bed.Harness.Tap(sms.Find("SendCode")!);
        // Two toasts came from the number step, so the short code makes the third and the wrong
        // code the fourth.
        bed.RunUntil(() => bed.Toasts().Count >= 4, "the wrong code");
        Assert.Equal(["کد ورودی باید 4 رقم باشد", "کد وارد شده اشتباه است"], bed.Toasts().Skip(2).Take(2));

        // Writes the code in Persian digits by shifting each from '0' to '۰', so '7' becomes '۷'.
        bed.Type(bed.Field(sms, "Code"), new string(code.Select(c => (char)('۰' + (c - '0'))).ToArray()));
        bed.Harness.Tap(sms.Find("SendCode")!);
        bed.RunUntil(() => bed.Logins.Count == 2, "the SMS login");

        Assert.Contains("اطلاعات حساب شما  ثبت شد", bed.Toasts());
        // A number seen for the first time takes over this device's guest account.
        Assert.Equal(bed.Logins[0], bed.Logins[1]);
        Assert.Equal(bed.Logins[1], PlayerPrefs.GetInt("id"));
        bed.Harness.Advance(1.5);
        Assert.Null(bed.TryFind("LoginPanel"));
    }

    [Fact]
    public void A_second_code_request_answered_400_still_opens_the_code_form()
    {
        using var bed = Guest();
        for (var round = 0; round < 2; round++)
        {
            // In the second round the panel is still open from the first and is used again.
            var panel = bed.TryFind("LoginPanel") ?? bed.OpenLoginPanel();
            ShowTab(bed, panel, 2);
            var sms = panel.Find("SmsForm")!;
            // Leads from the code step back to the number step, from where the same number is sent
            // again.
            if (round > 0) bed.Harness.Tap(sms.Find("ChangeNumber")!);
            Assert.True(sms.Find("NumberStep")!.ActiveSelf);
            bed.Type(bed.Field(sms, "Number"), "09350000000");
            bed.Harness.Tap(sms.Find("SendNumber")!);
            bed.RunUntil(() => sms.Find("CodeStep")!.ActiveSelf, "the code form, round " + round);
        }
        // The refusal of the second request must stay silent, since the player can still enter the
        // code already sent.
        Assert.Empty(bed.Toasts());
    }

    [Theory]
    [InlineData("not-the-token")]
    [InlineData(null)]
    public void A_request_with_a_wrong_or_missing_token_is_refused_and_says_so(string? token)
    {
        int id;
        // This game is closed before the next begins; only the id is carried over, while the
        // account lives on in the server.
        using (var bed = Guest()) id = bed.Logins[0];
        // The next run finds the id with a wrong token, or none.
        using var again = new AccountsBed(_server.BaseUrl);
        // Stored before Load, so the scene starts with this id instead of creating a new guest.
        again.Session.Store(id, token);
        again.Load();
        // The stored id is announced without a request, so the refusal first shows when the
        // profile is fetched.
        again.RunUntil(() => again.Toasts().Count > 0, "the refused profile");

        Assert.Equal(["مشکل در دریافت اطلاعات"], again.Toasts());
        Assert.Equal("", again.Component<Text>("Name").Value);
        // The way back is to log in again: the login button shows.
        again.RunUntil(() => again.Find("LoginButton").ActiveSelf, "the login button");
    }
}

/// <summary>
/// Shortens the way to the runtime for tests that send pointer or keyboard input directly.
/// </summary>
internal static class BedExtensions
{
    public static Engine.Runtime Runtime(this AccountsBed bed) => bed.Harness.Runtime;
}
