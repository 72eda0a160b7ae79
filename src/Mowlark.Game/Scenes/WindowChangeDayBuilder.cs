/*
 * Builds the object tree of the change-day window once and returns its root, wiring clicks to
 * handlers on the game object passed in. The plain button stands on the left, while all payment
 * buttons are stacked on one spot on the right and start hidden, so whoever shows the window must
 * turn on the one that applies. Texts set here are only starting values. Object names form the
 * paths by which the parts are found, so renaming one breaks those lookups.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The change-day window: the new day's arrival bonus ("mat/rect/money"), the plain "GET" ("mat/BtnNormal")
/// and the tripled bonus on one of the payment buttons ("mat/BtnFree", "mat/BtnTicket", "mat/BtnPlay").
/// </summary>
public static class WindowChangeDayBuilder
{
    public static readonly Vector2 BodySize = new(920, 1040);

    public static SceneObject Build(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowChangeDay", "change_day", "NEW DAY", BodySize);
        w.Close!.OnClick += gc.PushedButtonChangeDayClose;
        var mat = w.Mat;

        var plate = WindowKit.Row(mat, "rect", new Vector2(0, 150), new Vector2(760, 430)).SceneObject;
        var day = WindowKit.Label(plate, "day", new Vector2(0, 140), new Vector2(700, 100), "DAY 2", 80, TextAlignment.MiddleCenter,
            WindowKit.Header, bold: true);
        day.OutlineColor = Color.White;
        day.OutlineWidth = 4;
        WindowKit.Label(plate, "caption", new Vector2(0, 60), new Vector2(700, 60), "Arrival bonus", 46, TextAlignment.MiddleCenter);
        WindowKit.Coin(plate, new Vector2(-190, -70), 130);
        var money = WindowKit.Label(plate, "money", new Vector2(70, -70), new Vector2(460, 140), "0", 100, TextAlignment.MiddleCenter,
            WindowKit.GoldDark, bold: true);
        money.OutlineColor = Color.White;
        money.OutlineWidth = 5;
        // One line only: a long amount shrinks from 100 towards 40 to fit the 460-wide box instead
        // of breaking.
        money.Wrap = false;
        money.AutoSize = true;
        money.FontSizeMin = 40;
        money.FontSizeMax = 100;

        var size = new Vector2(360, 170);
        // The two button spots mirror each other at x -200 and 200. At 360 wide they leave a gap
        // of 40 between them and 80 to each side of the 920-wide body.
        var plain = Ui.CreateImage("BtnNormal", mat, new Vector2(-200, -290), size, WindowKit.MoneyFace, 50);
        plain.OutlineColor = new Color(0, 0, 0, 0.25f);
        plain.OutlineWidth = 6;
        plain.SceneObject.AddComponent<Button>().OnClick += gc.PushedButtonChangeDayNormalGet;
        Caption(plain.SceneObject, "caption", Vector2.Zero, size, "GET", 70);

        var at = new Vector2(200, -290);
        // These two are created hidden on the shared spot and get no click handler here.
        foreach (var kind in new[] { PayKind.Money, PayKind.Energy })
            WindowKit.PriceButton(mat, kind, at, size).SceneObject.SetActive(false);
        // The three tripled buttons share one handler, which gets no argument, so the payment kind
        // is not passed with the click.
        TripleButton(mat, PayKind.Ticket, at, size, gc.PushedButtonChangeDayGet);
        TripleButton(mat, PayKind.Play, at, size, gc.PushedButtonChangeDayGet);
        TripleButton(mat, PayKind.Free, at, size, gc.PushedButtonChangeDayGet);

        var finger = Ui.CreateRect("Finger", mat, at + new Vector2(120, -120), new Vector2(100, 100)).SceneObject;
        var hand = Ui.CreateImage("hand", finger, Vector2.Zero, new Vector2(84, 84), Color.White);
        hand.Sprite = "circle";
        hand.OutlineColor = WindowKit.Ink;
        hand.OutlineWidth = 4;
        // The circle overlaps the button's lower edge, so it must not catch clicks meant for the
        // button.
        hand.RaycastTarget = false;
        var arrow = Ui.CreateText("arrow", hand.SceneObject, new Vector2(0, 2), new Vector2(84, 84), "\u2191", 56);
        arrow.Color = Color.FromRgb(0xff3b30);
        var anim = finger.AddComponent<ClipAnimation>();
        var bob = new AnimationClip("anim_ui_finger", WrapMode.Loop);
        // The track finds its target by the name "hand", which must match the child above. The
        // first and last keys are equal, so the 0.8-second loop repeats without a jump.
        bob.Track("hand", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero, KeyInterpolation.Smooth)
            .Key(0.4f, new Vector3(-10, 16, 0), KeyInterpolation.Smooth).Key(0.8f, Vector3.Zero, KeyInterpolation.Smooth);
        anim.AddClip(bob);
        anim.PlayAutomatically = true;
        finger.SetActive(false);
        return w.Root;
    }

    /// <summary>A tripled-bonus button: its payment icon (the ticket's price in "icon/num") and "x3".</summary>
    static void TripleButton(SceneObject parent, PayKind kind, Vector2 at, Vector2 size, Action push)
    {
        var img = Ui.CreateImage(WindowKit.ButtonName(kind), parent, at, size, WindowKit.Face(kind), 50);
        img.OutlineColor = new Color(0, 0, 0, 0.25f);
        img.OutlineWidth = 6;
        var o = img.SceneObject;
        o.AddComponent<Button>().OnClick += push;
        // Sizes follow from the button. A height of 170 gives an icon of 95.2, and a width of 360
        // puts its centre at x -106.4, leaving 26 between the icon and the left edge.
        float icon = size.Y * 0.56f;
        var iconPos = new Vector2(-size.X / 2 + icon / 2 + 26, 0);
        // Any kind other than Ticket and Play gets the gift icon; here that is Free.
        SceneObject iconObject = kind switch
        {
            PayKind.Ticket => WindowKit.Ticket(o, iconPos, icon),
            PayKind.Play => WindowKit.PlayIcon(o, iconPos, icon),
            _ => WindowKit.Gift(o, iconPos, icon),
        };
        if (kind == PayKind.Ticket)
        {
            // The price hangs under the icon object, not the button, so its "num" stays apart from
            // the "x3" caption of the same name. It sits about 59 below the icon's centre.
            var price = WindowKit.Label(iconObject, "num", new Vector2(0, -icon * 0.62f), new Vector2(icon * 1.4f, 40), "x 1", 34,
                TextAlignment.MiddleCenter, Color.White, bold: true);
            price.OutlineColor = new Color(0, 0, 0, 0.5f);
            price.OutlineWidth = 3;
            // The ticket icon is tilted; its price reads level.
            price.RectTransform!.Rotation = -18f;
        }
        // The caption fills the space right of the icon: 224.8 wide and centred at 57.6, it runs
        // from -54.8 to 170, just clear of the icon's right edge at -58.8.
        Caption(o, "num", new Vector2(icon / 2 + 10, 0), new Vector2(size.X - icon - 40, size.Y), "x3", 80);
        o.SetActive(false);
    }

    /// <summary>
    /// Gives "GET" and "x3" the same white, outlined look; only box and font size differ.
    /// </summary>
    static void Caption(SceneObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize)
    {
        var t = WindowKit.Label(parent, name, at, size, text, fontSize, TextAlignment.MiddleCenter, Color.White, bold: true);
        t.OutlineColor = new Color(0, 0, 0, 0.35f);
        t.OutlineWidth = 4;
    }
}
