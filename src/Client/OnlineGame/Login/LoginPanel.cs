/*
 * Turns an e-mail and password form into one login request at a time. The button and the Enter key
 * both end in Send, which checks the fields, disables the button and posts; OnComplete or OnError
 * enables it again. A reply the session accepts is announced with OnLoginComplete, which the
 * menu's Checker answers by asking whether the account is still a guest.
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

/// <summary>Logging in with e-mail and password.</summary>
public sealed class LoginPanel(ToastFactory toast, SignalBus signalBus, Session session, SoundManager sound) : Component
{
    public const string PasswordEmpty = "رمز عبور نمی تواند خالی باشد";
    public const string EmailEmpty = "ایمیل نمی تواند خالی باشد";
    public const string WrongLogin = "نام کاربری یا رمز عبور اشتباه است";
    public const string NoInternet = "لطفا اینترنت خود را برسی کنید";

    public Node canvas = null!;
    public TextField email = null!;
    public TextField password = null!;
    public Button send = null!;

    /// <summary>The body of "login".</summary>
    public sealed record SendModel(string email, string password);

    public static LoginPanel Build(Node form, Node canvas, IInstantiator instantiator)
    {
        var panel = instantiator.Create<LoginPanel>();
        panel.canvas = canvas;
        panel.email = FormTemplates.Input(form, "Email", "ایمیل", new Vector2(0, 95), maxLength: AccountRules.MaxEmailLength, align: TextAlign.Left);
        panel.password = FormTemplates.Input(form, "Password", "رمز عبور", new Vector2(0, 20), maxLength: AccountRules.MaxPasswordLength,
            masked: true, align: TextAlign.Left);
        panel.send = Templates.Button(form, "ورود", new Vector2(0, -80), new Vector2(240, 66), Theme.Green, Theme.GreenDark,
            panel.Click, name: "Send");
        // Enter calls Send directly rather than Click, so it plays no button sound.
        FormTemplates.Chain(panel.Send, panel.email, panel.password);
        form.AddComponent(panel);
        return panel;
    }

    private void Click()
    {
        sound.ButtonClick();
        Send();
    }

    /// <summary>Checks the form and logs in.</summary>
    public void Send()
    {
        // Enter does not pass through the button, so its disabled state is tested here too; this
        // keeps a second request from starting while one is under way.
        if (!send.Interactable) return;
        // The password is looked at first, so a wholly blank form shows only the password message.
        if (string.IsNullOrWhiteSpace(password.Value)) { Toast(PasswordEmpty); return; }
        if (string.IsNullOrWhiteSpace(email.Value)) { Toast(EmailEmpty); return; }
        var body = JsonSerializer.Serialize(new SendModel(email.Value, password.Value), AccountJson.Options);
        send.Interactable = false;
        Http.Post(HttpServerConfig.GetUrl("login"), body, OnComplete, OnError);
    }

    private void OnComplete(HttpResponse response)
    {
        // Comes before the destroyed check so that the account is kept even if the panel closed
        // during the wait; only the signal and the form's own updates are then skipped.
        var ok = session.TryAccept(response, out var id);
        if (IsDestroyed) return;
        send.Interactable = true;
        if (!ok)
        {
            Toast(NoInternet);
            return;
        }
        signalBus.Fire(new OnlineMenuEvents.OnLoginComplete(id));
        EventTracker.Login();
    }

    private void OnError(string text, int code)
    {
        if (IsDestroyed) return;
        send.Interactable = true;
        // Only 404 is shown as a wrong e-mail or password; other codes, 500 for example, give the
        // connection message.
        Toast(code == 404 ? WrongLogin : NoInternet);
    }

    private void Toast(string message) => toast.Create(message, canvas);
}
