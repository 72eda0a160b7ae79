/*
 * Lays out the request window once as a tree of named scene objects and wires its buttons to
 * GameCode. Build makes the panel, then calls BuildRow for each row, which in turn calls
 * ClaimButton for each way of paying. Claim buttons, ticks and fingers are left inactive and
 * gauges empty, so the result shows no progress until other code fills it in. Child names double
 * as lookup keys: "Back" and "Finger" are found by name and the finger's animation targets "hand",
 * so a rename has to be made at both ends.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The request window: five rows "Item0".."Item4" (three mowing goals, two energy goals), each with its
/// progress text "text1", gauge "Slider/Gauge", claimed tick "Check" and claim buttons under "Buttons/".
/// It sits in the upper part of the screen and lets touches through around it: the field is steered
/// while it is open, and the next steering touch closes it.
/// </summary>
public static class WindowRequestBuilder
{
    public static readonly Vector2 BodySize = new(980, 1000);
    public static readonly Vector2 Position = new(0, 340);
    /// <summary>
    /// Distance between row centres; with rows 148 high it leaves a gap of 10.
    /// </summary>
    const float RowStep = 158f;
    static readonly Vector2 RowSize = new(920, 148);
    static readonly Vector2 ButtonSize = new(250, 124);

    static readonly Color GaugeBack = Color.FromRgb(0xd8c9ae);
    static readonly Color GaugeFill = Color.FromRgb(0x45d16b);
    static readonly Color Tick = Color.FromRgb(0x2f9e4f);

    /// <summary>
    /// Returns the panel root, which the caller stores, and fills gc.objectUIFingerRequest itself.
    /// That array must already exist with at least REQUEST_ROW_MAX entries.
    /// </summary>
    public static SceneObject Build(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowRequest", "request", "REQUESTS", BodySize, position: Position, dim: false);
        // The panel's backing image would otherwise catch touches over the whole body, and
        // steering could not continue beneath it.
        if (w.Root.Find("Back")?.GetComponent<Image>() is { } back) back.RaycastTarget = false;
        w.Close!.OnClick += gc.PushedButtonRequestClose;
        for (int r = 0; r < GameCode.REQUEST_ROW_MAX; r++)
        {
            // Measured from the panel's centre: half the body less 144 for the title and half a
            // row gives 500 - 144 - 74 = 282 for row 0. Row 4 lands at 282 - 632 = -350, its lower
            // edge at -424, inside the body's -500. A sixth row would not fit.
            float y = BodySize.Y / 2 - 144 - RowSize.Y / 2 - r * RowStep;
            var row = BuildRow(gc, w.Root, r, new Vector2(0, y));
            gc.objectUIFingerRequest[r] = row.Find("Finger");
        }
        return w.Root;
    }

    static SceneObject BuildRow(GameCode gc, SceneObject panel, int r, Vector2 at)
    {
        var row = WindowKit.Row(panel, "Item" + r.ToString(CultureInfo.InvariantCulture), at, RowSize).SceneObject;
        float left = -RowSize.X / 2;
        var iconAt = new Vector2(left + 70, 0);
        // The icon depends on the row number alone, so reordering the goals means changing this
        // split too.
        if (r < 3)
        {
            var disc = Ui.CreateImage("icon", row, iconAt, new Vector2(100, 100), Color.FromRgb(0x5fd34a));
            disc.Sprite = "circle";
            disc.OutlineColor = Color.White;
            disc.OutlineWidth = 5;
            disc.RaycastTarget = false;
            for (int k = 0; k < 3; k++)
            {
                // The blades fan out around the middle one: k = 0 sits at x -18 turned by 20, k =
                // 1 is upright at 0, k = 2 sits at 18 turned by -20.
                var blade = Ui.CreateImage("blade" + k, disc.SceneObject, new Vector2((k - 1) * 18, 4), new Vector2(12, 50), Color.FromRgb(0x2e8b2e), 6);
                blade.RectTransform!.Rotation = (k - 1) * -20;
                blade.RaycastTarget = false;
            }
        }
        else
        {
            var disc = Ui.CreateImage("icon", row, iconAt, new Vector2(100, 100), WindowKit.EnergyFace);
            disc.Sprite = "circle";
            disc.OutlineColor = Color.White;
            disc.OutlineWidth = 5;
            disc.RaycastTarget = false;
            WindowKit.EnergyBolt(disc.SceneObject, Vector2.Zero, 70, "bolt");
        }

        WindowKit.Label(row, "title", new Vector2(-110, 34), new Vector2(470, 56), "", 40, bold: true);
        var slider = Ui.CreateImage("Slider", row, new Vector2(-110, -30), new Vector2(470, 44), GaugeBack, 22);
        slider.RaycastTarget = false;
        var gauge = Ui.CreateImage("Gauge", slider.SceneObject, Vector2.Zero, new Vector2(470, 44), GaugeFill, 22);
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0;
        gauge.RaycastTarget = false;
        // Shares the slider's position and size and is created after it, so the numbers draw over
        // the gauge.
        var text = WindowKit.Label(row, "text1", new Vector2(-110, -30), new Vector2(470, 44), "0 / 0", 34, TextAlignment.MiddleCenter,
            Color.White, bold: true);
        text.OutlineColor = new Color(0, 0, 0, 0.55f);
        text.OutlineWidth = 3;

        // Centre x is 460 - 125 - 16 = 319, which keeps the buttons 16 clear of the row's right
        // edge.
        var buttons = Ui.CreateRect("Buttons", row, new Vector2(RowSize.X / 2 - ButtonSize.X / 2 - 16, 0), ButtonSize).SceneObject;
        // Captured by the handlers below, so whichever button is pushed reports this row.
        int index = r;
        foreach (var kind in new[] { PayKind.Money, PayKind.Energy, PayKind.Ticket, PayKind.Play, PayKind.Free })
            ClaimButton(buttons, kind, () => gc.PushedButtonRequestGet(index));

        // Spans x 143 to 217 while the buttons begin at 194, so it must not be a raycast target or
        // it would take taps from their left edge.
        var check = Ui.CreateImage("Check", row, new Vector2(RowSize.X / 2 - ButtonSize.X - 30, 30), new Vector2(74, 74), Tick);
        check.Sprite = "circle";
        check.OutlineColor = Color.White;
        check.OutlineWidth = 5;
        check.RaycastTarget = false;
        var mark = WindowKit.Label(check.SceneObject, "mark", new Vector2(0, 2), new Vector2(74, 74), "\u2713", 50, TextAlignment.MiddleCenter,
            Color.White, bold: true);
        mark.RaycastTarget = false;
        check.SceneObject.SetActive(false);

        var finger = Ui.CreateRect("Finger", row, new Vector2(RowSize.X / 2 - ButtonSize.X - 40, -40), new Vector2(90, 90)).SceneObject;
        var hand = Ui.CreateImage("hand", finger, Vector2.Zero, new Vector2(74, 74), Color.White);
        hand.Sprite = "circle";
        hand.OutlineColor = WindowKit.Ink;
        hand.OutlineWidth = 4;
        hand.RaycastTarget = false;
        Ui.CreateText("arrow", hand.SceneObject, new Vector2(0, 2), new Vector2(74, 74), "\u25b6", 44).Color = Color.FromRgb(0xff3b30);
        var anim = finger.AddComponent<ClipAnimation>();
        var bob = new AnimationClip("anim_ui_finger", WrapMode.Loop);
        // The keys are positions relative to "Finger": out to 16 at 0.4 and back to 0 at 0.8, so
        // the loop closes without a jump.
        bob.Track("hand", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero, KeyInterpolation.Smooth)
            .Key(0.4f, new Vector3(16, 0, 0), KeyInterpolation.Smooth).Key(0.8f, Vector3.Zero, KeyInterpolation.Smooth);
        anim.AddClip(bob);
        anim.PlayAutomatically = true;
        finger.SetActive(false);
        return row;
    }

    /// <summary>A claim button: the way of paying as its icon (the ticket's price in "icon/num") and "GET" with the reward in "num".</summary>
    static void ClaimButton(SceneObject parent, PayKind kind, Action push)
    {
        var img = Ui.CreateImage(WindowKit.ButtonName(kind), parent, Vector2.Zero, ButtonSize, WindowKit.Face(kind), 40);
        img.OutlineColor = new Color(0, 0, 0, 0.25f);
        img.OutlineWidth = 6;
        var o = img.SceneObject;
        o.AddComponent<Button>().OnClick += push;
        float icon = ButtonSize.Y * 0.5f;
        var iconPos = new Vector2(-ButtonSize.X / 2 + icon / 2 + 20, 0);
        // Free takes the default arm, as would a newly added kind, which would then show the gift.
        var iconObject = kind switch
        {
            PayKind.Money => WindowKit.Coin(o, iconPos, icon),
            PayKind.Energy => WindowKit.EnergyBolt(o, iconPos, icon),
            PayKind.Ticket => WindowKit.Ticket(o, iconPos, icon),
            PayKind.Play => WindowKit.PlayIcon(o, iconPos, icon),
            _ => WindowKit.Gift(o, iconPos, icon),
        };
        // The price hangs under the icon object, which keeps its "num" apart from the button's own
        // "num" below.
        if (kind == PayKind.Ticket)
        {
            var price = WindowKit.Label(iconObject, "num", new Vector2(0, -icon * 0.7f), new Vector2(icon * 1.6f, 34), "x 1", 28,
                TextAlignment.MiddleCenter, Color.White, bold: true);
            price.OutlineColor = new Color(0, 0, 0, 0.5f);
            price.OutlineWidth = 3;
            price.RectTransform!.Rotation = -18f;
        }
        // With a 62 wide icon centred at -74, the text is 152 wide around x 39, so it starts at
        // -37, just right of the icon's edge at -43.
        var num = WindowKit.Label(o, "num", new Vector2(icon / 2 + 8, 0), new Vector2(ButtonSize.X - icon - 36, ButtonSize.Y - 12), "GET", 38,
            TextAlignment.MiddleCenter, Color.White, bold: true);
        num.OutlineColor = new Color(0, 0, 0, 0.35f);
        num.OutlineWidth = 3;
        num.LineSpacing = 1.0f;
        o.SetActive(false);
    }
}
