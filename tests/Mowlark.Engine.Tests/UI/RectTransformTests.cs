/*
 * Checks how anchors, pivot, position and size become a rectangle in screen pixels, with y growing
 * upwards from the bottom edge. Each case builds its own UiFixture at a chosen screen size, adds
 * rects under the canvas and reads ScreenRect. The canvas works in units of a 1080 x 1920 screen,
 * so at 540 x 960 one unit is half a pixel.
 */
using System.Numerics;
using Mowlark.Engine.UI;

namespace Mowlark.Engine.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, position, size -> expected rect at 1080 x 1920 (halved at 540 x 960)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 100f, 50f, 960f, 1840f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 0.5f, 0.5f, 0.5f, 0f, 0f, -40f, 0f, 20f, 0f, 1040f, 960f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -100f, 0f, 300f, 0f, 1520f, 1080f, 300f)]
    public void Screen_rect_follows_anchors_pivot_and_screen_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY,
        float sizeX, float sizeY, float x, float y, float w, float h)
    {
        // Both sizes have the same shape, so one factor k serves both axes. In the fourth row size
        // is added to the anchor span: 1080 - 40 = 1040 wide. In the fifth the top edge is 1920 -
        // 100 = 1820, and 300 below it is 1520.
        foreach (var (width, height, k) in new[] { (1080, 1920, 1f), (540, 960, 0.5f) })
        {
            using var f = new UiFixture(width, height);
            var rt = Ui.CreateRect("r", f.Root, new Vector2(posX, posY), new Vector2(sizeX, sizeY),
                new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(pX, pY));
            var r = rt.ScreenRect;
            Assert.Equal(x * k, r.X, 3);
            Assert.Equal(y * k, r.Y, 3);
            Assert.Equal(w * k, r.Width, 3);
            Assert.Equal(h * k, r.Height, 3);
        }
    }

    [Fact]
    public void Children_lay_out_in_the_parent_rect_and_scale_with_it()
    {
        using var f = new UiFixture(540, 960);
        var panel = Ui.CreateRect("panel", f.Root, new Vector2(0, 0), new Vector2(800, 400));
        var corner = Ui.CreateRect("corner", panel.SceneObject, Vector2.Zero, new Vector2(100, 100),
            new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0));
        var r = corner.ScreenRect;
        // The 800 x 400 panel is 400 x 200 pixels centred on (270, 480), so its lower left corner
        // is (70, 380).
        Assert.Equal(new UiRect(70, 380, 50, 50), Round(r));

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The panel shrinks about its centre (270, 480); the corner child follows.
        Assert.Equal(new UiRect(170, 430, 25, 25), Round(corner.ScreenRect));
        // Scales multiply down the tree: 0.5 from the canvas times 0.5 from the panel.
        Assert.Equal(new Vector2(0.25f), corner.ScreenScale);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.5625f)]
    [InlineData(0.5f, 0.75f)]
    public void Canvas_scale_matches_width_or_height(float match, float expected)
    {
        using var f = new UiFixture(1080, 1080);
        f.Canvas.MatchWidthOrHeight = match;
        // The width ratio is 1 and the height ratio 1080 / 1920 = 0.5625. Halfway gives 0.75,
        // their geometric mean; a plain average would give 0.78125.
        Assert.Equal(expected, f.Canvas.ScaleFactor, 3);
        var full = Ui.CreateStretched("full", f.Root);
        Assert.Equal(new UiRect(0, 0, 1080, 1080), Round(full.ScreenRect));
    }

    static UiRect Round(UiRect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
