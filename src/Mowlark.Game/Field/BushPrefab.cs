using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>
/// A bush path ("SplineForBush#A", "#B", "#C") along its points: a spline filled by the spline instancer,
/// so the bushes are named "Instance-" + n along it, at most 64 per path.
/// </summary>
public static class BushPathPrefab
{
    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        o.Transform.LocalPosition = item.Position;
        float spacing = MathF.Max(0.8f, item.PropFloat("spacing", 1.6f));
        var path = o.AddComponent<SplinePath>();
        path.SetPoints(item.Points.Select(q => q - item.Position));
        if (item.Points.Count == 0) return o;
        var instancer = o.AddComponent<SplineInstancer>();
        instancer.Path = path;
        instancer.RotateToTangent = false;
        instancer.Count = Math.Clamp((int)(path.Length / spacing) + 1, 1, BushCode.BUSH_PER_PATH);
        var palette = FieldStyle.Palette;
        instancer.Builder = p => BushPrefab.Build(p, palette);
        instancer.Build();
        return o;
    }
}

/// <summary>One bush: the leafy top ("Upper", solid, with a body), the stump ("Lower") and the skirt ("Dummy").</summary>
public static class BushPrefab
{
    public static SceneObject Build(SceneObject parent, LayoutPalette p)
    {
        var o = new SceneObject("Bush", parent);
        var code = o.AddComponent<BushCode>();
        // One material for top and stump: the bush swaps both to the dark one below its power limit.
        var normal = new Material(Color.White) { Name = "bush" };
        var upper = Part(o, "Upper", BushModels.Top(FieldStyle.C(p.Leaves)), new Vector3(0, 0.35f, 0));
        upper.GetComponent<MeshRenderer>()!.Material = normal;
        var box = upper.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.55f, 0);
        box.Size = new Vector3(1.3f, 1.1f, 1.3f);
        var rb = upper.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        upper.AddComponent<ClipAnimation>().AddClip(BushModels.ZoomOutClip());
        var lower = Part(o, "Lower", BushModels.Stump(FieldStyle.C(p.Wood)));
        lower.GetComponent<MeshRenderer>()!.Material = normal;
        Part(o, "Dummy", BushModels.Skirt(FieldStyle.C(p.Leaves2)));
        code.objectUpper = upper;
        code.objectLower = lower;
        code.objectDummy = o.Find("Dummy");
        return o;
    }
}

/// <summary>Bush meshes, the tint of each bush type and the shrink-away clip of a flying top.</summary>
public static class BushModels
{
    /// <summary>Tougher types look it: greener, then bluish, reddish, dark and autumn shades.</summary>
    static readonly Color[] Tints =
    [
        new(1f, 1f, 1f), new(0.8f, 0.95f, 0.75f), new(0.75f, 0.85f, 1f), new(1f, 0.8f, 0.75f),
        new(0.7f, 0.75f, 0.7f), new(1f, 0.9f, 0.55f), new(0.85f, 0.7f, 0.95f), new(1f, 0.65f, 0.45f),
    ];

    public static Color Tint(int type) => Tints[(uint)type < (uint)Tints.Length ? type : 0];

    public static Mesh Top(Color leaves)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Sphere(0.62f, 10, 7, leaves), At(0, 0.5f, 0));
        b.Add(Primitives.Sphere(0.42f, 9, 6, Shade(leaves, 1.12f)), At(0.36f, 0.7f, 0.15f));
        b.Add(Primitives.Sphere(0.4f, 9, 6, Shade(leaves, 0.86f)), At(-0.34f, 0.55f, -0.2f));
        b.Add(Primitives.Sphere(0.34f, 8, 5, Shade(leaves, 1.05f)), At(0.05f, 0.95f, -0.1f));
        return b.ToMesh("bush_top");
    }

    public static Mesh Stump(Color wood)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(0.22f, 0.42f, 8, wood), At(0, 0.21f, 0));
        b.Add(Primitives.Disc(0.2f, 8, Shade(wood, 1.3f)), At(0, 0.43f, 0));
        return b.ToMesh("bush_stump");
    }

    public static Mesh Skirt(Color leaves)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2 / 5;
            b.Add(Primitives.Sphere(0.22f, 6, 4, Shade(leaves, 0.9f)), At(MathF.Cos(a) * 0.55f, 0.12f, MathF.Sin(a) * 0.55f));
        }
        return b.ToMesh("bush_skirt");
    }

    public static AnimationClip ZoomOutClip()
    {
        var clip = new AnimationClip(BushCode.ANIM_BUSH_ZOOM_OUT, WrapMode.ClampForever);
        clip.Track("", AnimatedProperty.LocalScale)
            .Key(0f, Vector3.One, KeyInterpolation.Smooth).Key(0.2f, new Vector3(1.15f), KeyInterpolation.Smooth)
            .Key(1f, new Vector3(0.01f), KeyInterpolation.Smooth);
        return clip;
    }
}
