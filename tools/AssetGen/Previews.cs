using SkiaSharp;

namespace AssetGen;

/// Shop pictures of the face sets: a small fan of three cards on a transparent background.
static partial class Cards
{
    public const int PreviewW = 240, PreviewH = 200;

    public static void Preview(string outRoot, int set)
    {
        // queen of diamonds, king of hearts, ace of spades: left to right, the right one on top
        (int suit, int number, float angle)[] fan =
        [
            (Suits.Diamonds, 10, -14f),
            (Suits.Hearts, 11, 0f),
            (Suits.Spades, 12, 14f),
        ];
        const float scale = 0.46f, centreY = 90, radius = 220;
        float pivotX = PreviewW / 2f, pivotY = centreY + radius;
        using var s = Gfx.Surface(PreviewW, PreviewH);
        var c = s.Canvas;
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        foreach (var (suit, number, angle) in fan)
        {
            using var card = Gfx.Surface(W, H);
            DrawFace(card.Canvas, set, suit, number);
            using var img = card.Snapshot();
            c.Save();
            c.RotateDegrees(angle, pivotX, pivotY);
            c.Translate(pivotX - W * scale / 2, centreY - H * scale / 2);
            c.Scale(scale);
            using (var body = Gfx.RoundRect(Body, Radius))
                Gfx.Shadow(c, body, 4, 8, 7, SKColors.Black.A(0.4f));
            c.DrawImage(img, 0, 0, sampling);
            c.Restore();
        }
        Gfx.Save(s, Path.Combine(outRoot, "cards", "previews", $"{set}.png"));
    }
}
