using Engine.Nodes;

/// <summary>One button of the About panel and the address it opens.</summary>
public sealed class AboutUsButtonModel
{
    public Button button = null!;
    public string link = "";
}
