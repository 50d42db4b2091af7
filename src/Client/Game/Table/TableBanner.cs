using Engine.Nodes;
using Engine.Tweening;

namespace Game.Table;

/// <summary>A short notice over the middle of the table: it fades in, stays a moment and fades out.</summary>
public sealed class TableBanner : Component
{
    public const float FadeTime = 0.25f;

    public Text title = null!;
    public Text detail = null!;

    /// <summary>The text now showing, or empty when the banner is hidden.</summary>
    public string Showing => Node.ActiveSelf ? title.Value : "";

    protected override void Awake() => Node.SetActive(false);

    public void Show(string line, string? second, float seconds)
    {
        title.Value = line;
        detail.Value = second ?? "";
        detail.Node.SetActive(second != null);
        Node.KillTweens();
        Node.SetActive(true);
        Node.Alpha = 0f;
        Node.FadeTo(1f, FadeTime);
        Node.DelayCall(seconds - FadeTime, () => Node.FadeTo(0f, FadeTime).OnComplete(() => Node.SetActive(false)));
    }
}
