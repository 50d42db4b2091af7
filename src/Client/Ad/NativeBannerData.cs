using Engine.Nodes;

namespace Ad;

/// <summary>Where a native ad's texts and icons go.</summary>
public sealed class NativeBannerData
{
    public Text? adHeadline;
    public Text? adCallToAction;
    public Text? adBody;
    public Image? iconImage;
    public Image? iconImageInPanel;
}
