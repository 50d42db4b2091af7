/*
 * Checks that a sprite's position, rotation, scale and flip put a texture exactly over a node's
 * rectangle. Place computes the placement from the node's world matrix, Texel replays what
 * SpriteBatch does with it, and each corner is compared with the same corner sent through the
 * matrix and the viewport.
 */
using System.Numerics;
using Engine.MonoGame;

namespace Engine.MonoGame.Tests;

public class SpritePlacementTests
{
    public static TheoryData<string, float, float, float, float, float, float> Transforms => new()
    {
        // name, position x, y, z rotation (degrees), scale x, y, tilt (y rotation, degrees)
        { "plain", 640, 360, 0, 1, 1, 0 },
        { "turned", 300, 200, 30, 1, 1, 0 },
        { "quarter turn", 300, 200, 90, 1, 1, 0 },
        { "scaled unevenly and turned", 100, 600, -140, 0.5f, 2, 0 },
        { "tilted", 900, 300, 10, 1, 1, 60 },
        { "mirrored", 640, 360, 20, -1, 1, 0 },
    };

    /// <summary>Where SpriteBatch puts a texel: position + R(rotation) * (scale * texel), with an optional vertical flip.</summary>
    private static Vector2 Texel(SpritePlacement p, float u, float v, int texHeight)
    {
        // The flip happens within the texture, before scale and rotation, so v = 0 reads as the
        // bottom edge.
        if (p.FlipVertically) v = texHeight - v;
        var (sin, cos) = MathF.SinCos(p.Rotation);
        var x = u * p.Scale.X;
        var y = v * p.Scale.Y;
        return p.Position + new Vector2(x * cos - y * sin, x * sin + y * cos);
    }

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TextureCornersLandOnTheNodeRectangleCorners(string name, float px, float py, float rz, float sx, float sy, float tilt)
    {
        // A tilt only narrows the width by its cosine: 60 degrees halves it. Vectors multiply from
        // the left, so scale applies first, then rotation, then translation.
        var world = Matrix3x2.CreateScale(sx * MathF.Cos(tilt * MathF.PI / 180f), sy)
                    * Matrix3x2.CreateRotation(rz * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(px, py);
        // 1600 x 900 is 1.25 times the canvas, so a lost viewport scale would show.
        var viewport = CanvasViewport.Fit(1600, 900);
        const int texW = 200, texH = 280;
        // A 100x140 rectangle with its pivot a quarter from the left, at the bottom.
        float left = -25, bottom = 0, right = 75, top = 140;

        var p = SpritePlacement.Place(world, left, bottom, right, top, texW, texH, viewport);

        (float U, float V, float X, float Y)[] corners =
            [(0, 0, left, top), (texW, 0, right, top), (0, texH, left, bottom), (texW, texH, right, bottom)];
        foreach (var (u, v, x, y) in corners)
        {
            // For the plain case the top left corner (-25, 140) is canvas (615, 500), which is
            // window (768.75, 275). Comparing corners leaves Place free to express a mirror by any
            // mix of flip, rotation and scale sign.
            var expected = viewport.CanvasToWindow(Vector2.Transform(new Vector2(x, y), world));
            var actual = Texel(p, u, v, texH);
            Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{name}: texel ({u}, {v}) at {actual}, expected {expected}");
        }
    }

    [Fact]
    public void ACollapsedNodeDrawsNothing()
    {
        // A horizontal scale of 0 leaves the rectangle without width, and the placement must say
        // so.
        var p = SpritePlacement.Place(Matrix3x2.CreateScale(0, 1), 0, 0, 10, 10, 4, 4, CanvasViewport.Fit(1280, 720));

        Assert.True(p.IsEmpty);
    }
}
