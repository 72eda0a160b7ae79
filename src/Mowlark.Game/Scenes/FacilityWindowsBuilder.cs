/*
 * Builds the object trees of the booth and pet-house windows and wires their buttons to GameCode.
 * Each public Build method makes a panel under the given parent, connects its close button, adds
 * the contents and returns the window's root. Many texts start empty and several alternatives
 * start hidden in the same place, because the builders only lay things out and leave the live
 * values to be filled in later. Child names such as "Info_limit" or "ribbon/info/text" therefore
 * act as lookup paths and should not be renamed on their own. PetIconCode draws the pet pictures
 * these windows use, and can be given a new picture at any time through Show.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>The booth and pet-house windows: the two unlock windows, the booth window and the pet-house window.</summary>
public static class FacilityWindowsBuilder
{
    static readonly PayKind[] Kinds = [PayKind.Money, PayKind.Energy, PayKind.Ticket, PayKind.Play, PayKind.Free];
    static readonly Color SliderBack = Color.FromRgb(0xd8c9ae);
    static readonly Color SliderFill = Color.FromRgb(0x45d16b);
    static readonly Color Ribbon = Color.FromRgb(0xe2553f);

    /// <summary>Five payment buttons at one place, all hidden; the refresh shows one.</summary>
    static void PaymentButtons(SceneObject parent, Vector2 position, Vector2 size, Action push)
    {
        // The buttons lie exactly on top of each other, so each is hidden as it is made. They
        // share one push action, which is not told the kind that was pressed; the handler has to
        // work that out from the game's own state.
        foreach (var kind in Kinds) WindowKit.PriceButton(parent, kind, position, size, push).SceneObject.SetActive(false);
    }

    static Text Line(SceneObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, bool bold = false,
        TextAlignment alignment = TextAlignment.MiddleCenter) =>
        WindowKit.Label(parent, name, position, size, text, fontSize, alignment, bold: bold);

    /// <summary>A red ribbon with the level text under "ribbon/info/text".</summary>
    static SceneObject LevelRibbon(SceneObject parent, Vector2 position, float width, float height = 84)
    {
        var ribbon = Ui.CreateImage("ribbon", parent, position, new Vector2(width, height), Ribbon, 20);
        ribbon.OutlineColor = Color.White;
        ribbon.OutlineWidth = 5;
        // The ribbon's image takes no pointer hits, so in the pet grid it does not cover the
        // button of the cell it lies on.
        ribbon.RaycastTarget = false;
        var info = Ui.CreateStretched("info", ribbon.SceneObject).SceneObject;
        // The font follows the ribbon's height: about 48 for the default 84, and about 36 for the
        // 64 used in the pet cells.
        var t = Ui.CreateText("text", info, Vector2.Zero, new Vector2(width - 10, height), "LV. 1", height * 0.57f);
        t.Color = Color.White;
        t.Bold = true;
        return ribbon.SceneObject;
    }

    // ---- booth unlock ----

    public static SceneObject BuildBoothUnlock(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowBoothUnlock", "booth_unlock", "NEW BOOTH", new Vector2(900, 900));
        w.Close!.OnClick += gc.PushedButtonBoothUnlockClose;
        StallPicture(w.Mat, new Vector2(0, 150));
        Line(w.Mat, "text", new Vector2(0, -90), new Vector2(800, 70), "A booth sells by itself.", 46, bold: true);
        // Left empty here but given its name and place, so that the text can be set once the
        // booth's figures are known.
        Line(w.Mat, "output", new Vector2(0, -160), new Vector2(800, 60), "", 42);
        PaymentButtons(w.Mat, new Vector2(0, -300), new Vector2(420, 150), gc.PushedButtonBoothUnlock);
        return w.Root;
    }

    /// <summary>A market stall drawn from rectangles: counter, posts and a striped awning.</summary>
    static void StallPicture(SceneObject parent, Vector2 centre)
    {
        // Everything in the picture is placed relative to this holder, so the stall can be moved
        // as a whole by changing centre.
        var holder = Ui.CreateRect("picture", parent, centre, new Vector2(420, 300)).SceneObject;
        void Rect(string n, Vector2 p, Vector2 s, Color c, float r = 0)
        {
            var img = Ui.CreateImage(n, holder, p, s, c, r);
            img.RaycastTarget = false;
        }
        var wood = Color.FromRgb(0xb07a45);
        Rect("postL", new Vector2(-170, 0), new Vector2(22, 260), wood);
        Rect("postR", new Vector2(170, 0), new Vector2(22, 260), wood);
        Rect("counter", new Vector2(0, -80), new Vector2(400, 110), wood, 12);
        // Six stripes of 70 fill the holder's width of 420: the centres run from -175 to 175, and
        // the outer edges fall on -210 and 210.
        for (int i = 0; i < 6; i++)
            Rect("stripe" + i, new Vector2(-175 + i * 70, 110), new Vector2(70, 80), i % 2 == 0 ? Ribbon : Color.White);
        foreach (var (x, c) in new[] { (-110f, 0xf5c542), (-40f, 0xe2553f), (30f, 0x45d16b), (100f, 0xf08a24) })
        {
            // The fruit reaches down to y -37 while the counter's top edge is at -25, so each
            // piece overlaps the counter instead of floating above it.
            var fruit = Ui.CreateImage("fruit", holder, new Vector2(x, -10), new Vector2(54, 54), Color.FromRgb(c));
            fruit.Sprite = "circle";
            fruit.RaycastTarget = false;
        }
        WindowKit.Coin(holder, new Vector2(150, -80), 90, "coin");
    }

    // ---- booth ----

    public static SceneObject BuildBooth(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowBooth", "booth", "BOOTH", new Vector2(960, 1000));
        w.Close!.OnClick += gc.PushedButtonBoothClose;
        var root = w.Root;
        var top = Ui.CreateRect("base", root, new Vector2(0, 300), new Vector2(900, 120)).SceneObject;
        LevelRibbon(top, Vector2.Zero, 300);

        // The bonus gauge: one step per level-up; a full gauge pays a ticket when its end is tapped.
        var gauge = WindowKit.Row(root, "Gauge", new Vector2(0, 120), new Vector2(880, 190)).SceneObject;
        Line(gauge, "caption", new Vector2(-130, 55), new Vector2(560, 56), "Level-up bonus", 40, bold: true, alignment: TextAlignment.MiddleLeft);
        var slider = Ui.CreateSlider("Slider", gauge, new Vector2(-90, -25), new Vector2(600, 46), 0, GameCode.BOOTH_GAUGE_MAX, SliderBack, WindowKit.Gold);
        slider.WholeNumbers = true;
        // Shares the slider's position so that the count reads on top of the bar. It is a child of
        // the gauge, not of the slider, unlike the counts in the locked-pet view.
        Line(gauge, "num", new Vector2(-90, -25), new Vector2(300, 46), "0/12", 36, bold: true);
        var bonus = Ui.CreateImage("BtnBonus", gauge, new Vector2(330, 0), new Vector2(150, 150), WindowKit.TicketFace, 40);
        bonus.OutlineColor = Color.White;
        bonus.OutlineWidth = 6;
        // The picture itself becomes the button, so its image has to keep taking pointer hits,
        // unlike the decorative images in these windows.
        bonus.SceneObject.AddComponent<Button>().OnClick += gc.PushedButtonBoothTicket;
        WindowKit.Ticket(bonus.SceneObject, new Vector2(0, 10), 90);
        Line(bonus.SceneObject, "x1", new Vector2(0, -50), new Vector2(140, 40), "+1", 34, bold: true).Color = Color.White;
        // Placed 120 above the centre of the bonus button, pointing down at it, and hidden until
        // there is a reason to point.
        var yubi = Finger(gauge, "Yubi", new Vector2(330, 120));
        yubi.SetActive(false);

        var info = WindowKit.Row(root, "Info", new Vector2(0, -90), new Vector2(880, 150)).SceneObject;
        Line(info, "text", Vector2.Zero, new Vector2(840, 120), "", 46, bold: true);
        // Occupies the same place as "Info" and starts hidden. Whoever shows one of the two has to
        // hide the other, or their texts overlap.
        var limit = WindowKit.Row(root, "Info_limit", new Vector2(0, -90), new Vector2(880, 150)).SceneObject;
        limit.GetComponent<Image>()!.Color = Color.FromRgb(0xd9d4cc);
        Line(limit, "text", Vector2.Zero, new Vector2(840, 120), "", 46, bold: true);
        limit.SetActive(false);

        PaymentButtons(root, new Vector2(0, -300), new Vector2(440, 150), gc.PushedButtonBoothLevelUp);
        Line(root, "caption", new Vector2(0, -400), new Vector2(700, 50), "Level up", 36);
        return w.Root;
    }

    /// <summary>A pointing hand: a round fingertip over a palm, bobbing towards what it points at (down).</summary>
    static SceneObject Finger(SceneObject parent, string name, Vector2 position)
    {
        var holder = Ui.CreateRect(name, parent, position, new Vector2(90, 120)).SceneObject;
        var palm = Ui.CreateImage("palm", holder, new Vector2(0, 20), new Vector2(80, 70), Color.White, 30);
        palm.OutlineColor = WindowKit.Ink;
        palm.OutlineWidth = 5;
        palm.RaycastTarget = false;
        // The tip spans y -70 to 0 and the palm -15 to 55, so they overlap by 15 and read as one
        // hand.
        var tip = Ui.CreateImage("tip", holder, new Vector2(0, -35), new Vector2(34, 70), Color.White, 17);
        tip.OutlineColor = WindowKit.Ink;
        tip.OutlineWidth = 5;
        tip.RaycastTarget = false;
        var anim = holder.AddComponent<ClipAnimation>();
        var clip = new AnimationClip("anim_finger", WrapMode.Loop);
        // The empty path makes the clip move the holder itself. The keys are full positions built
        // from the argument, not offsets, so a finger moved later is pulled back by the loop; a
        // new place needs new keys. For the booth's finger, y goes from 120 to 96 and back in 0.8
        // seconds.
        clip.Track("", AnimatedProperty.LocalPosition)
            .Key(0, new Vector3(position, 0), KeyInterpolation.Smooth).Key(0.4f, new Vector3(position - new Vector2(0, 24), 0), KeyInterpolation.Smooth)
            .Key(0.8f, new Vector3(position, 0), KeyInterpolation.Smooth);
        anim.AddClip(clip);
        anim.PlayAutomatically = true;
        return holder;
    }

    // ---- pet-house unlock ----

    public static SceneObject BuildPetHouseUnlock(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowPetHouseUnlock", "pet_house_unlock", "PET HOUSE", new Vector2(900, 900));
        w.Close!.OnClick += gc.PushedButtonPetHouseUnlockClose;
        // Icons of 150 every 160 units leave gaps of 10, and five of them run from -320 to 320,
        // centred in the window. The pictures are fixed, so they are shown at once and need no
        // refresh.
        for (int i = 0; i < PetModels.MODEL_MAX; i++)
            PetIconCode.Create(w.Mat, "pet" + i, new Vector2(-320 + i * 160, 150), 150).Show(PetModels.Pictures[i]);
        Line(w.Mat, "text", new Vector2(0, -40), new Vector2(820, 70), "Pets follow you and help.", 46, bold: true);
        Line(w.Mat, "text2", new Vector2(0, -110), new Vector2(820, 60), "Clear days or watch ads to earn them.", 38);
        PaymentButtons(w.Mat, new Vector2(0, -290), new Vector2(420, 150), gc.PushedButtonPetHouseUnlock);
        return w.Root;
    }

    // ---- pet house ----

    public static SceneObject BuildPetHouse(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowPetHouse", "pet_house", "PETS", new Vector2(960, 1100));
        w.Close!.OnClick += gc.PushedButtonPetHouseClose;
        // The three views fill the same area of the window. The locked and upgrade builders end by
        // hiding their content, so a new window starts on the selection view.
        BuildSelect(gc, w.Root);
        BuildLocked(gc, w.Root);
        BuildUpgrade(gc, w.Root);
        return w.Root;
    }

    static void BuildSelect(GameCode gc, SceneObject root)
    {
        var content = Ui.CreateRect("ContentSelect", root, new Vector2(0, -60), new Vector2(900, 900)).SceneObject;
        Line(content, "caption", new Vector2(0, 360), new Vector2(860, 60), "Choose a pet to take along", 40, bold: true);
        for (int i = 0; i < DataCode.PET_MAX; i++)
        {
            // Four cells to a row, using integer division for the row number. Item 5 is in column
            // 1 of row 1, which gives x -110 and y -200.
            var pos = new Vector2(-330 + i % 4 * 220, 140 - i / 4 * 340);
            var cell = WindowKit.Row(content, "Item" + i, pos, new Vector2(200, 310)).SceneObject;
            // Each handler needs its own copy. The loop variable is shared by all passes, so
            // capturing i would make every cell report PET_MAX.
            int index = i;
            cell.AddComponent<Button>().OnClick += () => gc.PushedButtonPetHouseContentSelect(index);
            var icon = PetIconCode.Create(cell, "Icon", new Vector2(0, 50), 150);
            // Placed inside the icon under the name that PetIconCode.Show skips, so showing a pet
            // does not switch the locked cover on. The cover is an icon too: its own Show also
            // shows or hides the padlock, which is its child.
            var locked = PetIconCode.Create(icon.SceneObject, "Locked", Vector2.Zero, 150);
            var padlock = Ui.CreateImage("lock", locked.SceneObject, new Vector2(0, -10), new Vector2(60, 50), WindowKit.Ink, 10);
            padlock.RaycastTarget = false;
            var shackle = Ui.CreateImage("shackle", padlock.SceneObject, new Vector2(0, 32), new Vector2(40, 40), Color.Clear, 20);
            shackle.OutlineColor = WindowKit.Ink;
            shackle.OutlineWidth = 8;
            shackle.RaycastTarget = false;
            var name = Ui.CreateRect("Name", cell, new Vector2(0, -62), new Vector2(190, 50)).SceneObject;
            Line(name, "text", Vector2.Zero, new Vector2(190, 50), "", 34, bold: true);
            LevelRibbon(cell, new Vector2(0, -118), 170, 64);
            // The frame is 14 larger than the cell in both directions, so it stands out by 7 on
            // each side. It is clear inside and takes no pointer hits, which leaves the cell
            // tappable while selected.
            var select = Ui.CreateImage("Select", cell, Vector2.Zero, new Vector2(214, 324), Color.Clear, 40);
            select.OutlineColor = Color.FromRgb(0x45d16b);
            select.OutlineWidth = 12;
            select.RaycastTarget = false;
            var check = Ui.CreateImage("check", select.SceneObject, new Vector2(80, 140), new Vector2(56, 56), Color.FromRgb(0x45d16b));
            check.Sprite = "circle";
            check.RaycastTarget = false;
            select.SceneObject.SetActive(false);
        }
        // Points at the first cell only. Unlike the booth's finger, it is left active here.
        Finger(content, "Finger", new Vector2(-330, 330));
    }

    static SceneObject BackButton(GameCode gc, SceneObject parent)
    {
        // Used by both detail views. Each calls it for its own content, so the button is shown and
        // hidden together with that view.
        var b = Ui.CreateButton("BtnBack", parent, new Vector2(-330, 400), new Vector2(180, 90), WindowKit.Header, "< BACK", 38);
        b.SceneObject.Find("num")!.GetComponent<Text>()!.Color = Color.White;
        b.OnClick += gc.PushedButtonPetHouseBack;
        return b.SceneObject;
    }

    static void BuildLocked(GameCode gc, SceneObject root)
    {
        var content = Ui.CreateRect("ContentLocked", root, new Vector2(0, -60), new Vector2(900, 900)).SceneObject;
        BackButton(gc, content);
        var item = Ui.CreateRect("Item", content, new Vector2(0, 200), new Vector2(400, 320)).SceneObject;
        PetIconCode.Create(item, "Icon", new Vector2(0, 40), 220);
        var name = Ui.CreateRect("Name", item, new Vector2(0, -120), new Vector2(400, 60)).SceneObject;
        Line(name, "text", Vector2.Zero, new Vector2(400, 60), "", 48, bold: true);
        string[] captions = ["Clear days", "Watch ads"];
        for (int r = 0; r < 2; r++)
        {
            // Row 0 is at y -60 and row 1 at -250. The number in the name matches the index into
            // captions, so reordering the captions changes which requirement each name stands for.
            var req = WindowKit.Row(content, "Requirements" + r, new Vector2(0, -60 - r * 190), new Vector2(840, 170)).SceneObject;
            Line(req, "caption", new Vector2(-200, 45), new Vector2(400, 56), captions[r], 40, bold: true, alignment: TextAlignment.MiddleLeft);
            // The upper end of 100 is only a starting value, the same for both rows; a requirement
            // with another target needs the slider's range set along with its value.
            var slider = Ui.CreateSlider("Slider", req, new Vector2(0, -30), new Vector2(760, 50), 0, 100, SliderBack, SliderFill);
            slider.WholeNumbers = true;
            Line(slider.SceneObject, "num", Vector2.Zero, new Vector2(300, 50), "0/0", 36, bold: true);
        }
        Line(content, "hint", new Vector2(0, -420), new Vector2(860, 50), "Reach either one to earn this pet.", 36);
        content.SetActive(false);
    }

    static void BuildUpgrade(GameCode gc, SceneObject root)
    {
        var content = Ui.CreateRect("ContentUpgrade", root, new Vector2(0, -60), new Vector2(900, 900)).SceneObject;
        BackButton(gc, content);
        var item = Ui.CreateRect("Item", content, new Vector2(0, 200), new Vector2(400, 340)).SceneObject;
        PetIconCode.Create(item, "Icon", new Vector2(0, 50), 180);
        var name = Ui.CreateRect("Name", item, new Vector2(0, -90), new Vector2(400, 60)).SceneObject;
        Line(name, "text", Vector2.Zero, new Vector2(400, 60), "", 48, bold: true);
        LevelRibbon(item, new Vector2(0, -150), 240);
        var slider = Ui.CreateSlider("Slider", content, new Vector2(0, -30), new Vector2(760, 46), 0, GameCode.PET_LEVEL_MAX + 1, SliderBack, SliderFill);
        slider.WholeNumbers = true;
        for (int i = 0; i < 5; i++)
        {
            // All five rows lie on one spot and start hidden, so no more than one should be active
            // at a time.
            var info = WindowKit.Row(content, "Info" + i, new Vector2(0, -140), new Vector2(840, 110)).SceneObject;
            var t = Line(info, "text_en", Vector2.Zero, new Vector2(800, 100), "", 44, bold: true);
            t.Color = WindowKit.Ink;
            info.SetActive(false);
        }
        PaymentButtons(content, new Vector2(0, -320), new Vector2(440, 150), gc.PushedButtonPetHouseLevelUp);
        content.SetActive(false);
    }
}

/// <summary>
/// A pet's picture in a window, drawn from round images (ears, head, muzzle, eyes) in the colours of a
/// <see cref="PetPicture"/>; showing null hides the picture.
/// </summary>
public sealed class PetIconCode : Component
{
    /// <summary>
    /// Images that take the plain fur colour with no change of shape. The ears are fur-coloured
    /// too, but are kept apart because Show also resizes them.
    /// </summary>
    readonly List<Image> fur = new();
    Image? earL, earR, innerL, innerR, belly;

    public static PetIconCode Create(SceneObject parent, string name, Vector2 position, float size)
    {
        var o = Ui.CreateRect(name, parent, position, new Vector2(size, size)).SceneObject;
        var code = o.AddComponent<PetIconCode>();
        // Positions and sizes are fractions of the icon's size, so one set of numbers serves every
        // icon: at 150 the head is 117 by 108.
        Image Disc(string n, Vector2 p, Vector2 s)
        {
            var img = Ui.CreateImage(n, o, p * size, s * size, Color.White);
            img.Sprite = "circle";
            img.RaycastTarget = false;
            return img;
        }
        // Creation order matters because later images lie over earlier ones: the inner ears come
        // after the ears, the head covers their lower ends, and the face comes last.
        code.earL = Disc("earL", new Vector2(-0.26f, 0.28f), new Vector2(0.3f, 0.42f));
        code.earR = Disc("earR", new Vector2(0.26f, 0.28f), new Vector2(0.3f, 0.42f));
        code.innerL = Disc("innerL", new Vector2(-0.26f, 0.28f), new Vector2(0.14f, 0.26f));
        code.innerR = Disc("innerR", new Vector2(0.26f, 0.28f), new Vector2(0.14f, 0.26f));
        code.fur.Add(Disc("head", new Vector2(0, -0.04f), new Vector2(0.78f, 0.72f)));
        code.belly = Disc("muzzle", new Vector2(0, -0.18f), new Vector2(0.38f, 0.28f));
        foreach (float x in new[] { -0.15f, 0.15f })
        {
            var eye = Disc(x < 0 ? "eyeL" : "eyeR", new Vector2(x, 0.02f), new Vector2(0.09f, 0.11f));
            eye.Color = new Color(0.1f, 0.08f, 0.08f);
        }
        var nose = Disc("nose", new Vector2(0, -0.13f), new Vector2(0.1f, 0.07f));
        nose.Color = new Color(0.3f, 0.18f, 0.18f);
        return code;
    }

    /// <summary>
    /// Does nothing when the icon is null or has no PetIconCode, so callers can pass the result of
    /// a lookup without checking it.
    /// </summary>
    public static void Show(SceneObject? icon, PetPicture? picture) => icon?.GetComponent<PetIconCode>()?.Show(picture);

    public PetPicture? Picture { get; private set; }

    public void Show(PetPicture? p)
    {
        Picture = p;
        // Switches every part on or off with the picture, except the locked cover, whose state
        // belongs to whoever manages the cell.
        foreach (var child in SceneObject.Children)
            if (child.Name != "Locked") child.SetActive(p != null);
        // With no picture only visibility changes; the old colours and ear shapes stay until the
        // next picture replaces them.
        if (p == null) return;
        foreach (var f in fur) f.Color = p.Fur;
        if (belly != null) belly.Color = p.Belly;
        // Long ears stand tall, round ones sit wide; the inner ear takes the ear colour.
        float tall = 0.2f + p.EarLength * 0.9f;
        foreach (var (ear, inner, x) in new[] { (earL, innerL, -1f), (earR, innerR, 1f) })
        {
            // Skips a side whose images were never made, as on a component that was added without
            // going through Create.
            if (ear?.RectTransform is not { } rt || inner?.RectTransform is not { } irt) continue;
            // Read from the icon's rectangle on each call, while the other parts keep the size
            // given to Create. Resizing an icon and showing it again therefore rescales only the
            // ears.
            float size = SceneObject.GetComponent<RectTransform>()!.SizeDelta.X;
            rt.SizeDelta = new Vector2(p.RoundEars ? 0.32f : 0.24f, p.RoundEars ? 0.32f : tall) * size;
            // Adding half the height keeps the foot of a long ear at 0.2 whatever its length. With
            // EarLength 0.4, tall is 0.56 and the centre 0.48, so a 150 icon gets an ear of 36 by
            // 84 centred at y 72. A round ear there is 48 by 48, centred at y 39. The sign in x
            // mirrors the two sides.
            rt.AnchoredPosition = new Vector2(x * (p.RoundEars ? 0.3f : 0.2f), 0.2f + (p.RoundEars ? 0.06f : tall / 2)) * size;
            irt.SizeDelta = rt.SizeDelta * 0.5f;
            irt.AnchoredPosition = rt.AnchoredPosition;
            ear.Color = p.Fur;
            inner.Color = p.Ears;
        }
    }
}
