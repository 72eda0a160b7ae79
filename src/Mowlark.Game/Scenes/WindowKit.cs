using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>Kinds of payment a price button stands for; the button's object name is its kind.</summary>
public enum PayKind { Money, Energy, Ticket, Play, Free, GoFund }

/// <summary>The parts of one window panel made by <see cref="WindowKit.Panel"/>.</summary>
public sealed class WindowParts
{
    public required SceneObject Root { get; init; }
    /// <summary>The panel's face ("mat"): background, header and close button. Content goes on the root, after it.</summary>
    public required SceneObject Mat { get; init; }
    public required Text Title { get; init; }
    public Button? Close { get; init; }
}

/// <summary>
/// The look of the game's windows, drawn from UI primitives only: rounded panels with a header band,
/// a round close button, and price buttons with currency icons. Other windows' owners build with it too.
/// </summary>
public static class WindowKit
{
    public static readonly Color Dim = new(0.05f, 0.07f, 0.1f, 0.55f);
    public static readonly Color PanelFace = Color.FromRgb(0xfff8ec);
    public static readonly Color PanelEdge = Color.FromRgb(0x5a3e2b);
    public static readonly Color Header = Color.FromRgb(0x3aa25a);
    public static readonly Color HeaderText = Color.White;
    public static readonly Color Ink = Color.FromRgb(0x3b2c22);
    public static readonly Color RowFace = Color.FromRgb(0xf3e6cf);
    public static readonly Color CloseFace = Color.FromRgb(0xe2553f);
    public static readonly Color MoneyFace = Color.FromRgb(0x2f9e4f);
    public static readonly Color EnergyFace = Color.FromRgb(0x2f7fd6);
    public static readonly Color TicketFace = Color.FromRgb(0xb04fd0);
    public static readonly Color PlayFace = Color.FromRgb(0xf08a24);
    public static readonly Color FreeFace = Color.FromRgb(0x20b2aa);
    public static readonly Color Gold = Color.FromRgb(0xffc928);
    public static readonly Color GoldDark = Color.FromRgb(0xc98a0c);
    public static readonly Color Bolt = Color.FromRgb(0xffe14a);
    public static readonly Color TicketPink = Color.FromRgb(0xff7aa8);
    public static readonly Color Grey = new(0.35f, 0.35f, 0.38f, 0.62f);
    public static readonly Color StarOn = Color.FromRgb(0xffcc1f);
    public static readonly Color StarOff = Color.FromRgb(0xcdbfa8);

    /// <summary>Length of the in and out motion of a window, seconds.</summary>
    public const float AnimIn = 0.22f;
    public const float AnimOut = 0.16f;

    /// <summary>
    /// A window (hidden): a root of <paramref name="size"/> whose backdrop dims the field and swallows taps,
    /// a rounded face "mat" with a header band and title and an optional close button "mat/BtnClose", and the
    /// two named clips "anim_ui_<paramref name="anim"/>_in" / "_out" (scale and fade).
    /// </summary>
    public static WindowParts Panel(SceneObject parent, string name, string anim, string title, Vector2 size,
        bool closeButton = true, Vector2? position = null, bool dim = true)
    {
        // The root is the body itself, so the game's child paths ("Item0/BtnMoney") sit right under the
        // panel and scale with it; the dim backdrop is a child far larger than the screen.
        var root = Ui.CreateRect(name, parent, position ?? Vector2.Zero, size).SceneObject;
        root.AddComponent<CanvasGroup>();
        root.AddComponent<WindowFader>();
        var back = Ui.CreateImage("Back", root, Vector2.Zero, new Vector2(6000, 6000), dim ? Dim : Color.Clear);
        back.RaycastTarget = true;

        var mat = Ui.CreateStretched("mat", root).SceneObject;
        var edge = mat.AddComponent<Image>();
        edge.Color = PanelEdge;
        edge.CornerRadius = 56;
        var face = Ui.CreateRect("Face", mat, new Vector2(0, -6), size - new Vector2(20, 26)).SceneObject.AddComponent<Image>();
        face.Color = PanelFace;
        face.CornerRadius = 48;
        face.RaycastTarget = false;
        var header = Ui.CreateRect("Header", mat, new Vector2(0, size.Y / 2 - 78), new Vector2(size.X - 20, 132)).SceneObject.AddComponent<Image>();
        header.Color = Header;
        header.CornerRadius = 48;
        header.RaycastTarget = false;
        var title_ = Ui.CreateText("Title", header.SceneObject, Vector2.Zero, new Vector2(size.X - 260, 120), title, 64);
        title_.Bold = true;
        title_.Color = HeaderText;
        title_.OutlineColor = new Color(0, 0, 0, 0.35f);
        title_.OutlineWidth = 3;

        Button? close = null;
        if (closeButton)
        {
            var img = Ui.CreateImage("BtnClose", mat, new Vector2(size.X / 2 - 44, size.Y / 2 - 40), new Vector2(120, 120), CloseFace);
            img.Sprite = "circle";
            img.OutlineColor = Color.White;
            img.OutlineWidth = 8;
            close = img.SceneObject.AddComponent<Button>();
            img.SceneObject.AddComponent<UiFocusLast>();
            // An X from two crossed bars.
            foreach (float angle in new[] { 45f, -45f })
            {
                var bar = Ui.CreateImage("x", img.SceneObject, Vector2.Zero, new Vector2(64, 16), Color.White, 8);
                bar.RaycastTarget = false;
                bar.RectTransform!.Rotation = angle;
            }
        }

        AddClips(root, root, anim);
        root.SetActive(false);
        return new WindowParts { Root = root, Mat = mat, Title = title_, Close = close };
    }

