/*
 * Second step of the SMS login: Build lays out a hidden form step, InputNumber passes it the phone
 * number and reveals it, and Send posts number, device id and typed code. OnComplete hands the
 * reply to Session, fires OnLoginComplete and closes the login panel, while OnError turns the
 * status into a toast. The button's Interactable flag doubles as the request-in-flight marker, so
 * a failing path has to set it back to true before the player can retry.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Engine.UI;
using Tracker;
using WebRequestManager.Scripts;

namespace OnlineGame.Login.OTP;

/// <summary>SMS login, step two: the code that was sent.</summary>
public sealed class InputCode(ToastFactory toast, SignalBus signalBus, Session session, DeviceIdentifier device,
    SceneRoot sceneRoot, SoundManager sound) : Component
{
    public const string BadCode = "کد ورودی باید 4 رقم باشد";
    public const string WrongCode = "کد وارد شده اشتباه است";
    public const string NoInternet = "لطفا اینترنت خود را برسی کنید";
    public const string Saved = "اطلاعات حساب شما  ثبت شد";

    public TextField code = null!;
    public Panel panel = null!;
    public string number = "";
    public Button send = null!;
    private Text _sentTo = null!;

    /// <summary>The body of "SmsCodeApi/SmsCodeApi".</summary>
    public sealed record Login(string number, string deviceId, int code);

    public static InputCode Build(Node form, Panel loginPanel, IInstantiator instantiator)
    {
        var step = new Node("CodeStep") { Size = form.Size };
        form.AddChild(step);
        var panel = instantiator.Create<InputCode>();
        panel.panel = loginPanel;
        panel._sentTo = Templates.Label(step, "", new Vector2(0, 120), new Vector2(600, 44), Theme.SmallSize, color: Theme.TextDim);
        panel.code = FormTemplates.Input(step, "Code", "کد ۴ رقمی", new Vector2(0, 50), width: 260, maxLength: AccountRules.CodeLength,
            digits: true, align: TextAlign.Center);
        panel.send = Templates.Button(step, "ورود", new Vector2(0, -50), new Vector2(240, 66), Theme.Green, Theme.GreenDark,
            panel.Click, name: "SendCode");
        FormTemplates.Chain(panel.Send, panel.code);
        step.AddComponent(panel);
        // Starts hidden, because the number step comes first; InputNumber activates this node once
        // it has a number to show.
        step.SetActive(false);
        return panel;
    }

    /// <summary>The phone number the code was sent to.</summary>
    public void SetNumber(string phone)
    {
        number = phone;
        _sentTo.Value = "کد پیامک‌شده به " + phone + " را وارد کنید";
    }

    private void Click()
    {
        sound.ButtonClick();
        Send();
    }

    /// <summary>Checks the code and logs in with it.</summary>
    public void Send()
    {
        // Send is also handed to the field chain, so it can run without a click on the button;
        // this check stops a second request while one is pending.
        if (!send.Interactable) return;
        var typed = AccountRules.Digits(code.Value);
        // Letting through nothing but ASCII digits of the exact length keeps int.Parse below from
        // throwing; "123" ends in the toast.
        if (typed.Length != AccountRules.CodeLength || !typed.All(char.IsAsciiDigit))
        {
            toast.Create(BadCode, sceneRoot.Node);
            return;
        }
        // The code travels as a number, so "0042" is sent as 42.
        var body = JsonSerializer.Serialize(new Login(number, device.Id, int.Parse(typed, CultureInfo.InvariantCulture)), AccountJson.Options);
        send.Interactable = false;
        // With the session, a guest that has no account for this number yet becomes it.
        Http.Post(HttpServerConfig.GetUrl("SmsCodeApi/SmsCodeApi"), body, OnComplete, OnError, session.Headers);
    }

    private void OnComplete(HttpResponse response)
    {
        // The session takes the reply before the destroyed check, so a login that finishes after
        // the panel was removed is still stored; the toast, signal and closing are skipped.
        var ok = session.TryAccept(response, out var id);
        if (IsDestroyed) return;
        if (!ok)
        {
            send.Interactable = true;
            toast.Create(NoInternet, sceneRoot.Node);
            return;
        }
        var guests = sceneRoot.Node.GetComponentInChildren<GuestsCreator>();
        toast.Create(Saved, guests?.Node.Parent ?? sceneRoot.Node);
        signalBus.Fire(new OnlineMenuEvents.OnLoginComplete(id));
        EventTracker.Login();
        // Panel already closes itself on the signal fired above; its _closing flag turns this
        // second call into a no-op.
        panel.Close();
    }

    private void OnError(string text, int errorCode)
    {
        if (IsDestroyed) return;
        send.Interactable = true;
        toast.Create(errorCode == 404 ? WrongCode : NoInternet, sceneRoot.Node);
    }
}
