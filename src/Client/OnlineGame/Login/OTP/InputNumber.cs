/*
 * First step of the SMS login: Send checks the typed phone number, asks the server for a code and,
 * on success, swaps this step for the code step. Both steps are children of the same form node,
 * and the swap is done by toggling their active flags. Disabling the button marks a request in
 * flight, and both outcomes, Sent and Failed, enable it again.
 */
using System.Numerics;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Engine.UI;
using WebRequestManager.Scripts;

namespace OnlineGame.Login.OTP;

/// <summary>SMS login, step one: the phone number the code goes to.</summary>
public sealed class InputNumber(ToastFactory toast, SoundManager sound) : Component
{
    public const string BadNumber = "شماره نا معتبر است";
    public const string NoInternet = "لطفا اینترنت خود را برسی کنید";

    public TextField number = null!;
    /// <summary>
    /// The code step, which has to be built before this one; Sent gives it the number and shows it.
    /// </summary>
    public InputCode inputNumber = null!;
    public Button send = null!;

    public static InputNumber Build(Node form, InputCode code, IInstantiator instantiator)
    {
        var step = new Node("NumberStep") { Size = form.Size };
        form.AddChild(step);
        var panel = instantiator.Create<InputNumber>();
        panel.inputNumber = code;
        Templates.Label(step, "کد ورود به شماره همراه شما پیامک می‌شود", new Vector2(0, 120), new Vector2(600, 44), Theme.SmallSize,
            color: Theme.TextDim);
        panel.number = FormTemplates.Input(step, "Number", "شماره همراه (۰۹…)", new Vector2(0, 50), maxLength: AccountRules.PhoneLength,
            digits: true, align: TextAlign.Left);
        panel.send = Templates.Button(step, "ارسال کد", new Vector2(0, -50), new Vector2(240, 66), Theme.Green, Theme.GreenDark,
            panel.Click, name: "SendNumber");
        FormTemplates.Chain(panel.Send, panel.number);
        step.AddComponent(panel);
        return panel;
    }

    private void Click()
    {
        sound.ButtonClick();
        Send();
    }

    /// <summary>Checks the number and asks the server to send a code to it.</summary>
    public void Send()
    {
        if (!send.Interactable) return;
        var typed = AccountRules.Digits(number.Value);
        if (typed.Length != AccountRules.PhoneLength)
        {
            Toast(BadNumber);
            return;
        }
        // The length was checked above, so this reports the remaining rules with their own
        // message; null means the number is acceptable.
        if (AccountRules.PhoneProblem(typed) is { } problem)
        {
            Toast(problem);
            return;
        }
        send.Interactable = false;
        // The lambdas capture typed rather than rereading the field, so the code step gets the
        // number that was requested even if the player edits the field meanwhile.
        Http.Get(HttpServerConfig.GetUrl("SMSRequestApi?number=" + typed), _ => Sent(typed), (_, code) =>
        {
            // 400: a code was sent a moment ago and is still valid.
            if (code == 400) Sent(typed);
            else Failed();
        });
    }

    private void Sent(string typed)
    {
        if (IsDestroyed) return;
        // Enabled again although the step is being hidden, since the player can return through the
        // "ChangeNumber" button and ask for another code.
        send.Interactable = true;
        Node.SetActive(false);
        inputNumber.SetNumber(typed);
        inputNumber.Node.SetActive(true);
        inputNumber.code.Focus();
    }

    private void Failed()
    {
        if (IsDestroyed) return;
        send.Interactable = true;
        Toast(NoInternet);
    }

    /// <summary>
    /// Shown on the form that holds the step, not on the step, whose node can be inactive.
    /// </summary>
    private void Toast(string message) => toast.Create(message, Node.Parent ?? Node);
}