    /// <summary>Pop-in (scale 0.8 → 1.04 → 1, fade in) and shrink-out (fade out, then hidden) on the root.</summary>
    public static ClipAnimation AddClips(SceneObject root, SceneObject body, string anim)
    {
        var animation = root.GetComponent<ClipAnimation>() ?? root.AddComponent<ClipAnimation>();
        string bodyPath = RelativePath(root, body);
        var clipIn = new AnimationClip("anim_ui_" + anim + "_in");
        clipIn.Track("", AnimatedProperty.Active).Key(0f, true);
        clipIn.Track(bodyPath, AnimatedProperty.LocalScale)
            .Key(0f, new Vector3(0.8f, 0.8f, 1f), KeyInterpolation.Smooth)
            .Key(AnimIn * 0.65f, new Vector3(1.04f, 1.04f, 1f), KeyInterpolation.Smooth)
            .Key(AnimIn, Vector3.One, KeyInterpolation.Smooth);
        clipIn.Track("", AnimatedProperty.Color).Key(0f, new Color(1, 1, 1, 0)).Key(AnimIn * 0.6f, Color.White);
        var clipOut = new AnimationClip("anim_ui_" + anim + "_out");
        clipOut.Track(bodyPath, AnimatedProperty.LocalScale)
            .Key(0f, Vector3.One, KeyInterpolation.Smooth)
            .Key(AnimOut, new Vector3(0.85f, 0.85f, 1f), KeyInterpolation.Smooth);
        clipOut.Track("", AnimatedProperty.Color).Key(0f, Color.White).Key(AnimOut, new Color(1, 1, 1, 0));
        clipOut.Track("", AnimatedProperty.Active).Key(0f, true).Key(AnimOut, false);
        animation.AddClip(clipIn);
        animation.AddClip(clipOut);
        return animation;
    }

    static string RelativePath(SceneObject root, SceneObject o)
    {
        var parts = new List<string>();
        for (var n = o; n != null && n != root; n = n.Parent) parts.Insert(0, n.Name);
        return string.Join('/', parts);
    }

    /// <summary>A rounded row plate inside a window body.</summary>
    public static Image Row(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var img = Ui.CreateImage(name, parent, position, size, RowFace, 36);
        img.OutlineColor = new Color(0.55f, 0.42f, 0.3f, 0.5f);
        img.OutlineWidth = 4;
        return img;
    }

