/*
 * Runs the open settings window once SettingsCreator has filled its fields. SoundManager holds the
 * on and off states; the panel keeps no copy, and each toggle changes the manager and then calls
 * Show to redraw both captions from it. The close button and back navigation both end in
 * ClosePanel.
 */
using System.Numerics;
using Animation;
using Client;
using Client.Platform;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;

/// <summary>The settings panel: music and sounds on or off (stored, and heard at once) and the way to the rules.</summary>
public sealed class SettingsPanel(SoundManager _soundManager, BackNavigation backNavigation) : Component
{
    public Node basePanel = null!;
    public Button music = null!;
    public Button sounds = null!;
    public Text musicLabel = null!;
    public Text soundsLabel = null!;
    /// <summary>
    /// Set by the first close request, so a second tap or a back press during the end animation
    /// does not start it again.
    /// </summary>
    private bool _closing;

    public static string MusicText(bool on) => on ? "موسیقی: روشن" : "موسیقی: خاموش";
    public static string SoundsText(bool on) => on ? "صدا: روشن" : "صدا: خاموش";

    protected override void OnEnable() => Animations.StartPanelAnimation(basePanel, () => { });

    protected override void Start()
    {
        music.AddListener(() =>
        {
            _soundManager.ButtonClick();
            _soundManager.MusicOn = !_soundManager.MusicOn;
            Show();
        });
        sounds.AddListener(() =>
        {
            // Switching sounds on clicks; switching them off is silent.
            _soundManager.SoundsOn = !_soundManager.SoundsOn;
            _soundManager.ButtonClick();
            Show();
        });
        Show();
        backNavigation.Push(Node, ClosePanel);
    }

    private void Show()
    {
        musicLabel.Value = MusicText(_soundManager.MusicOn);
        soundsLabel.Value = SoundsText(_soundManager.SoundsOn);
    }

    public void ClosePanel()
    {
        if (_closing) return;
        _closing = true;
        // Node.Destroy is passed as a callback, not called here, so the node is still there when
        // the end animation starts.
        Animations.EndPanelAnimation(basePanel, Node.Destroy);
    }
}
