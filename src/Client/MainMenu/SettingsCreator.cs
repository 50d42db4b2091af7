/*
 * Builds the settings window on the canvas and hands its parts to a SettingsPanel, which runs it
 * from then on. Create makes the panel component first, then the modal and its buttons, fills the
 * panel's fields and attaches it to the modal's node at the end. The music and sounds buttons get
 * no action here; SettingsPanel.Start adds their listeners.
 */
using System.Numerics;
using Animation;
using Client;
using Client.Platform;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;

/// <summary>Opens the settings panel over the main menu.</summary>
public sealed class SettingsCreator(IInstantiator instantiator, SoundManager sound) : Component
{
    public Node _canvas = null!;
    public RulesCreator rules = null!;

    public void Create()
    {
        sound.ButtonClick();
        var settings = instantiator.Create<SettingsPanel>();
        var (node, panel) = Templates.Modal(_canvas, "Settings", Vector2.Zero, new Vector2(560, 440));
        Templates.Label(panel, "تنظیمات", new Vector2(0, 165), new Vector2(500, 60), Theme.HeadingSize, bold: true, color: Theme.Gold);
        settings.music = Templates.Button(panel, SettingsPanel.MusicText(sound.MusicOn), new Vector2(0, 80), new Vector2(380, 66),
            Theme.Blue, Theme.BlueDark, name: "MusicButton");
        settings.sounds = Templates.Button(panel, SettingsPanel.SoundsText(sound.SoundsOn), new Vector2(0, -2), new Vector2(380, 66),
            Theme.Blue, Theme.BlueDark, name: "SoundsButton");
        // The caption is looked up inside the button so that SettingsPanel.Show can rewrite it
        // after each toggle.
        settings.musicLabel = settings.music.Node.GetComponentInChildren<Text>()!;
        settings.soundsLabel = settings.sounds.Node.GetComponentInChildren<Text>()!;
        Templates.Button(panel, "قوانین بازی", new Vector2(0, -84), new Vector2(380, 66), Theme.Green, Theme.GreenDark,
            rules.Create, name: "RulesButton");
        var close = Templates.Button(panel, "بستن", new Vector2(0, -170), new Vector2(200, 56), Theme.Red, Theme.RedDark, name: "CloseButton");
        close.AddListener(sound.ButtonClick);
        close.AddListener(settings.ClosePanel);
        settings.basePanel = panel;
        // Must stay last: OnEnable animates basePanel and Start uses the buttons and captions, so
        // those fields have to be set before the component is attached.
        node.AddComponent(settings);
    }
}
