using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>The money zone's pad, price board and its pop-up animations.</summary>
public static class ZoneModels
{
    public const float BAR_HEIGHT = 0.8f;

    static readonly Color Gold = new(1f, 0.82f, 0.2f);
    static readonly Color Board = new(0.16f, 0.2f, 0.28f);

    public static Mesh Pad(LayoutPalette p, Vector3 size)
    {
        var b = new MeshBuilder();
        var edge = Gold;
        b.Add(Primitives.Box(new Vector3(size.X, 0.06f, size.Z), Shade(FieldStyle.C(p.Path), 0.9f)), At(0, 0.03f, 0));
        b.Add(Primitives.Box(new Vector3(size.X, 0.1f, 0.25f), edge), At(0, 0.06f, -size.Z / 2));
        b.Add(Primitives.Box(new Vector3(size.X, 0.1f, 0.25f), edge), At(0, 0.06f, size.Z / 2));
        b.Add(Primitives.Box(new Vector3(0.25f, 0.1f, size.Z), edge), At(-size.X / 2, 0.06f, 0));
        b.Add(Primitives.Box(new Vector3(0.25f, 0.1f, size.Z), edge), At(size.X / 2, 0.06f, 0));
        // A coin in the middle says what the pad wants.
        b.Add(Primitives.Cylinder(0.6f, 0.12f, 16, Gold), At(0, 0.1f, 0));
        return b.ToMesh("zone");
    }

    public static Mesh Post(LayoutPalette p) => Primitives.Box(new Vector3(0.14f, 2f, 0.14f), FieldStyle.C(p.Wood));

    public static Mesh BoardFace() => Primitives.Merge(
        (Primitives.Box(new Vector3(2.0f, 1.1f, 0.08f)), At(0, 0, 0), Board),
        (Primitives.Box(new Vector3(2.1f, 0.08f, 0.1f)), At(0, 0.57f, 0), Gold),
        (Primitives.Box(new Vector3(2.1f, 0.08f, 0.1f)), At(0, -0.57f, 0), Gold),
        (Primitives.Box(new Vector3(0.22f, BAR_HEIGHT + 0.08f, 0.1f)), At(0.8f, 0, 0), new Color(0.08f, 0.1f, 0.14f)));

    /// <summary>The paid share, a bar that grows upwards from its foot as its y scale goes from 0 to 1.</summary>
    public static Mesh Fill() => Primitives.Merge((Primitives.Box(new Vector3(0.16f, BAR_HEIGHT, 0.12f)), At(0, BAR_HEIGHT / 2, 0), Gold));

    /// <summary>"anim_deploy_in" pops the board up, "anim_deploy_out" settles it back.</summary>
    public static void AddDeployClips(ClipAnimation anim)
    {
        var inClip = new AnimationClip(ZoneCode.ANIM_DEPLOY_IN, WrapMode.Once);
        inClip.Track("", AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(0.12f, new Vector3(1.35f)).Key(0.25f, new Vector3(1.2f));
        anim.AddClip(inClip);
        var outClip = new AnimationClip(ZoneCode.ANIM_DEPLOY_OUT, WrapMode.Once);
        outClip.Track("", AnimatedProperty.LocalScale).Key(0f, new Vector3(1.2f)).Key(0.2f, Vector3.One);
        anim.AddClip(outClip);
    }
}