    public static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, string content, float fontSize,
        TextAlignment alignment = TextAlignment.MiddleLeft, Color? color = null, bool bold = false)
    {
        var t = Ui.CreateText(name, parent, position, size, content, fontSize, alignment);
        t.Color = color ?? Ink;
        t.Bold = bold;
        return t;
    }

    public static string ButtonName(PayKind kind) => kind switch
    {
        PayKind.Money => "BtnMoney",
        PayKind.Energy => "BtnEnergy",
        PayKind.Ticket => "BtnTicket",
        PayKind.Play => "BtnPlay",
        PayKind.Free => "BtnFree",
        _ => "BtnGoFund",
    };

    public static Color Face(PayKind kind) => kind switch
    {
        PayKind.Money => MoneyFace,
        PayKind.Energy => EnergyFace,
        PayKind.Ticket => TicketFace,
        PayKind.Play => PlayFace,
        PayKind.Free => FreeFace,
        _ => Header,
    };

    /// <summary>
    /// A price button named after its kind with an icon on the left and its "num" label; play and free
    /// buttons carry a fixed caption ("AD", "FREE") under "caption" and an empty "num".
    /// </summary>
    public static Button PriceButton(SceneObject parent, PayKind kind, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var img = Ui.CreateImage(ButtonName(kind), parent, position, size, Face(kind), size.Y * 0.32f);
        img.OutlineColor = new Color(0, 0, 0, 0.25f);
        img.OutlineWidth = 6;
        var b = img.SceneObject.AddComponent<Button>();
        var o = img.SceneObject;
        float icon = size.Y * 0.62f;
        var iconPos = new Vector2(-size.X / 2 + icon / 2 + 22, 0);
        switch (kind)
        {
            case PayKind.Money: Coin(o, iconPos, icon); break;
            case PayKind.Energy: EnergyBolt(o, iconPos, icon); break;
            case PayKind.Ticket: Ticket(o, iconPos, icon); break;
            case PayKind.Play: PlayIcon(o, iconPos, icon); break;
            case PayKind.Free: Gift(o, iconPos, icon); break;
        }
        float textLeft = kind == PayKind.GoFund ? 0 : icon + 22;
        var num = Ui.CreateText("num", o, new Vector2(textLeft / 2, 0), new Vector2(size.X - textLeft - 16, size.Y), "",
            size.Y * 0.42f);
        num.Color = Color.White;
        num.Bold = true;
        num.OutlineColor = new Color(0, 0, 0, 0.35f);
        num.OutlineWidth = 3;
        num.Wrap = false;
        num.AutoSize = true;
        num.FontSizeMin = 18;
        num.FontSizeMax = size.Y * 0.42f;
        string? caption = kind switch { PayKind.Play => "FREE", PayKind.Free => "FREE", PayKind.GoFund => "FUND", _ => null };
        if (caption != null)
        {
            var c = Ui.CreateText("caption", o, new Vector2(textLeft / 2, 0), new Vector2(size.X - textLeft - 16, size.Y), caption,
                size.Y * 0.4f);
            c.Color = Color.White;
            c.Bold = true;
            c.OutlineColor = new Color(0, 0, 0, 0.35f);
            c.OutlineWidth = 3;
        }
        if (onClick != null) b.OnClick += onClick;
        return b;
    }

    /// <summary>A gold coin: rim, face and a raised inner ring.</summary>
    public static SceneObject Coin(SceneObject parent, Vector2 position, float size, string name = "icon")
    {
        var rim = Icon(parent, name, position, size, GoldDark, "circle");
        var face = Icon(rim.SceneObject, "face", new Vector2(0, size * 0.04f), size * 0.86f, Gold, "circle");
        var ring = Icon(face.SceneObject, "ring", Vector2.Zero, size * 0.56f, Color.Clear, "circle");
        ring.OutlineColor = GoldDark;
        ring.OutlineWidth = size * 0.07f;
        var bar = Ui.CreateImage("mark", face.SceneObject, Vector2.Zero, new Vector2(size * 0.12f, size * 0.34f), GoldDark, size * 0.05f);
        bar.RaycastTarget = false;
        return rim.SceneObject;
    }

    /// <summary>A lightning bolt: two tilted triangles meeting in the middle.</summary>
    public static SceneObject EnergyBolt(SceneObject parent, Vector2 position, float size, string name = "icon")
    {
        var holder = Ui.CreateRect(name, parent, position, new Vector2(size, size)).SceneObject;
        Triangle(holder, "upper", new Vector2(size * 0.07f, size * 0.2f), size * 0.4f, size * 0.78f, 155f, Bolt);
        Triangle(holder, "lower", new Vector2(-size * 0.07f, -size * 0.2f), size * 0.4f, size * 0.78f, -25f, Bolt);
        return holder;
    }

    /// <summary>A tilted ticket with notched ends and a perforation.</summary>
    public static SceneObject Ticket(SceneObject parent, Vector2 position, float size, string name = "icon")
    {
        var t = Ui.CreateImage(name, parent, position, new Vector2(size, size * 0.62f), TicketPink, size * 0.1f);
        t.RaycastTarget = false;
        t.OutlineColor = Color.White;
        t.OutlineWidth = size * 0.05f;
        t.RectTransform!.Rotation = 18f;
        foreach (float x in new[] { -size / 2, size / 2 })
        {
            var notch = Icon(t.SceneObject, "notch", new Vector2(x, 0), size * 0.24f, TicketFace, "circle");
            notch.RaycastTarget = false;
        }
        for (int i = -1; i <= 1; i++)
        {
            var dot = Ui.CreateImage("perf", t.SceneObject, new Vector2(size * 0.16f, i * size * 0.16f), new Vector2(size * 0.07f, size * 0.09f), Color.White, size * 0.03f);
            dot.RaycastTarget = false;
        }
        return t.SceneObject;
    }

    /// <summary>A white play triangle on a round dark badge.</summary>
    public static SceneObject PlayIcon(SceneObject parent, Vector2 position, float size, string name = "icon")
    {
        var badge = Icon(parent, name, position, size, new Color(0, 0, 0, 0.28f), "circle");
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = size * 0.07f;
        Triangle(badge.SceneObject, "play", new Vector2(size * 0.06f, 0), size * 0.46f, size * 0.5f, 90f, Color.White);
        return badge.SceneObject;
    }

    /// <summary>A small present box (the free claim).</summary>
    public static SceneObject Gift(SceneObject parent, Vector2 position, float size, string name = "icon")
    {
        var box = Ui.CreateImage(name, parent, position - new Vector2(0, size * 0.08f), new Vector2(size * 0.8f, size * 0.66f), Color.White, size * 0.08f);
        box.RaycastTarget = false;
        var band = Ui.CreateImage("band", box.SceneObject, Vector2.Zero, new Vector2(size * 0.16f, size * 0.66f), PlayFace);
        band.RaycastTarget = false;
        var lid = Ui.CreateImage("lid", box.SceneObject, new Vector2(0, size * 0.36f), new Vector2(size * 0.92f, size * 0.18f), Color.White, size * 0.05f);
        lid.RaycastTarget = false;
        return box.SceneObject;
    }

    /// <summary>A five-point star approximated by two triangles (up and down), as the slider's group stars.</summary>
    public static SceneObject Star(SceneObject parent, string name, Vector2 position, float size, Color color)
    {
        var holder = Ui.CreateRect(name, parent, position, new Vector2(size, size)).SceneObject;
        var disc = Icon(holder, "disc", Vector2.Zero, size, Color.White, "circle");
        disc.OutlineColor = GoldDark;
        disc.OutlineWidth = size * 0.08f;
        Triangle(holder, "up", new Vector2(0, size * 0.12f), size * 0.7f, size * 0.55f, 180f, color);
        Triangle(holder, "down", new Vector2(0, -size * 0.08f), size * 0.7f, size * 0.55f, 0f, color);
        return holder;
    }

    static Image Icon(SceneObject parent, string name, Vector2 position, float size, Color color, string? sprite)
    {
        var img = Ui.CreateImage(name, parent, position, new Vector2(size, size), color);
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// An isosceles triangle of the given base and height whose apex points along <paramref name="rotation"/>
    /// (0: down, 90: right, 180: up), built from two mirrored radial wedges of a rect whose top edge is the base.
    /// </summary>
    public static SceneObject Triangle(SceneObject parent, string name, Vector2 centre, float baseWidth, float height, float rotation, Color color)
    {
        // The wedges' apex is the rect's centre, so the rect is twice the triangle's height; it is placed so the
        // triangle's own middle lands on the centre given.
        var rectSize = new Vector2(baseWidth, height * 2);
        float fill = MathF.Atan2(baseWidth / 2, height) / (2 * MathF.PI);
        float rad = rotation * MathF.PI / 180f;
        // Offset from the triangle's middle to the rect centre, i.e. towards the apex by half the height.
        var toApex = new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * (height / 2);
        var holder = Ui.CreateRect(name, parent, centre + toApex, rectSize).SceneObject;
        holder.GetComponent<RectTransform>()!.Rotation = rotation;
        foreach (bool fromEnd in new[] { false, true })
        {
            var w = Ui.CreateStretched(fromEnd ? "b" : "a", holder).SceneObject.AddComponent<Image>();
            w.Color = color;
            w.Type = ImageType.Filled;
            w.FillMethod = FillMethod.Radial360;
            w.FillAmount = fill;
            w.FillFromEnd = fromEnd;
            w.RaycastTarget = false;
        }
        return holder;
    }
}

/// <summary>Lets clip colour keys fade a whole window: the alpha of the colour drives the object's canvas group.</summary>
public sealed class WindowFader : Component, IColorable
{
    Color color = Color.White;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            if (GetComponent<CanvasGroup>() is { } g) g.Alpha = value.A;
        }
    }
}
