/*
 * Hosts the login forms in one modal: Factory.Create builds three form nodes, of which Show keeps
 * one active, and wires the tabs, the close button and the menu button. The forms don't report
 * back to the panel directly for a login; they fire OnLoginComplete on the signal bus, which Start
 * subscribes to and answers with Close. Close plays the end animation and destroys the node when
 * it finishes, and OnDestroy then drops the subscription.
 */
using System.Numerics;
using Animation;
using Client.Platform;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using OnlineGame.Login.OTP;

namespace OnlineGame.Login;

/// <summary>
/// The login panel: e-mail login, sign-up and SMS login on three tabs. It closes when any login completes, when
/// the player closes it, or when the player leaves for the main menu.
/// </summary>
public sealed class Panel(SignalBus signalBus, SceneManager sceneManager) : Component
{
    public Node basePanel = null!;
    private IDisposable? _subscription;
    /// <summary>
    /// Set at the first Close. IsDestroyed is not enough, because the node lives on until the end
    /// animation has finished.
    /// </summary>
    private bool _closing;

    protected override void Start()
    {
        _subscription = signalBus.Subscribe<OnlineMenuEvents.OnLoginComplete>(_ => Close());
        Animations.StartPanelAnimation(basePanel, null);
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    /// <summary>Leaves for the main menu.</summary>
    public void BackToMenu() => sceneManager.Load("Main");

    /// <summary>Removes the panel.</summary>
    public void Close()
    {
        // Close can be called repeatedly, for example by the SMS step, which fires the login
        // signal and then calls Close itself; a second run would start the animation again.
        if (_closing || IsDestroyed) return;
        _closing = true;
        // Takes the focus from the text field before its node goes away; Runtime is null while the
        // node is not attached to a running scene.
        Node.Runtime?.TextInput.Focus(null);
        Animations.EndPanelAnimation(basePanel, Node.Destroy);
    }

    /// <summary>Creates the login panel from its template.</summary>
    public sealed class Factory(IInstantiator instantiator, BackNavigation back, SoundManager sound, Client.GameContent content)
    {
        public static readonly Vector2 PanelSize = new(760, 600);

        public Panel Create(Node canvas)
        {
            var (root, basePanel) = Templates.Modal(canvas, "LoginPanel", Vector2.Zero, PanelSize);
            var panel = instantiator.Create<Panel>();
            panel.basePanel = basePanel;

            Templates.Label(basePanel, "حساب کاربری", new Vector2(0, 255), new Vector2(600, 56), Theme.HeadingSize, bold: true, color: Theme.Gold);
            var forms = new[] { new Node("EmailForm"), new Node("SignUpForm"), new Node("SmsForm") };
            foreach (var f in forms)
            {
                f.Size = new Vector2(PanelSize.X, 380);
                // The 380 high form, centred at -45, spans y from 145 to -235, which leaves it
                // below the tabs (lower edge 163) and above the menu button (upper edge -236).
                f.LocalPosition = new Vector3(0, -45, 0);
                basePanel.AddChild(f);
            }
            var login = LoginPanel.Build(forms[0], root, instantiator);
            var signUp = SingInPanel.Build(forms[1], root, instantiator);
            // The code step is built before the number step, which keeps a reference to it. Both
            // go into forms[2] and take turns being active.
            var code = InputCode.Build(forms[2], panel, instantiator);
            var number = InputNumber.Build(forms[2], code, instantiator);
            Templates.Button(code.Node, "تغییر شماره", new Vector2(0, -135), new Vector2(190, 50), Theme.Blue, Theme.BlueDark, () =>
            {
                sound.ButtonClick();
                code.Node.SetActive(false);
                number.Node.SetActive(true);
                number.number.Focus();
            }, fontSize: Theme.SmallSize, name: "ChangeNumber");

            var tabs = new (string Label, Node Form, Engine.UI.TextField First)[]
            {
                ("ورود با ایمیل", forms[0], login.email),
                ("ثبت‌نام", forms[1], signUp.email),
                ("ورود با پیامک", forms[2], number.number),
            };
            var tabButtons = new List<Button>();
            for (var i = 0; i < tabs.Length; i++)
            {
                var tab = tabs[i];
                // The tabs run from right to left, as Persian reads: x is 230, 0 and -230 for i =
                // 0, 1 and 2.
                var b = Templates.Button(basePanel, tab.Label, new Vector2(230 - i * 230, 190), new Vector2(214, 54),
                    Theme.Blue, Theme.BlueDark, fontSize: Theme.SmallSize, name: "Tab" + i);
                tabButtons.Add(b);
                b.AddListener(() =>
                {
                    sound.ButtonClick();
                    // The index is looked up at click time, because the lambda would share the
                    // loop variable i, which is 3 once the loop has ended; tab and b are fresh in
                    // each pass.
                    Show(tabs.Select(t => t.Form).ToArray(), tab.Form, tab.First, tabButtons, tabButtons.IndexOf(b));
                });
            }
            Templates.IconButton(basePanel, content.Ui("close"), new Vector2(PanelSize.X / 2f - 34, PanelSize.Y / 2f - 34), 52, () =>
            {
                sound.ButtonClick();
                panel.Close();
            }, "Close");
            Templates.Button(basePanel, "منوی اصلی", new Vector2(-PanelSize.X / 2f + 95, -PanelSize.Y / 2f + 40), new Vector2(150, 48),
                Theme.Red, Theme.RedDark, () =>
                {
                    sound.ButtonClick();
                    panel.BackToMenu();
                }, fontSize: Theme.SmallSize, name: "BackToMenu");

            root.AddComponent(panel);
            back.Push(root, panel.Close);
            // Comes after the loop that fills tabButtons, since Show also recolours the buttons;
            // it opens the e-mail form.
            Show(forms, forms[0], login.email, tabButtons, 0);
            return panel;
        }

        private static void Show(Node[] forms, Node shown, Engine.UI.TextField first, List<Button> tabs, int chosen)
        {
            // Exactly the chosen form stays active; the fields of the others keep what was typed,
            // as nothing is rebuilt.
            foreach (var f in forms) f.SetActive(f == shown);
            for (var i = 0; i < tabs.Count; i++)
            {
                var image = tabs[i].Node.GetComponent<Image>()!;
                image.Color = i == chosen ? Theme.Gold : Theme.Blue;
                image.GradientBottom = i == chosen ? Theme.GoldDark : Theme.BlueDark;
            }
            // A field can take the focus only once its node belongs to a runtime, so this is
            // skipped if the canvas is not attached yet.
            if (first.Node.Runtime != null) first.Focus();
        }
    }
}
