/*
 * Builds the HUD as a tree of UI objects under one stretched "HUD" object on the scene's canvas.
 * Build makes the pieces in a single pass and stores their objects in fields of GameCode; the
 * class itself keeps just colours. The helpers return the object they made, and Build then pins
 * the pills and gauges to a screen edge, while SideButton pins its own. Child names matter: the
 * animation clips and the Find calls reach children by name, so renaming one means changing its
 * path or lookup too. The alert dots, lit stars, finger, FULL label and banner logo start switched
 * off.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The HUD: currency pills and the progress gauge along the top, the backpack gauge above the
/// bottom edge, the side buttons, and the completion banner.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// The fourth number is opacity: at 0.72 the scene still shows faintly through the pill.
    /// </summary>
    static readonly Color Pill = new(0.1f, 0.12f, 0.16f, 0.72f);
    static readonly Color PillEdge = new(1f, 1f, 1f, 0.9f);
    /// <summary>
    /// Shared by the coin face, the lit markers of the progress gauge, two of the fund coins and
    /// the banner stars, so a change here shows in all of them.
    /// </summary>
    static readonly Color Gold = Color.FromRgb(0xffc928);
    static readonly Color GoldDark = Color.FromRgb(0xc98a0c);
    static readonly Color Bolt = Color.FromRgb(0xffe14a);
    static readonly Color EnergyFace = Color.FromRgb(0x2f7fd6);
    static readonly Color TicketPink = Color.FromRgb(0xff7aa8);
    static readonly Color TokenFace = Color.FromRgb(0x38c9b4);
    static readonly Color GrassGreen = Color.FromRgb(0x5fd34a);
    static readonly Color GaugeBack = new(0.08f, 0.1f, 0.12f, 0.7f);
    /// <summary>
    /// Used for the alert dots, the map pin, the finger's arrow and the first and last colour keys
    /// of the full-bag pulse.
    /// </summary>
    static readonly Color Alert = Color.FromRgb(0xff3b30);
    static readonly Color ButtonFace = Color.FromRgb(0xfff8ec);
    static readonly Color Ink = Color.FromRgb(0x3b2c22);

    /// <summary>
    /// Needs the canvas and GameCode of the context to exist already. Meant for one call per scene:
    /// a second call would add another HUD under the canvas and point GameCode's fields at the new
    /// objects, leaving the first HUD on screen.
    /// </summary>
    public static void Build(GameSceneContext ctx)
    {
        var g = ctx.GameCode;
        var hud = Ui.CreateStretched("HUD", ctx.Canvas).SceneObject;
        var top = new Vector2(0.5f, 1f);

        // Offsets are from the middle of the canvas's top edge once Anchor has run, so a negative
        // y goes down. Tokens share the tickets' x of 330 and sit one row lower: 176 - 78 = 98,
        // which is the pill height of 84 plus a gap of 14.
        g.objectUIMoneyBase = CurrencyBase(hud, "MoneyBase", new Vector2(-330, -78), 330, CoinIcon);
        g.objectUIEnergyBase = CurrencyBase(hud, "EnergyBase", new Vector2(20, -78), 260, BoltIcon);
        g.objectUITicketBase = CurrencyBase(hud, "TicketBase", new Vector2(330, -78), 260, TicketIcon);
        g.objectUITokenBase = CurrencyBase(hud, "TokenBase", new Vector2(330, -176), 260, TokenIcon);
        // The clip's path "base" is the pill made in CurrencyBase. The amount is a child of the
        // pill and scales with it; the coin hangs on the root and keeps its size. The clip is
        // added here but not started.
        g.objectUIMoneyBase.AddComponent<ClipAnimation>().AddClip(Pulse("anim_ui_money_base_in", "base"));
        foreach (var o in new[] { g.objectUIMoneyBase, g.objectUIEnergyBase, g.objectUITicketBase, g.objectUITokenBase })
            Anchor(o, top);

        // The gauges are created with their final offsets but default anchors, so each needs the
        // Anchor call that follows it.
        g.objectUIProgressGauge = ProgressGauge(hud);
        Anchor(g.objectUIProgressGauge, top);

        g.objectUICapacityGauge = CapacityGauge(hud);
        // Pinned to the middle of the bottom edge, so the gauge's y of 250 counts upwards from
        // there.
        Anchor(g.objectUICapacityGauge, new Vector2(0.5f, 0f));

        // Side buttons: the ones that lead on (map, request) on the left, the shop side on the right.
        var left = new Vector2(0f, 1f);
        var right = new Vector2(1f, 1f);
        // Left buttons use x = 100 and right ones x = -100, both measured inwards from their own
        // corner. Rows are 180 apart (-380, -560, -740), which leaves 30 between buttons 150 high.
        // The click handler is a method of this scene's GameCode, so the button stays tied to that
        // instance.
        g.objectUIButtonMap = SideButton(hud, "ButtonMap", "MAP", left, new Vector2(100, -380), MapIcon, g.PushedButtonMap);
        // The dot is found by the name SideButton gives it. It is already inactive by now, so this
        // relies on Find reaching inactive children.
        g.objectUIButtonMapAlert = g.objectUIButtonMap.Find("Alert");
        // A child of the map button, so it moves and hides together with it.
        g.objectUIButtonMapFinger = Finger(g.objectUIButtonMap);
        g.objectUIButtonRequest = SideButton(hud, "ButtonRequest", "REQUEST", left, new Vector2(100, -560), RequestIcon, g.PushedButtonRequest);
        g.objectUIButtonRequestAlert = g.objectUIButtonRequest.Find("Alert");
        g.objectUIButtonShop = SideButton(hud, "ButtonShop", "SHOP", right, new Vector2(-100, -380), ShopIcon, g.PushedButtonShop);
        g.objectUIButtonShopAlert = g.objectUIButtonShop.Find("Alert");
        g.objectUIButtonSkin = SideButton(hud, "ButtonSkin", "SKIN", right, new Vector2(-100, -560), SkinIcon, g.PushedButtonSkin);
        g.objectUIButtonSkinAlert = g.objectUIButtonSkin.Find("Alert");
        g.objectUIButtonFund = SideButton(hud, "ButtonFund", "FUND", right, new Vector2(-100, -740), FundIcon, g.PushedButtonFund);
        g.objectUIButtonFundAlert = g.objectUIButtonFund.Find("Alert");

        g.objectUIComplete = CompleteBanner(hud);
    }

    /// <summary>
    /// Pins an object to one point of its parent while keeping its offset numbers. The offset is
    /// read before the anchors change and written back afterwards, so (-330, -78) means the same
    /// distance but from the new anchor. Equal minimum and maximum anchors keep the size fixed
    /// instead of stretching with the parent. The object must have a RectTransform, or the first
    /// access throws.
    /// </summary>
    static void Anchor(SceneObject o, Vector2 anchor)
    {
        var rt = o.GetComponent<RectTransform>()!;
        var p = rt.AnchoredPosition;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = p;
    }

    /// <summary>
    /// Makes an empty root with the pill, named "base", and the icon as its children. The icon is
    /// passed in as a drawing method that takes parent, centre and size, so the four currencies
    /// share this layout.
    /// </summary>
    static SceneObject CurrencyBase(SceneObject hud, string name, Vector2 position, float width, Action<SceneObject, Vector2, float> icon)
    {
        var root = Ui.CreateRect(name, hud, position, new Vector2(width, 84)).SceneObject;
        var pill = Ui.CreateImage("base", root, Vector2.Zero, new Vector2(width, 84), Pill, 42);
        pill.OutlineColor = PillEdge;
        pill.OutlineWidth = 3;
        // Moved right and narrowed to make room for the icon. At width 330 the text box is 240
        // wide and runs from -92 to 148, while the icon is centred at -125 and ends at -82, so the
        // two boxes overlap by just 10.
        var text = Ui.CreateText("tmp", pill.SceneObject, new Vector2(28, 0), new Vector2(width - 90, 76), "0", 50, TextAlignment.MiddleCenter);
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = new Color(0, 0, 0, 0.6f);
        text.OutlineWidth = 3;
        icon(root, new Vector2(-width / 2 + 40, 0), 86);
        return root;
    }

    /// <summary>
    /// Both discs and the mark are sized from s, so the coin can be drawn at another size without
    /// other changes. At s = 86 the face is about 67 across and the mark about 47 high.
    /// </summary>
    static void CoinIcon(SceneObject parent, Vector2 p, float s)
    {
        var outer = Ui.CreateImage("icon", parent, p, new Vector2(s, s), GoldDark);
        outer.Sprite = "circle";
        var inner = Ui.CreateImage("face", outer.SceneObject, Vector2.Zero, new Vector2(s * 0.78f, s * 0.78f), Gold);
        inner.Sprite = "circle";
        var t = Ui.CreateText("mark", inner.SceneObject, new Vector2(0, 2), new Vector2(s, s), "$", s * 0.55f);
        t.Bold = true;
        t.Color = GoldDark;
    }

    /// <summary>
    /// Draws a lightning bolt from three bars with the same tilt: two long ones shifted to opposite
    /// sides and a short one joining them. The bar sizes follow s but the shifts of 6, 12 and 13
    /// are fixed, so a much larger or smaller s needs new shifts to keep the bars joined.
    /// </summary>
    static void BoltIcon(SceneObject parent, Vector2 p, float s)
    {
        var back = Ui.CreateImage("icon", parent, p, new Vector2(s, s), EnergyFace);
        back.Sprite = "circle";
        var a = Ui.CreateImage("boltTop", back.SceneObject, new Vector2(6, 12), new Vector2(s * 0.18f, s * 0.45f), Bolt);
        a.RectTransform!.Rotation = -25;
        var b = Ui.CreateImage("boltMid", back.SceneObject, new Vector2(0, 0), new Vector2(s * 0.34f, s * 0.12f), Bolt);
        b.RectTransform!.Rotation = -25;
        var c = Ui.CreateImage("boltLow", back.SceneObject, new Vector2(-6, -13), new Vector2(s * 0.18f, s * 0.45f), Bolt);
        c.RectTransform!.Rotation = -25;
    }

    static void TicketIcon(SceneObject parent, Vector2 p, float s)
    {
        var img = Ui.CreateImage("icon", parent, p, new Vector2(s * 0.95f, s * 0.66f), TicketPink, 10);
        img.RectTransform!.Rotation = 12;
        img.OutlineColor = Color.White;
        img.OutlineWidth = 3;
        var star = Ui.CreateText("mark", img.SceneObject, Vector2.Zero, new Vector2(s, s), "T", s * 0.45f);
        star.Bold = true;
        star.Color = Color.White;
    }

    static void TokenIcon(SceneObject parent, Vector2 p, float s)
    {
        var img = Ui.CreateImage("icon", parent, p, new Vector2(s * 0.8f, s * 0.8f), TokenFace);
        img.Sprite = "circle";
        img.OutlineColor = Color.White;
        img.OutlineWidth = 3;
        var t = Ui.CreateText("mark", img.SceneObject, Vector2.Zero, new Vector2(s, s), "K", s * 0.42f);
        t.Bold = true;
        t.Color = Color.White;
    }

    /// <summary>
    /// Makes a slider with a round grass icon at its left end and a row of request markers, and
    /// returns the slider's object.
    /// </summary>
    static SceneObject ProgressGauge(SceneObject hud)
    {
        var slider = Ui.CreateSlider("ProgressGauge", hud, new Vector2(30, -290), new Vector2(GameCode.PROGRESS_GAUGE_WIDTH, 46), 0, 100, GaugeBack, GrassGreen);
        var o = slider.SceneObject;
        // "Background" is a child that Ui.CreateSlider is expected to make; without it this line
        // throws.
        var bg = o.Find("Background")!.GetComponent<Image>()!;
        bg.OutlineColor = PillEdge;
        bg.OutlineWidth = 3;
        // The centre lies 56 beyond the gauge's left end and the icon's half width is 42, which
        // leaves a gap of about 14.
        var leaf = Ui.CreateImage("Icon", o, new Vector2(-GameCode.PROGRESS_GAUGE_WIDTH / 2 - 56, 0), new Vector2(84, 84), GrassGreen);
        leaf.Sprite = "circle";
        leaf.OutlineColor = Color.White;
        leaf.OutlineWidth = 3;
        for (int k = 0; k < 3; k++)
        {
            // For k = 0, 1, 2 the x is -14, 0, 14 and the turn 20, 0, -20, so the three blades
            // spread like a fan.
            var blade = Ui.CreateImage("Blade" + k, leaf.SceneObject, new Vector2((k - 1) * 14, 4), new Vector2(10, 40), Color.FromRgb(0x2e8b2e), 5);
            blade.RectTransform!.Rotation = (k - 1) * -20;
        }
        // Creates the full number of markers up front, named "Point0", "Point1" and so on. They
        // share one position here, (0, 40), and so lie on top of each other until they are given
        // an x along the gauge.
        for (int n = 0; n < GameCode.REQUEST_MARKER_MAX; n++)
        {
            var point = Ui.CreateRect("Point" + n, o, new Vector2(0, 40), new Vector2(56, 56)).SceneObject;
            var off = Ui.CreateImage("StarOff", point, Vector2.Zero, new Vector2(54, 54), Color.FromRgb(0x6b6b6b));
            off.Sprite = "circle";
            off.OutlineColor = Color.White;
            off.OutlineWidth = 3;
            var offMark = Ui.CreateText("mark", off.SceneObject, new Vector2(0, 2), new Vector2(54, 54), "★", 34);
            offMark.Color = Color.FromRgb(0xcdbfa8);
            var on = Ui.CreateImage("StarOn", point, Vector2.Zero, new Vector2(54, 54), Gold);
            on.Sprite = "circle";
            on.OutlineColor = Color.White;
            on.OutlineWidth = 3;
            var onMark = Ui.CreateText("mark", on.SceneObject, new Vector2(0, 2), new Vector2(54, 54), "★", 34);
            onMark.Color = Color.White;
            // Both stars fill the same spot, so the lit one is switched off to show the grey one
            // at the start.
            on.SceneObject.SetActive(false);
        }
        return o;
    }

    /// <summary>
    /// Makes the backpack slider with its "0 / 0" text and a bag icon whose Animator has a calm
    /// state and an alert state. Returns the slider's object; the Animator sits on its "Image"
    /// child.
    /// </summary>
    static SceneObject CapacityGauge(SceneObject hud)
    {
        var slider = Ui.CreateSlider("CapacityGauge", hud, new Vector2(30, 250), new Vector2(440, 56), 0, 100, GaugeBack, Color.FromRgb(0xffb02e));
        var o = slider.SceneObject;
        var bg = o.Find("Background")!.GetComponent<Image>()!;
        bg.OutlineColor = PillEdge;
        bg.OutlineWidth = 3;
        var num = Ui.CreateText("Num", o, Vector2.Zero, new Vector2(440, 56), "0 / 0", 40);
        num.Bold = true;
        num.Color = Color.White;
        num.OutlineColor = new Color(0, 0, 0, 0.7f);
        num.OutlineWidth = 3;

        // The backpack icon: steady while there is room, pulsing red once the bag is full.
        var image = Ui.CreateImage("Image", o, new Vector2(-276, 6), new Vector2(96, 104), Color.FromRgb(0x9a5b2e), 26);
        image.OutlineColor = Color.White;
        image.OutlineWidth = 4;
        Ui.CreateImage("flap", image.SceneObject, new Vector2(0, 26), new Vector2(80, 34), Color.FromRgb(0x7a4220), 14);
        Ui.CreateImage("strap", image.SceneObject, new Vector2(0, 58), new Vector2(46, 18), Color.FromRgb(0x7a4220), 8);
        var full = Ui.CreateText("full", image.SceneObject, new Vector2(0, -18), new Vector2(96, 40), "FULL", 26);
        full.Bold = true;
        full.Color = Color.White;
        full.SceneObject.SetActive(false);
        var animator = image.SceneObject.AddComponent<Animator>();
        var controller = new AnimatorController("capacity");
        // Both clips drive the same three things: the icon's scale, its colour and whether "full"
        // is shown. The calm clip therefore holds constant values, which undo what the alert clip
        // left behind. Its brown repeats the icon's starting colour, so change them together. An
        // empty path means the animated object itself.
        var def = new AnimationClip("def", WrapMode.Loop);
        def.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(1, Vector3.One);
        def.Track("", AnimatedProperty.Color).Key(0, Color.FromRgb(0x9a5b2e)).Key(1, Color.FromRgb(0x9a5b2e));
        def.Track("full", AnimatedProperty.Active).Key(0, false);
        // One beat lasts 0.6 s: scale 1 to 1.15 at 0.3 s and back. The first and last keys are
        // equal, in scale and in colour, so the loop has no jump.
        var alert = new AnimationClip("alert", WrapMode.Loop);
        alert.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One, KeyInterpolation.Smooth)
            .Key(0.3f, new Vector3(1.15f), KeyInterpolation.Smooth).Key(0.6f, Vector3.One, KeyInterpolation.Smooth);
        alert.Track("", AnimatedProperty.Color).Key(0, Alert).Key(0.3f, Color.FromRgb(0xff8a65)).Key(0.6f, Alert);
        alert.Track("full", AnimatedProperty.Active).Key(0, true);
        controller.AddState("def", def);
        controller.AddState("alert", alert);
        animator.Controller = controller;
        return o;
    }

    /// <summary>
    /// Makes a button pinned to the given corner, with icon, caption and a hidden "Alert" dot, and
    /// hooks up its click handler.
    /// </summary>
    static SceneObject SideButton(SceneObject hud, string name, string label, Vector2 anchor, Vector2 position,
        Action<SceneObject> icon, Action onClick)
    {
        var b = Ui.CreateButton(name, hud, position, new Vector2(150, 150), ButtonFace, cornerRadius: 36);
        var rt = b.SceneObject.GetComponent<RectTransform>()!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // Set again after the anchors change, so that the offset counts from the chosen corner.
        rt.AnchoredPosition = position;
        var img = b.SceneObject.GetComponent<Image>()!;
        img.OutlineColor = Color.FromRgb(0x5a3e2b);
        img.OutlineWidth = 5;
        icon(b.SceneObject);
        var text = Ui.CreateText("label", b.SceneObject, new Vector2(0, -50), new Vector2(170, 44), label, 30);
        text.Bold = true;
        text.Color = Ink;
        // Centred at 58 with a half width of 25, the dot reaches 83 and sticks out 8 past the
        // button's edge at 75.
        var alertDot = Ui.CreateImage("Alert", b.SceneObject, new Vector2(58, 58), new Vector2(50, 50), Alert);
        alertDot.Sprite = "circle";
        alertDot.OutlineColor = Color.White;
        alertDot.OutlineWidth = 4;
        // The dot covers a corner of the button, so it must let presses through to it.
        alertDot.RaycastTarget = false;
        var mark = Ui.CreateText("mark", alertDot.SceneObject, new Vector2(0, 2), new Vector2(50, 50), "!", 36);
        mark.Bold = true;
        mark.Color = Color.White;
        alertDot.SceneObject.SetActive(false);
        b.OnClick += onClick;
        return b.SceneObject;
    }

    static void MapIcon(SceneObject b)
    {
        var paper = Ui.CreateImage("icon", b, new Vector2(0, 16), new Vector2(84, 70), Color.FromRgb(0x9fd8a0), 8);
        Ui.CreateImage("road", paper.SceneObject, new Vector2(0, 0), new Vector2(84, 10), Color.FromRgb(0xf3e6cf)).RectTransform!.Rotation = 25;
        var pin = Ui.CreateImage("pin", paper.SceneObject, new Vector2(14, 10), new Vector2(28, 28), Alert);
        pin.Sprite = "circle";
    }

    static void RequestIcon(SceneObject b)
    {
        var board = Ui.CreateImage("icon", b, new Vector2(0, 16), new Vector2(66, 80), Color.FromRgb(0xc98a4a), 8);
        for (int i = 0; i < 3; i++)
            Ui.CreateImage("line" + i, board.SceneObject, new Vector2(0, 20 - i * 20), new Vector2(46, 8), Color.White, 4);
    }

    static void ShopIcon(SceneObject b)
    {
        var bag = Ui.CreateImage("icon", b, new Vector2(0, 10), new Vector2(80, 66), Color.FromRgb(0xe2553f), 10);
        // A clear fill with a thick outline leaves just a hoop. Its lower edge at 28 lies below
        // the bag's top at 33, so the handle joins the bag.
        var handle = Ui.CreateImage("handle", bag.SceneObject, new Vector2(0, 40), new Vector2(40, 24), Color.Clear, 12);
        handle.OutlineColor = Color.FromRgb(0xe2553f);
        handle.OutlineWidth = 6;
        var t = Ui.CreateText("mark", bag.SceneObject, Vector2.Zero, new Vector2(80, 66), "$", 40);
        t.Bold = true;
        t.Color = Color.White;
    }

    static void SkinIcon(SceneObject b)
    {
        var shirt = Ui.CreateImage("icon", b, new Vector2(0, 12), new Vector2(62, 66), Color.FromRgb(0x2f7fd6), 10);
        Ui.CreateImage("sleeveL", shirt.SceneObject, new Vector2(-38, 18), new Vector2(28, 30), Color.FromRgb(0x2f7fd6), 8).RectTransform!.Rotation = 30;
        Ui.CreateImage("sleeveR", shirt.SceneObject, new Vector2(38, 18), new Vector2(28, 30), Color.FromRgb(0x2f7fd6), 8).RectTransform!.Rotation = -30;
    }

    static void FundIcon(SceneObject b)
    {
        for (int i = 0; i < 3; i++)
        {
            // The coins sit at y = 0, 16 and 32 and are 26 high, so each overlaps the one below by
            // 10 and the stack looks solid.
            var coin = Ui.CreateImage(i == 0 ? "icon" : "coin" + i, b, new Vector2(0, 0 + i * 16), new Vector2(70, 26), i % 2 == 0 ? Gold : GoldDark, 13);
            coin.OutlineColor = GoldDark;
            coin.OutlineWidth = 2;
        }
    }

    /// <summary>A bobbing pointer next to the map button, telling the player a new day is open.</summary>
    static SceneObject Finger(SceneObject button)
    {
        // The outer object holds the place beside the button and the on/off switch, while the
        // animation moves the inner "hand". Its position keys can thus run from 0 to 18 without
        // overwriting that place.
        var finger = Ui.CreateRect("Finger", button, new Vector2(110, -10), new Vector2(90, 90)).SceneObject;
        var hand = Ui.CreateImage("hand", finger, Vector2.Zero, new Vector2(70, 70), Color.White);
        hand.Sprite = "circle";
        hand.OutlineColor = Ink;
        hand.OutlineWidth = 4;
        hand.RaycastTarget = false;
        var arrow = Ui.CreateText("arrow", hand.SceneObject, new Vector2(0, 2), new Vector2(70, 70), "◀", 44);
        arrow.Color = Alert;
        var anim = finger.AddComponent<ClipAnimation>();
        var bob = new AnimationClip("anim_ui_finger", WrapMode.Loop);
        bob.Track("hand", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero, KeyInterpolation.Smooth)
            .Key(0.4f, new Vector3(18, 0, 0), KeyInterpolation.Smooth).Key(0.8f, Vector3.Zero, KeyInterpolation.Smooth);
        anim.AddClip(bob);
        anim.PlayAutomatically = true;
        finger.SetActive(false);
        return finger;
    }

    /// <summary>
    /// Builds a short one-shot bump: scale 1, up to 1.12 at 0.08 s, back to 1 at 0.2 s. The path is
    /// the child's name below the object that carries the ClipAnimation.
    /// </summary>
    static AnimationClip Pulse(string name, string path)
    {
        var clip = new AnimationClip(name, WrapMode.Once);
        clip.Track(path, AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(0.08f, new Vector3(1.12f)).Key(0.2f, Vector3.One);
        return clip;
    }

    /// <summary>
    /// The root carries the animation and stays active; the clips show, scale and hide its child
    /// "Logo", which holds all the visible parts.
    /// </summary>
    static SceneObject CompleteBanner(SceneObject hud)
    {
        var root = Ui.CreateRect("Complete", hud, new Vector2(0, 240), new Vector2(1080, 420)).SceneObject;
        var logo = Ui.CreateRect("Logo", root, Vector2.Zero, new Vector2(900, 380)).SceneObject;
        var ribbon = Ui.CreateImage("ribbon", logo, new Vector2(0, -10), new Vector2(860, 300), Color.FromRgb(0x3aa25a), 60);
        ribbon.OutlineColor = Color.White;
        ribbon.OutlineWidth = 8;
        ribbon.RaycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger (130 against 100) and 24 higher, at y = 194 beside 170,
            // which forms an arch.
            var star = Ui.CreateText("star" + i, logo, new Vector2((i - 1) * 150, 170 + (i == 1 ? 24 : 0)), new Vector2(140, 140), "★", i == 1 ? 130 : 100);
            star.Color = Gold;
            star.OutlineColor = GoldDark;
            star.OutlineWidth = 4;
        }
        var text = Ui.CreateText("text", logo, new Vector2(0, -10), new Vector2(840, 280), "DAY 1\nCOMPLETE!", 96);
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = Color.FromRgb(0x1e5e32);
        text.OutlineWidth = 6;
        text.LineSpacing = 1.05f;

        var anim = root.AddComponent<ClipAnimation>();
        // The resting clip: it puts the logo back to scale zero and switched off.
        var def = new AnimationClip("anim_ui_complete_default", WrapMode.Once);
        def.Track("Logo", AnimatedProperty.LocalScale).Key(0, Vector3.Zero);
        def.Track("Logo", AnimatedProperty.Active).Key(0, false);
        var inClip = new AnimationClip("anim_ui_complete_in", WrapMode.Once);
        inClip.Track("Logo", AnimatedProperty.Active).Key(0, true);
        // Grows past full size to 1.15 at 0.25 s, settles at 0.4 s, holds until 3.0 s, then
        // shrinks to nothing at 3.5 s.
        inClip.Track("Logo", AnimatedProperty.LocalScale).Key(0, Vector3.Zero).Key(0.25f, new Vector3(1.15f), KeyInterpolation.Smooth)
            .Key(0.4f, Vector3.One, KeyInterpolation.Smooth).Key(3.0f, Vector3.One).Key(3.3f, new Vector3(0.9f)).Key(3.5f, Vector3.Zero);
        // Switched off at the moment the scale reaches zero, so the logo does not vanish while
        // still visible.
        inClip.Track("Logo", AnimatedProperty.Active).Key(3.5f, false);
        anim.AddClip(def);
        anim.AddClip(inClip);
        // Matches the resting clip, so the banner is hidden even before a clip has played.
        logo.SetActive(false);
        logo.Transform.LocalScale = Vector3.Zero;
        return root;
    }
}
