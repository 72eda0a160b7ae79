/*
 * Builds the map window's object tree and leaves its behaviour to GameCode. Build makes the panel,
 * sizes the scroll content, scatters the scenery and then adds one cell per day, storing each cell
 * in gc.objectUIWindowMapInCell. Content pivot, scenery and cells all use the same point at below
 * / height, so a position inside the content is an offset from that point. Taps go back to gc with
 * the zero-based cell index. Several parts are built inactive, and clips reach their targets by
 * object name, so renaming or re-parenting an object can break an animation.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The map window: the 32 days as houses on a winding road in a scroll view ("mat/Scroll View"), each cell
/// with its travel button, finger, skin bubble, stars, day number, path dots and "you are here" marks.
/// </summary>
public static class WindowMapBuilder
{
    public static readonly Vector2 BodySize = new(1000, 1320);
    /// <summary>
    /// Half this height goes into both ends of the content, so changing it moves the pivot as well
    /// as the visible window. Centred at y -80 in a 1320 high body, the view spans -645 to 485,
    /// just under the header band, which ends at 516.
    /// </summary>
    public static readonly Vector2 ViewSize = new(940, 1130);
    /// <summary>Horizontal place of the even (left) and odd (right) cells on the road.</summary>
    public const float CellX = 260f;
    /// <summary>Room kept below day 1 and above day 32 so either can sit in the middle of the view.</summary>
    const float Margin = 300f;

    static readonly Color Lawn = Color.FromRgb(0xa5d67a);
    static readonly Color LawnDark = Color.FromRgb(0x8cc464);
    static readonly Color Dot = Color.FromRgb(0xfff3d6);
    static readonly Color Wall = Color.FromRgb(0xfff3e0);
    static readonly Color Roof = Color.FromRgb(0xe2553f);
    static readonly Color Door = Color.FromRgb(0x8d5a3b);
    static readonly Color Dark = Color.FromRgb(0x56606b);
    static readonly Color Pin = Color.FromRgb(0xff3b30);

    /// <summary>
    /// Returns the window's root still inactive, as Panel leaves it; the clips "anim_ui_map_in" and
    /// "anim_ui_map_out" on it show and hide it. The arrays on gc must already exist and be long
    /// enough, since this method and its helpers only assign their elements.
    /// </summary>
    public static SceneObject Build(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowMap", "map", "MAP", BodySize);
        // Close is nullable, but Panel was called with its default closeButton: true, so it is set
        // here. Passing false above would make this line throw.
        w.Close!.OnClick += gc.PushedButtonMapClose;
        var sv = Ui.CreateScrollView("Scroll View", w.Mat, new Vector2(0, -80), ViewSize, 0);
        sv.MovementType = ScrollMovementType.Unrestricted;
        sv.Horizontal = false;

        // Content: day 1 at the bottom, one cell step up per day; its pivot is where day d sits once the content
        // is put at the map's position for d, so every day (the first and last too) can be centred.
        float below = GameCode.MAP_CONTENT_TOP + ViewSize.Y / 2 + Margin;
        // Below and above both measure from the pivot. Day 1 lies MAP_CONTENT_TOP under it, which
        // leaves 565 + 300 = 865 units of lawn beneath that day; the last day has the same 865
        // above it. Centring either one therefore still leaves 300 units to spare past the view's
        // edge.
        float above = GameCode.MAP_CELL_STEP * (GameCode.MAP_CELL_MAX - 1) - GameCode.MAP_CONTENT_TOP + ViewSize.Y / 2 + Margin;
        float height = below + above;
        var content = sv.Content!;
        // Anchoring to the middle of the view makes AnchoredPosition the distance from the view's
        // centre to the content's pivot.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 0.5f);
        content.Pivot = new Vector2(0.5f, below / height);
        content.SizeDelta = new Vector2(ViewSize.X, height);
        // Opens on the first cell; the argument is the zero-based index, not the day number.
        content.AnchoredPosition = new Vector2(0, GameCode.MapContentPosition(0));
        var lawn = content.SceneObject.AddComponent<Image>();
        lawn.Color = Lawn;
        // Must come before the cells are added, because it ends by re-anchoring the direct
        // children of the content.
        Scenery(content.SceneObject, below, height);

        // The same fraction as the content's pivot, so a cell's y can be written as a plain offset
        // from the pivot whatever the content's height.
        var cellAnchor = new Vector2(0.5f, below / height);
        for (int i = 0; i < GameCode.MAP_CELL_MAX; i++)
        {
            // Everything of a day hangs under its cell, so the one reference kept in gc is enough
            // to reach the parts by child path.
            var cell = BuildCell(gc, content.SceneObject, i, cellAnchor);
            gc.objectUIWindowMapInCell[i] = cell;
        }
        SetSprites(gc);
        return w.Root;
    }

    /// <summary>
    /// Fills gc's sprite tables. A base colour and its pressed colour share an index, so the two
    /// lists must keep the same order: 0 travel, 1 new, 2 blue, 3 grey.
    /// </summary>
    static void SetSprites(GameCode gc)
    {
        gc.spriteButtonBaseColor[0] = new UiSprite("btn_travel", WindowKit.MoneyFace);
        gc.spriteButtonBaseColor[1] = new UiSprite("btn_new", WindowKit.PlayFace);
        gc.spriteButtonBaseColor[2] = new UiSprite("btn_blue", WindowKit.EnergyFace);
        gc.spriteButtonBaseColor[3] = new UiSprite("btn_grey", Color.FromRgb(0x9e9e9e));
        gc.spriteButtonPressedColor[0] = new UiSprite("btn_travel_pressed", Color.FromRgb(0x1f6e37));
        gc.spriteButtonPressedColor[1] = new UiSprite("btn_new_pressed", Color.FromRgb(0xb35f12));
        gc.spriteButtonPressedColor[2] = new UiSprite("btn_blue_pressed", Color.FromRgb(0x1d5699));
        gc.spriteButtonPressedColor[3] = new UiSprite("btn_grey_pressed", Color.FromRgb(0x616161));
        // The array's length decides how many skins are made, so PlayerModels.SkinColors must
        // accept each index below it. Names get at least two digits, such as "skin_big_07".
        for (int s = 0; s < gc.spriteSkinBigImage.Length; s++)
        {
            var (shirt, hat, band) = PlayerModels.SkinColors(s);
            gc.spriteSkinBigImage[s] = new UiSprite("skin_big_" + s.ToString("00", CultureInfo.InvariantCulture), shirt, hat, band);
        }
    }

    /// <summary>Tufts and trees along the road, placed the same way every time.</summary>
    static void Scenery(SceneObject content, float below, float height)
    {
        var anchor = new Vector2(0.5f, below / height);
        // The fixed seed makes the layout repeatable. Each side of each row takes four draws in
        // order (x, y, width, tree chance), so adding, removing or reordering a call to Next
        // changes all the scenery after it.
        uint seed = 12345;
        float Next()
        {
            // Relies on uint arithmetic wrapping at 32 bits; in a checked context this would throw
            // on overflow.
            seed = seed * 1664525 + 1013904223;
            // Drops the low 8 bits and divides the remaining 24 by 2^24, giving a value from 0 up
            // to but not including 1. The first draw is 342300 / 16777216, about 0.02, which puts
            // the first tuft at x = -381.
            return (seed >> 8) / 16777216f;
        }
        // The content runs from -below to height - below around the pivot; rows start 80 above its
        // bottom and stop before 80 under its top.
        for (float y = -below + 80; y < height - below - 80; y += 170)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // Gives 380 to 430 from the centre line, outside the cells' centres at 260. A tree
                // stands 40 nearer the middle than its tuft.
                float x = side * (380 + Next() * 50);
                var tuft = Ui.CreateImage("tuft", content, new Vector2(x, y + Next() * 60), new Vector2(70 + Next() * 40, 46), LawnDark, 23);
                tuft.RaycastTarget = false;
                if (Next() < 0.45f)
                {
                    var crown = Ui.CreateImage("tree", content, new Vector2(x - side * 40, y + 90), new Vector2(86, 86), Color.FromRgb(0x4f9a3a));
                    crown.Sprite = "circle";
                    crown.RaycastTarget = false;
                    var trunk = Ui.CreateImage("trunk", crown.SceneObject, new Vector2(0, -52), new Vector2(18, 30), Door);
                    trunk.RaycastTarget = false;
                }
            }
        }
        // Done once at the end for all tufts and crowns. Trunks are children of their crown and
        // keep their place relative to it.
        SetAnchors(content, anchor);
    }

    static void SetAnchors(SceneObject content, Vector2 anchor)
    {
        // Goes through direct children only. The offset is read before the anchors change and
        // written back afterwards, so the same numbers now count from the new anchor.
        foreach (var child in content.Children)
        {
            if (child.GetComponent<RectTransform>() is { } rt)
            {
                var p = rt.AnchoredPosition;
                rt.AnchorMin = rt.AnchorMax = anchor;
                rt.AnchoredPosition = p;
            }
        }
    }

    static SceneObject BuildCell(GameCode gc, SceneObject content, int i, Vector2 anchor)
    {
        // Index 0 (day 1) goes left to -260, index 1 right to 260, and so on, which makes the road
        // zigzag.
        float x = i % 2 == 0 ? -CellX : CellX;
        float y = GameCode.MAP_CELL_STEP * i - GameCode.MAP_CONTENT_TOP;
        var rt = Ui.CreateRect("Cell" + i.ToString(CultureInfo.InvariantCulture), content, new Vector2(x, y), new Vector2(380, 380));
        rt.AnchorMin = rt.AnchorMax = anchor;
        // Set again after the anchors so that the position counts from the shared anchor point.
        rt.AnchoredPosition = new Vector2(x, y);
        var cell = rt.SceneObject;

        // The dotted path down to the previous day; the map places and turns it.
        var dot = Ui.CreateRect("dotline", cell, new Vector2(210, -160), new Vector2(330, 26)).SceneObject;
        // Seven dots from -150 to 150 in steps of 50; with their 22 width they cover 322 of the
        // strip's 330.
        for (int k = 0; k < 7; k++)
        {
            var d = Ui.CreateImage("dot" + k, dot, new Vector2(-150 + k * 50, 0), new Vector2(22, 22), Dot);
            d.Sprite = "circle";
            d.RaycastTarget = false;
        }

        BuildHouse(gc, cell, i);

        var stars = Ui.CreateRect("LevelStar", cell, new Vector2(0, 150), new Vector2(240, 70)).SceneObject;
        // Each holder, named "0" to "2", has a lit star exactly over an unlit one, so showing a
        // star only takes activating "Star". The middle holder sits 10 higher.
        for (int k = 0; k < 3; k++)
        {
            var holder = Ui.CreateRect(k.ToString(CultureInfo.InvariantCulture), stars, new Vector2((k - 1) * 72, k == 1 ? 10 : 0), new Vector2(64, 64)).SceneObject;
            WindowKit.Star(holder, "Off", Vector2.Zero, 60, WindowKit.StarOff);
            WindowKit.Star(holder, "Star", Vector2.Zero, 60, WindowKit.StarOn).SetActive(false);
        }

        var badge = Ui.CreateImage("LevelNum", cell, new Vector2(-105, -38), new Vector2(76, 76), WindowKit.Header);
        badge.Sprite = "circle";
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 5;
        badge.RaycastTarget = false;
        WindowKit.Label(badge.SceneObject, "Num", Vector2.Zero, new Vector2(76, 70), (i + 1).ToString(CultureInfo.InvariantCulture), 40,
            TextAlignment.MiddleCenter, Color.White, bold: true);

        BuildButtons(gc, cell, i);
        BuildFinger(cell);
        BuildBubble(cell, i);

        var here = Ui.CreateImage("YouAreHere", cell, new Vector2(0, 218), new Vector2(300, 64), Pin, 32);
        here.OutlineColor = Color.White;
        here.OutlineWidth = 4;
        here.RaycastTarget = false;
        WindowKit.Label(here.SceneObject, "text", Vector2.Zero, new Vector2(300, 60), "YOU ARE HERE", 36, TextAlignment.MiddleCenter, Color.White, bold: true);
        // Hidden at build time, like the "Location" pin below, so a new map marks no cell as the
        // current one.
        here.SceneObject.SetActive(false);

        var location = Ui.CreateRect("Location", cell, new Vector2(95, 90), new Vector2(60, 80)).SceneObject;
        WindowKit.Triangle(location, "tip", new Vector2(0, -22), 36, 34, 0f, Pin);
        var head = Ui.CreateImage("head", location, new Vector2(0, 10), new Vector2(52, 52), Pin);
        head.Sprite = "circle";
        head.RaycastTarget = false;
        var hole = Ui.CreateImage("hole", head.SceneObject, Vector2.Zero, new Vector2(20, 20), Color.White);
        hole.Sprite = "circle";
        hole.RaycastTarget = false;
        // The clip writes the head's absolute local position, so "from" has to equal the (0, 10)
        // it was built at; with the default of zero the head would drop 10 onto the tip. It bobs
        // between y 10 and 20 while the tip stays still.
        location.AddComponent<ClipAnimation>().AddClip(Bob("anim_ui_location", "head", 10f, from: new Vector3(0, 10, 0)));
        location.GetComponent<ClipAnimation>()!.PlayAutomatically = true;
        location.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Builds the tappable house with its two stacked looks, the lock and the state clips. The
    /// clips are only registered here; none is started.
    /// </summary>
    static void BuildHouse(GameCode gc, SceneObject cell, int i)
    {
        // A fully clear image that serves as the tap area. The pictures drawn on it have
        // RaycastTarget off, so they don't take the tap from the button.
        var hit = Ui.CreateImage("House", cell, new Vector2(0, 10), new Vector2(220, 200), Color.Clear);
        var house = hit.SceneObject;
        var button = house.AddComponent<Button>();
        // A press leaves the size alone; scale on this same object is keyed by the house clips.
        button.PressScale = 1f;
        // Captures the parameter i, which is separate for each call, so each house reports its own
        // index.
        button.OnClick += () => gc.PushedButtonMapHouse(i);

        // The dark shape of a day not reached yet, under the picture.
        var silhouette = Ui.CreateRect("Silhouette", house, Vector2.Zero, new Vector2(220, 200)).SceneObject;
        // Roof and walls have the same sizes and places as in "Picture", so the two shapes line
        // up. The roof spans y 12 to 92 and the walls reach 17, an overlap of 5 that avoids a gap.
        WindowKit.Triangle(silhouette, "roof", new Vector2(0, 52), 220, 80, 180f, Dark);
        Ui.CreateImage("walls", silhouette, new Vector2(0, -38), new Vector2(170, 110), Dark, 8).RaycastTarget = false;

        var picture = Ui.CreateRect("Picture", house, Vector2.Zero, new Vector2(220, 200)).SceneObject;
        var walls = Ui.CreateImage("walls", picture, new Vector2(0, -38), new Vector2(170, 110), Wall, 8);
        walls.OutlineColor = Color.FromRgb(0x8d6e63);
        walls.OutlineWidth = 4;
        walls.RaycastTarget = false;
        WindowKit.Triangle(picture, "roof", new Vector2(0, 52), 220, 80, 180f, Roof);
        Ui.CreateImage("door", picture, new Vector2(34, -58), new Vector2(40, 66), Door, 6).RaycastTarget = false;
        Ui.CreateImage("window", picture, new Vector2(-40, -30), new Vector2(46, 40), Color.FromRgb(0xfff59d), 4).RaycastTarget = false;

        var locked = Ui.CreateRect("Locked", house, new Vector2(0, -30), new Vector2(80, 90)).SceneObject;
        var shackle = Ui.CreateImage("shackle", locked, new Vector2(0, 22), new Vector2(50, 50), Color.Clear);
        shackle.Sprite = "circle";
        shackle.OutlineColor = Color.FromRgb(0xd6d6d6);
        shackle.OutlineWidth = 9;
        shackle.RaycastTarget = false;
        var lockBody = Ui.CreateImage("body", locked, new Vector2(0, -12), new Vector2(76, 56), Color.FromRgb(0xffca28), 10);
        lockBody.RaycastTarget = false;
        Ui.CreateImage("keyhole", lockBody.SceneObject, Vector2.Zero, new Vector2(12, 22), Color.FromRgb(0x6d4c41), 6).RaycastTarget = false;
        locked.SetActive(false);

        var anim = house.AddComponent<ClipAnimation>();
        anim.AddClip(HouseState(GameCode.ANIM_HOUSE_NOW, 1.06f, Color.FromRgb(0xffe082), 0f));
        anim.AddClip(HouseState(GameCode.ANIM_HOUSE_LIGHT, 1f, Color.FromRgb(0xfff59d), 0f));
        anim.AddClip(HouseState(GameCode.ANIM_HOUSE_NEW, 1.04f, Color.White, 5f));
        anim.AddClip(HouseState(GameCode.ANIM_HOUSE_DARK, 0.94f, Color.FromRgb(0x90a4ae), 0f));
        // Each state has a one-shot partner named after it with "_pop" added; code that plays a
        // pop depends on that suffix.
        foreach (var name in new[] { GameCode.ANIM_HOUSE_NOW, GameCode.ANIM_HOUSE_LIGHT, GameCode.ANIM_HOUSE_NEW, GameCode.ANIM_HOUSE_DARK })
            anim.AddClip(Pop(name + "_pop"));
    }

    /// <summary>A looping state of a house: a pulse of <paramref name="scale"/>, its window colour and a wiggle.</summary>
    static AnimationClip HouseState(string name, float scale, Color window, float wiggle)
    {
        var clip = new AnimationClip(name, WrapMode.Loop);
        // Only a scale above 1 pulses: 1.06 goes 1, 1.06, 1 over 1.2 seconds. For 0.94 the outer
        // keys use the scale too, so the house stays small and still.
        clip.Track("", AnimatedProperty.LocalScale)
            .Key(0, Vector3.One * (scale >= 1 ? 1f : scale), KeyInterpolation.Smooth)
            .Key(0.6f, new Vector3(scale, scale, 1f), KeyInterpolation.Smooth)
            .Key(1.2f, Vector3.One * (scale >= 1 ? 1f : scale), KeyInterpolation.Smooth);
        // With a wiggle of 5 the house swings from -5 to 5 degrees and back within 0.6 seconds,
        // then rests at -5 until the loop restarts. A wiggle of 0 still keys the angle, which
        // straightens a house that was tilted by another state.
        clip.Track("", AnimatedProperty.LocalEulerAngles)
            .Key(0, new Vector3(0, 0, -wiggle), KeyInterpolation.Smooth).Key(0.3f, new Vector3(0, 0, wiggle), KeyInterpolation.Smooth)
            .Key(0.6f, new Vector3(0, 0, -wiggle), KeyInterpolation.Smooth).Key(1.2f, new Vector3(0, 0, -wiggle), KeyInterpolation.Smooth);
        // The path must match the object names given in BuildHouse. Two equal keys hold the colour
        // for the whole loop.
        clip.Track("Picture/window", AnimatedProperty.Color).Key(0, window).Key(1.2f, window);
        clip.Length = 1.2f;
        return clip;
    }

    /// <summary>
    /// A squash and stretch: wide and low at 0.1 seconds, narrow and tall at 0.22, back to normal
    /// size at 0.34. The angle is held at zero so that a tilt left by a wiggling state doesn't show
    /// during it.
    /// </summary>
    static AnimationClip Pop(string name)
    {
        var clip = new AnimationClip(name, WrapMode.Once);
        clip.Track("", AnimatedProperty.LocalScale)
            .Key(0, Vector3.One, KeyInterpolation.Smooth).Key(0.1f, new Vector3(1.22f, 0.86f, 1f), KeyInterpolation.Smooth)
            .Key(0.22f, new Vector3(0.92f, 1.12f, 1f), KeyInterpolation.Smooth).Key(0.34f, Vector3.One, KeyInterpolation.Smooth);
        clip.Track("", AnimatedProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(0.34f, Vector3.Zero);
        return clip;
    }

    /// <summary>
    /// Puts all five buttons in the same spot, with the four price buttons inactive and without a
    /// click handler.
    /// </summary>
    static void BuildButtons(GameCode gc, SceneObject cell, int i)
    {
        var pos = new Vector2(0, -140);
        var size = new Vector2(240, 92);
        // Only the free button travels; the others keep the payment row's shape.
        foreach (var kind in new[] { PayKind.Money, PayKind.Energy, PayKind.Ticket, PayKind.Play })
            WindowKit.PriceButton(cell, kind, pos, size).SceneObject.SetActive(false);
        // Face and pressed strip start in the colours of sprite index 0 from SetSprites, so the
        // button matches the travel look from the beginning.
        var img = Ui.CreateImage(GameCode.BTN_FREE, cell, pos, size, WindowKit.MoneyFace, 30);
        img.OutlineColor = Color.White;
        img.OutlineWidth = 5;
        var b = img.SceneObject.AddComponent<Button>();
        b.OnClick += () => gc.PushedButtonMapTravel(i);
        var pressed = Ui.CreateRect("Pressed", img.SceneObject, new Vector2(0, -size.Y / 2 + 12), new Vector2(size.X - 34, 14)).SceneObject
            .AddComponent<Image>();
        pressed.Color = Color.FromRgb(0x1f6e37);
        pressed.CornerRadius = 7;
        pressed.RaycastTarget = false;
        var num = WindowKit.Label(img.SceneObject, "num", new Vector2(0, 4), new Vector2(size.X - 20, size.Y - 10), "TRAVEL", 44,
            TextAlignment.MiddleCenter, Color.White, bold: true);
        num.OutlineColor = new Color(0, 0, 0, 0.35f);
        num.OutlineWidth = 3;
    }

    /// <summary>
    /// The button's right edge is at x 120 and the finger is centred at 150, so the left-pointing
    /// arrow aims at it. The clip moves the child "hand" by up to 16 and leaves the finger's own
    /// position free.
    /// </summary>
    static void BuildFinger(SceneObject cell)
    {
        var finger = Ui.CreateRect("Finger", cell, new Vector2(150, -175), new Vector2(90, 90)).SceneObject;
        var hand = Ui.CreateImage("hand", finger, Vector2.Zero, new Vector2(74, 74), Color.White);
        hand.Sprite = "circle";
        hand.OutlineColor = WindowKit.Ink;
        hand.OutlineWidth = 4;
        hand.RaycastTarget = false;
        var arrow = Ui.CreateText("arrow", hand.SceneObject, new Vector2(0, 2), new Vector2(74, 74), "\u25c0", 44);
        arrow.Color = Pin;
        var anim = finger.AddComponent<ClipAnimation>();
        anim.AddClip(Bob("anim_ui_finger", "hand", 16f, horizontal: true));
        anim.PlayAutomatically = true;
        finger.SetActive(false);
    }

    static void BuildBubble(SceneObject cell, int i)
    {
        // On the road's outer side, clear of the path to the neighbours.
        float x = i % 2 == 0 ? -118 : 118;
        var bubble = Ui.CreateImage("Fukidashi", cell, new Vector2(x, 100), new Vector2(124, 124), Color.White);
        bubble.Sprite = "circle";
        bubble.OutlineColor = WindowKit.Ink;
        bubble.OutlineWidth = 4;
        bubble.RaycastTarget = false;
        WindowKit.Triangle(bubble.SceneObject, "tail", new Vector2(i % 2 == 0 ? -40 : 40, -58), 30, 30, 0f, Color.White);
        var mask = Ui.CreateImage("MaskImage", bubble.SceneObject, Vector2.Zero, new Vector2(100, 100), Color.FromRgb(0xbfe3ff));
        mask.Sprite = "circle";
        mask.RaycastTarget = false;
        // The skin's portrait: shirt, face, cap (accent) and band (detail).
        var skin = Ui.CreateImage("skin", mask.SceneObject, new Vector2(0, -34), new Vector2(74, 40), Color.White, 16);
        skin.RaycastTarget = false;
        var face = Ui.CreateImage("face", skin.SceneObject, new Vector2(0, 44), new Vector2(48, 48), Color.FromRgb(0xf1c29a));
        face.Sprite = "circle";
        face.RaycastTarget = false;
        var cap = Ui.CreateImage("accent", skin.SceneObject, new Vector2(0, 66), new Vector2(54, 20), Color.White, 10);
        cap.RaycastTarget = false;
        Ui.CreateImage("detail", cap.SceneObject, new Vector2(0, -8), new Vector2(54, 6), Color.White).RaycastTarget = false;
        var badge = WindowKit.Label(bubble.SceneObject, "new", new Vector2(0, 58), new Vector2(124, 34), "SKIN", 26, TextAlignment.MiddleCenter,
            Color.White, bold: true);
        badge.OutlineColor = WindowKit.Ink;
        badge.OutlineWidth = 3;
        bubble.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes a 0.8 second loop that goes from "from" to "amount" further along one axis and back.
    /// Equal first and last keys keep the loop free of a jump.
    /// </summary>
    static AnimationClip Bob(string name, string path, float amount, bool horizontal = false, Vector3 from = default)
    {
        var clip = new AnimationClip(name, WrapMode.Loop);
        var to = from + (horizontal ? new Vector3(amount, 0, 0) : new Vector3(0, amount, 0));
        clip.Track(path, AnimatedProperty.LocalPosition).Key(0, from, KeyInterpolation.Smooth)
            .Key(0.4f, to, KeyInterpolation.Smooth).Key(0.8f, from, KeyInterpolation.Smooth);
        return clip;
    }
}
