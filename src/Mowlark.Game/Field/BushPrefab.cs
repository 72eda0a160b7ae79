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
