using Engine.Scenes;
using Engine.Services;

namespace Rate;

/// <summary>
/// Counts the application's starts ("Rate") and asks the player to rate the game the first time the main menu is
/// active on the third and the sixth start; rating stores 15, so the prompt never returns.
/// </summary>
public sealed class Checker(Modal.Factory _factory, SceneManager scenes, IPreferences prefs)
{
    public const string RateKey = "Rate";
    public const string MainScene = "Main";

    public int rate;
    public bool created;

    public void Initialize()
    {
        scenes.SceneLoaded += CreateModal;
        rate = prefs.GetInt(RateKey) + 1;
        prefs.SetInt(RateKey, rate);
        CreateModal(scenes.CurrentName ?? "");
    }

    public void CreateModal(string name)
    {
        if (created || name != MainScene) return;
        if (rate is not (3 or 6)) return;
        if (scenes.CurrentRoot is not { } root) return;
        _factory.Create(root);
        created = true;
    }
}
