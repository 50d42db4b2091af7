/*
 * The sign-up form: Build creates the fields and the button, Send validates through Problem and
 * posts e-mail, name and password along with the device id. On success OnComplete lets Session
 * store the new id and token, then fires OnLoginComplete; the surrounding Panel listens for that
 * signal and closes, so nothing here closes it. Messages are toasts on canvas, the root of the
 * modal. A disabled send button means a request is pending.
 */
using System.Numerics;
using System.Text.Json;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Engine.UI;
using Tracker;
using WebRequestManager.Scripts;

namespace OnlineGame.Login;

/// <summary>Signing up: attaching the device's account to an e-mail address, a name and a password.</summary>
public sealed class SingInPanel(ToastFactory factory, SignalBus signalBus, Session session, DeviceIdentifier device, SoundManager sound) : Component
{
    public const string NameEmpty = "نام کاربری نمی تواند خالی باشد";
    public const string PasswordsDiffer = "رمز عبور و تکرار آن برابر نیستند";
    public const string EmailInvalid = "لطفا ایمیل رو به صورت درست وارد کنید";
    public const string EmailTaken = "ایمیل شما تکراری است.";
    public const string NoInternet = "اینترنت خود را برسی کنید";

    public TextField email = null!;
    public TextField username = null!;
    public TextField password = null!;
    public TextField rePassword = null!;
    /// <summary>
    /// The modal's root node, used as the parent of the toasts; not the form this component sits
    /// on.
    /// </summary>
    public Node canvas = null!;
    public Button send = null!;

    /// <summary>The body of "SingIn".</summary>
    public sealed record SendModel(string Email, string Username, string Password);

    public static SingInPanel Build(Node form, Node canvas, IInstantiator instantiator)
    {
        var panel = instantiator.Create<SingInPanel>();
        panel.canvas = canvas;
        panel.email = FormTemplates.Input(form, "Email", "ایمیل", new Vector2(0, 130), maxLength: AccountRules.MaxEmailLength, align: TextAlign.Left);
        panel.username = FormTemplates.Input(form, "Username", "نام کاربری", new Vector2(0, 63), maxLength: 64);
        panel.password = FormTemplates.Input(form, "Password", "رمز عبور", new Vector2(0, -4), maxLength: AccountRules.MaxPasswordLength,
            masked: true, align: TextAlign.Left);
        panel.rePassword = FormTemplates.Input(form, "RePassword", "تکرار رمز عبور", new Vector2(0, -71),
            maxLength: AccountRules.MaxPasswordLength, masked: true, align: TextAlign.Left);
        panel.send = Templates.Button(form, "ثبت‌نام", new Vector2(0, -150), new Vector2(240, 62), Theme.Green, Theme.GreenDark,
            panel.Click, name: "Send");
        // Passing Send rather than Click means that submitting from the fields plays no button
        // sound.
        FormTemplates.Chain(panel.Send, panel.email, panel.username, panel.password, panel.rePassword);
        form.AddComponent(panel);
        return panel;
    }

    private void Click()
    {
        sound.ButtonClick();
        Send();
    }

    /// <summary>The first thing in the form the server would refuse, or null.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(password.Value)) return LoginPanel.PasswordEmpty;
        if (string.IsNullOrWhiteSpace(email.Value)) return LoginPanel.EmailEmpty;
        if (string.IsNullOrWhiteSpace(username.Value)) return NameEmpty;
        // The repeated password is compared here alone; SendModel does not carry it to the server.
        if (password.Value != rePassword.Value) return PasswordsDiffer;
        if (!EmailValidator.IsValidEmail(email.Value)) return EmailInvalid;
        // The name rules are consulted only when the password has no problem, as ?? stops at the
        // first message that is not null.
        return AccountRules.PasswordProblem(password.Value) ?? AccountRules.NameProblem(username.Value);
    }

    /// <summary>Checks the form and signs up.</summary>
    public void Send()
    {
        // Guards against a second submission from the field chain, which does not go through the
        // button.
        if (!send.Interactable) return;
        if (Problem() is { } problem)
        {
            factory.Create(problem, canvas);
            return;
        }
        // The values are sent as typed, without trimming.
        var body = JsonSerializer.Serialize(new SendModel(email.Value, username.Value, password.Value), AccountJson.Options);
        send.Interactable = false;
        // With the session, the server turns this guest into the registered account (its cups kept).
        Http.Post(HttpServerConfig.GetUrl("SingIn?deviceId=" + device.Id), body, OnComplete, OnError, session.Headers);
    }

    private void OnComplete(HttpResponse response)
    {
        // Accepting comes before the destroyed check, so an account created while the player was
        // closing the panel is still remembered. In that case no signal is fired.
        var ok = session.TryAccept(response, out var id);
        if (IsDestroyed) return;
        send.Interactable = true;
        // A reply that arrived but holds no positive decimal id is shown with the same message as
        // a failed connection, and the session stays as it was.
        if (!ok)
        {
            factory.Create(NoInternet, canvas);
            return;
        }
        EventTracker.SingUp();
        signalBus.Fire(new OnlineMenuEvents.OnLoginComplete(id));
    }

    private void OnError(string text, int code)
    {
        if (IsDestroyed) return;
        send.Interactable = true;
        // Status 422 is read as an address already in use; any other failure gets the connection
        // message.
        factory.Create(code == 422 ? EmailTaken : NoInternet, canvas);
    }
}
