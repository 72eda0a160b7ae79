/*
 * Drives a ScrollView with simulated pointer frames and reads back the content's anchored
 * position. Make builds the view with one movement type and Drag plays a press, an even move and a
 * release through UiFixture. Content 2000 high in an 800 high viewport gives a range from 0 at the
 * top to 1200 at the bottom, and dragging upwards raises the value.
 */
using System.Numerics;
using Mowlark.Engine.UI;

namespace Mowlark.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with a using on
    /// the discarded name.
    /// </summary>
    static (UiFixture F, ScrollView Sv) Make(ScrollMovementType type)
    {
        var f = new UiFixture();
        // Viewport 600 x 800 centred (y 560..1360); content 2000 tall anchored at its top.
        var sv = Ui.CreateScrollView("Scroll View", f.Root, Vector2.Zero, new Vector2(600, 800), 2000);
        sv.MovementType = type;
        f.Idle();
        return (f, sv);
    }

    /// <summary>
    /// The last held frame is already at toY, so the release adds no movement. Fewer steps over the
    /// same distance mean a faster drag; both ends should lie within y 560 to 1360 so that the
    /// press lands on the viewport.
    /// </summary>
    static void Drag(UiFixture f, float fromY, float toY, int steps = 6)
    {
        f.Frame(true, new Vector2(540, fromY));
        for (int i = 1; i <= steps; i++) f.Frame(true, new Vector2(540, fromY + (toY - fromY) * i / steps));
        f.Frame(false, new Vector2(540, toY));
    }

    [Fact]
    public void Elastic_content_pulled_past_the_top_resists_and_springs_back()
    {
        var (f, sv) = Make(ScrollMovementType.Elastic);
        using var _ = f;
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 3);

        // Pull down 300 px past the start: the content follows less than the finger.
        f.Frame(true, new Vector2(540, 1200));
        f.Frame(true, new Vector2(540, 1100));
        f.Frame(true, new Vector2(540, 900));
        float stretched = sv.Content!.AnchoredPosition.Y;
        // The open range shows both halves of the rule: the content moved, yet by less than the
        // 300 pixels of the pointer.
        Assert.InRange(stretched, -299f, -10f);
        f.Frame(false, new Vector2(540, 900));
        // 120 frames are two seconds, enough for the spring to settle.
        f.Idle(120);
        Assert.Equal(0f, sv.Content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, sv.Velocity);
    }

    [Fact]
    public void Elastic_content_scrolled_within_bounds_stays_and_the_bottom_edge_holds()
    {
        var (f, sv) = Make(ScrollMovementType.Elastic);
        using var _ = f;
        // Without inertia the content stops where the pointer let go, so exact positions can be
        // compared.
        sv.Inertia = false;
        Drag(f, 600, 1000);
        Assert.Equal(400f, sv.Content!.AnchoredPosition.Y, 1);
        f.Idle(30);
        Assert.Equal(400f, sv.Content.AnchoredPosition.Y, 1);
        // The normalised position runs from 1 at the top to 0 at the bottom: 400 of 1200 scrolled
        // leaves about 0.667.
        Assert.Equal(1f - 400f / 1200f, sv.VerticalNormalizedPosition, 3);

        sv.VerticalNormalizedPosition = 0;
        Assert.Equal(1200f, sv.Content.AnchoredPosition.Y, 1);
        // This drag starts at the bottom limit, so it pulls past the edge and the content must
        // return to 1200.
        Drag(f, 600, 1000);
        f.Idle(120);
        Assert.Equal(1200f, sv.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Unrestricted_content_goes_anywhere_and_stays_there()
    {
        var (f, sv) = Make(ScrollMovementType.Unrestricted);
        using var _ = f;
        sv.Inertia = false;
        Drag(f, 1200, 700);
        Assert.Equal(-500f, sv.Content!.AnchoredPosition.Y, 1);
        f.Idle(120);
        Assert.Equal(-500f, sv.Content.AnchoredPosition.Y, 1);

        // Placing the content then switching back to elastic springs it into range.
        sv.Content.AnchoredPosition = new Vector2(0, 5000);
        f.Idle(2);
        Assert.Equal(5000f, sv.Content.AnchoredPosition.Y, 1);
        sv.MovementType = ScrollMovementType.Elastic;
        f.Idle(120);
        Assert.Equal(1200f, sv.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_flick_keeps_moving_and_slows_down()
    {
        var (f, sv) = Make(ScrollMovementType.Clamped);
        using var _ = f;
        Drag(f, 600, 900, steps: 3);
        float atRelease = sv.Content!.AnchoredPosition.Y;
        f.Idle(5);
        float later = sv.Content.AnchoredPosition.Y;
        Assert.True(later > atRelease, $"{later} > {atRelease}");
        // Ten seconds let the speed reach exactly zero. The lower bound rejects any net backward
        // drift, the upper one running past the end.
        f.Idle(600);
        Assert.Equal(Vector2.Zero, sv.Velocity);
        Assert.InRange(sv.Content.AnchoredPosition.Y, later, 1200f);
    }
}
