/*
 * Builds three pop-up windows as scene objects and returns the root of each, with its clicks wired
 * to GameCode. The Build methods follow one path: Window makes the panel and its close button,
 * PicturePlate adds the plate, the picture methods fill it through Holder and Block, and Info and
 * PaymentButtons add what stands below. Alternatives are stacked in one place and told apart by
 * object name. Payment buttons start hidden, while pictures and info rows are left active, so what
 * a window shows is decided after building.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The cart, item and discovery windows: a picture plate ("base/..."), an information panel per kind and the
/// payment buttons at one place. Positions of the content are taken from the panel's top edge.
/// </summary>
public static class CartWindowsBuilder
{
    public static readonly Vector2 BodySize = new(960, 1000);
    static readonly Vector2 ButtonSize = new(480, 140);
    /// <summary>
    /// Y grows upwards, so these count down from the top edge. Around these centres the picture
    /// plate (260 high) covers 165 to 425, an info row (130) 440 to 570 and a button (140) 730 to
    /// 870, inside the 1000 of BodySize. Check the neighbouring spans before moving one.
    /// </summary>
    const float PictureY = -295f;
    const float InfoY = -505f;
    const float ButtonY = -800f;

    static readonly Color Plate = Color.FromRgb(0xe9f4dd);
    static readonly Color Red = Color.FromRgb(0xd9463a);
    static readonly Color Dark = Color.FromRgb(0x3a3a40);

    public static SceneObject BuildCart(GameCode gc, SceneObject parent)
    {
        var w = Window(gc, parent, "WindowCart", "cart", "NEW CART", gc.PushedButtonCartClose);
        var plate = PicturePlate(w.Root);
        CartPicture(plate, "cart");
        Info(w.Root, "info", "Unlock the cart! Drop your bundles in: it rides them to the market and they sell as at the dust box.");
        PaymentButtons(w.Root, ButtonY, gc.PushedButtonCartOpen);
        return w.Root;
    }

    /// <summary>
    /// Boots, glove and money lie on top of one another on the plate, and their three info rows
    /// share InfoY. None is hidden here, so one picture and its matching row have to be picked when
    /// the window is opened.
    /// </summary>
    public static SceneObject BuildItem(GameCode gc, SceneObject parent)
    {
        var w = Window(gc, parent, "WindowItem", "item", "ITEM", gc.PushedButtonItemClose);
        var plate = PicturePlate(w.Root);
        BootsPicture(plate, "boots");
        GlovePicture(plate, "glove");
        var money = Holder(plate, "money");
        WindowKit.Coin(money, new Vector2(-70, 20), 150, "coin");
        WindowKit.Coin(money, new Vector2(40, 50), 120, "coin2");
        // The text box is 80 high around -95, so its top edge is at -55, just where the larger
        // coin ends (20 - 75).
        var amount = WindowKit.Label(money, "tmp", new Vector2(0, -95), new Vector2(380, 80), "0", 64, TextAlignment.MiddleCenter,
            WindowKit.GoldDark, bold: true);
        amount.OutlineColor = Color.White;
        amount.OutlineWidth = 4;
        Info(w.Root, "Info_boots", "Speed boots: run faster for a while.");
        Info(w.Root, "Info_glove", "Power glove: your backpack holds twice as much for a while.");
        Info(w.Root, "Info_money", "A box full of money, yours to keep.");
        PaymentButtons(w.Root, ButtonY, gc.PushedButtonItemOpen);
        return w.Root;
    }

    public static SceneObject BuildDiscovery(GameCode gc, SceneObject parent)
    {
        var w = Window(gc, parent, "WindowDiscovery", "discovery", "DISCOVERY!", gc.PushedButtonDiscoveryClose);
        var plate = PicturePlate(w.Root);
        MagnetPicture(plate, "magnet");
        WideCutterPicture(plate, "wide_cutter");
        var ticket = Holder(plate, "ticket");
        WindowKit.Ticket(ticket, Vector2.Zero, 200, "icon");
        Info(w.Root, "info_magnet", "Magnet: bundles nearby fly into your backpack for a while.");
        Info(w.Root, "info_wide_cutter", "Wide cutter: golden blades mow a much wider path for a while.");
        Info(w.Root, "info_ticket", "A ticket! Take it, or watch a video for three.");
        // Takes the lower of two heights, which leaves the upper one to the three-ticket button.
        // It has to run before the caption lookup that follows, because it makes the free button.
        PaymentButtons(w.Root, GameCode.DISCOVERY_BUTTON_LOWER_Y, gc.PushedButtonDiscoveryOpen);
        // The free button's label says what it gives ("FREE", "GET x1"); its fixed caption would sit under it.
        w.Root.Find(GameCode.BTN_FREE + "/caption")?.SetActive(false);
        var get3 = WindowKit.PriceButton(w.Root, PayKind.Play, new Vector2(0, GameCode.DISCOVERY_BUTTON_UPPER_Y), ButtonSize,
            gc.PushedButtonDiscoveryOpenTicketGet3);
        // PaymentButtons has already made a Play button in this window; a separate name keeps the
        // two apart in lookups.
        get3.SceneObject.Name = GameCode.BTN_TICKET_GET3;
        if (get3.SceneObject.Find("caption")?.GetComponent<Text>() is { } caption) caption.Content = "GET x3";
        FromTop(get3.SceneObject);
        get3.SceneObject.SetActive(false);
        return w.Root;
    }

    static WindowParts Window(GameCode gc, SceneObject parent, string name, string anim, string title, Action close)
    {
        var w = WindowKit.Panel(parent, name, anim, title, BodySize);
        // Panel is asked for its default close button, so Close is taken to be set; a panel made
        // without one would fail on this line.
        w.Close!.OnClick += close;
        return w;
    }

    /// <summary>
    /// Equal anchors pin the element to one point, the top middle of its parent, so its size stays
    /// fixed and a taller panel keeps the content at the same distance from its top. An object
    /// without a RectTransform is left as it is.
    /// </summary>
    static void FromTop(SceneObject o)
    {
        if (o.GetComponent<RectTransform>() is { } rt) rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
    }

    static SceneObject PicturePlate(SceneObject root)
    {
        var plate = Ui.CreateImage("base", root, new Vector2(0, PictureY), new Vector2(520, 260), Plate, 60);
        plate.OutlineColor = new Color(0.55f, 0.42f, 0.3f, 0.4f);
        plate.OutlineWidth = 5;
        plate.RaycastTarget = false;
        FromTop(plate.SceneObject);
        return plate.SceneObject;
    }

    /// <summary>
    /// Gathers the shapes of a picture under one named object, so switching that object switches
    /// the whole picture. The 480 by 280 box is taller than the 260 plate, but at 0.88 it measures
    /// about 422 by 246 and fits. Shapes are placed in unscaled units: a top edge at 140 lands at
    /// about 123, inside the plate's edge at 130.
    /// </summary>
    static SceneObject Holder(SceneObject plate, string name)
    {
        var o = Ui.CreateRect(name, plate, Vector2.Zero, new Vector2(480, 280)).SceneObject;
        o.Transform.LocalScale = new Vector3(0.88f, 0.88f, 1f);
        return o;
    }

    static void Info(SceneObject root, string name, string text)
    {
        var row = WindowKit.Row(root, name, new Vector2(0, InfoY), new Vector2(880, 130));
        row.RaycastTarget = false;
        FromTop(row.SceneObject);
        var t = WindowKit.Label(row.SceneObject, "text", Vector2.Zero, new Vector2(840, 124), text, 38, TextAlignment.MiddleCenter);
        t.Wrap = true;
    }

    /// <summary>
    /// The five kinds share one spot, so showing two at once would stack them. They also share one
    /// handler that is given no kind, so it has to learn elsewhere how the player is paying.
    /// </summary>
    static void PaymentButtons(SceneObject root, float y, Action push)
    {
        foreach (var kind in new[] { PayKind.Money, PayKind.Energy, PayKind.Ticket, PayKind.Play, PayKind.Free })
        {
            var b = WindowKit.PriceButton(root, kind, new Vector2(0, y), ButtonSize, push);
            FromTop(b.SceneObject);
            b.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Shapes are decoration: with raycasts off they take no clicks. Rotation is in degrees.
    /// </summary>
    static Image Block(SceneObject parent, string name, Vector2 at, Vector2 size, Color color, float radius = 8, float rotation = 0)
    {
        var img = Ui.CreateImage(name, parent, at, size, color, radius);
        img.RaycastTarget = false;
        img.RectTransform!.Rotation = rotation;
        return img;
    }

    static void CartPicture(SceneObject plate, string name)
    {
        var o = Holder(plate, name);
        Block(o, "rail", new Vector2(0, -95), new Vector2(440, 16), Color.FromRgb(0x9aa0aa), 4);
        Block(o, "body", new Vector2(0, 10), new Vector2(300, 150), Red, 18);
        Block(o, "rim", new Vector2(0, 90), new Vector2(330, 26), WindowKit.Gold, 10);
        // Loads stand at x -80, 0 and 80 and are 70 wide, leaving gaps of 10. Made after the rim,
        // they cover its upper part from 90 to 103.
        for (int i = 0; i < 3; i++) Block(o, "load" + i, new Vector2(-80 + i * 80, 115), new Vector2(70, 50), Color.FromRgb(0x6cc24a), 12);
        foreach (float x in new[] { -95f, 95f })
        {
            var wheel = Block(o, "wheel", new Vector2(x, -72), new Vector2(64, 64), Dark);
            wheel.Sprite = "circle";
        }
    }

    static void BootsPicture(SceneObject plate, string name)
    {
        var o = Holder(plate, name);
        // Both boots use the same offsets from x, so they point the same way instead of mirroring
        // each other.
        foreach (float x in new[] { -70f, 70f })
        {
            Block(o, "leg", new Vector2(x, 30), new Vector2(80, 150), Red, 14);
            Block(o, "foot", new Vector2(x - 25, -60), new Vector2(130, 60), Red, 20);
            Block(o, "sole", new Vector2(x - 25, -92), new Vector2(136, 16), Color.White, 6);
            Block(o, "wing", new Vector2(x + 55, 60), new Vector2(70, 26), Color.White, 12, -25);
        }
    }

    static void GlovePicture(SceneObject plate, string name)
    {
        var o = Holder(plate, name);
        var glove = Color.FromRgb(0xf2c94c);
        Block(o, "palm", new Vector2(0, -10), new Vector2(170, 150), glove, 30);
        for (int i = 0; i < 4; i++) Block(o, "finger" + i, new Vector2(-60 + i * 40, 95), new Vector2(34, 90), glove, 16);
        Block(o, "thumb", new Vector2(105, 10), new Vector2(40, 90), glove, 16, -35);
        Block(o, "cuff", new Vector2(0, -100), new Vector2(190, 40), Red, 12);
    }

    static void MagnetPicture(SceneObject plate, string name)
    {
        var o = Holder(plate, name);
        Block(o, "left", new Vector2(-70, 10), new Vector2(60, 150), Red, 10);
        Block(o, "right", new Vector2(70, 10), new Vector2(60, 150), Red, 10);
        // At 200 wide the bend reaches the outer edges of both sides (70 + 30 each way). The tips
        // begin at -65, exactly where the sides end (10 - 75).
        Block(o, "bend", new Vector2(0, 95), new Vector2(200, 60), Red, 28);
        Block(o, "tipL", new Vector2(-70, -85), new Vector2(60, 40), Color.FromRgb(0xdde1e6), 6);
        Block(o, "tipR", new Vector2(70, -85), new Vector2(60, 40), Color.FromRgb(0xdde1e6), 6);
    }

    static void WideCutterPicture(SceneObject plate, string name)
    {
        var o = Holder(plate, name);
        // A bar through the centre shows two ends, so four bars at 0, 45, 90 and 135 degrees make
        // eight blades. The hub is made last to cover the crossing.
        for (int i = 0; i < 4; i++) Block(o, "blade" + i, Vector2.Zero, new Vector2(240, 36), WindowKit.Gold, 14, i * 45f);
        var hub = Block(o, "hub", Vector2.Zero, new Vector2(70, 70), Dark);
        hub.Sprite = "circle";
    }
}
