/*
 * Asks a question over a dimmed screen and runs an action if the answer is yes. Open builds the
 * modal and routes both buttons and the back navigation to Answer, which runs the action, plays
 * the closing animation and destroys the whole modal node when that ends.
 */
using System.Numerics;
using Animation;
using Client.Platform;
using Engine.Nodes;

namespace Client.UI;

/// <summary>A yes/no question in a modal panel; Escape answers no. The choice is handed on before the panel closes.</summary>
public sealed class ConfirmPanel : Component
{
    public Node basePanel = null!;
    private Action? _onYes;
    private bool _answered;

    public static ConfirmPanel Open(Node parent, BackNavigation back, SoundManager sound, string question, string yes, string no, Action onYes)
    {
        var (node, panel) = Templates.Modal(parent, "Confirm", Vector2.Zero, new Vector2(560, 280));
        var text = Templates.Label(panel, question, new Vector2(0, 50), new Vector2(500, 110), Theme.HeadingSize - 2f, bold: true);
        text.Wrap = true;
        // The panel is set in the initializer because Start animates it.
        var confirm = node.AddComponent(new ConfirmPanel { basePanel = panel, _onYes = onYes });
        Templates.Button(panel, yes, new Vector2(110, -75), new Vector2(190, 64), Theme.Red, Theme.RedDark, () =>
        {
            sound.ButtonClick();
            confirm.Answer(true);
        }, name: "Yes");
        Templates.Button(panel, no, new Vector2(-110, -75), new Vector2(190, 64), Theme.Green, Theme.GreenDark, () =>
        {
            sound.ButtonClick();
            confirm.Answer(false);
        }, name: "No");
        back.Push(node, () => confirm.Answer(false));
        return confirm;
    }

    protected override void Start() => Animations.StartPanelAnimation(basePanel, null);

    public void Answer(bool yes)
    {
        // The panel exists until its closing animation ends, so a second click or Escape can still
        // arrive; only the first answer counts.
        if (_answered) return;
        _answered = true;
        if (yes) _onYes?.Invoke();
        Animations.EndPanelAnimation(basePanel, Node.Destroy);
    }
}
