using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>An invisible point the game looks up by name: focus targets, the start position.</summary>
public static class MarkerPrefab
{
    public static SceneObject Build(SceneObject parent, LayoutObject item) => new(item.Name, parent);
}

/// <summary>
/// An energy spot "EnergyPutPoints/" + n. Its own renderer is the marker the economy hides when it
/// places the pickup there.
/// </summary>
public static class EnergyPointPrefab
{
    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        var p = FieldStyle.Palette;
        var b = new MeshBuilder();
        b.Add(Primitives.Disc(0.9f, 20, Shade(FieldStyle.C(p.Accent), 1.05f)), At(0, 0.03f, 0));
        b.Add(Primitives.Disc(0.65f, 20, FieldStyle.C(p.Ground)), At(0, 0.04f, 0));
        b.Add(Primitives.Disc(0.3f, 12, FieldStyle.C(p.Accent)), At(0, 0.05f, 0));
        Draw(o, b.ToMesh("energy_spot"));
        return o;
    }

    /// <summary>Hides every renderer of a spot (the marker and anything drawn under it).</summary>
    public static void HideMarkerMesh(SceneObject spot)
    {
        foreach (var r in spot.GetComponentsInChildren<MeshRenderer>(true)) r.Visible = false;
    }
}

/// <summary>A trigger box named as the layout says; the story triggers ("AreaInTriggerCode1", ...) get their relay.</summary>
public static class TriggerPrefab
{
    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        var size = item.Size == Vector3.Zero ? new Vector3(4, 3, 4) : item.Size;
        FieldModels.StandingBox(o, size, trigger: true);
        if (item.Name.StartsWith("AreaInTriggerCode", StringComparison.Ordinal)) o.AddComponent<AreaInTriggerCode>();
        return o;
    }
}

/// <summary>A static box along its local X; drawn as a fence, hedge or stone wall, or invisible ("none").</summary>
public static class WallPrefab
{
    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        var size = item.Size == Vector3.Zero ? new Vector3(4, 1.2f, 0.5f) : item.Size;
        FieldModels.StandingBox(o, size);
        string look = item.Prop("look", "fence");
        if (look != "none") Draw(o, Fence(FieldStyle.Palette, size.X, MathF.Min(size.Y, 1.3f), look));
        return o;
    }
}

/// <summary>The field's floor: a static box whose top is y = 0 and a coloured slab on it.</summary>
public static class GroundPrefab
{
    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var o = new SceneObject(item.Name, parent);
        var size = item.Size == Vector3.Zero ? new Vector3(60, 1, 60) : item.Size;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 1, size.Z);
        box.Center = new Vector3(0, -0.5f, 0);
        var c = FieldStyle.C(FieldStyle.Palette.Ground);
        var b = new MeshBuilder();
        b.Add(Primitives.Box(new Vector3(size.X, 0.3f, size.Z), c), At(0, -0.15f, 0));
        // Mowing stripes: every other band a shade darker, like a kept lawn.
        const float band = 3f;
        int bands = Math.Max(1, (int)(size.X / band));
        for (int i = 1; i < bands; i += 2)
            b.Add(Primitives.Box(new Vector3(size.X / bands, 0.02f, size.Z), Shade(c, 0.93f)), At(-size.X / 2 + size.X / bands * (i + 0.5f), 0.0f, 0));
        // A slightly darker rim reads as the edge of the lawn against the land around it.
        b.Add(Primitives.Box(new Vector3(size.X + 1.2f, 0.26f, size.Z + 1.2f), Shade(c, 0.82f)), At(0, -0.16f, 0));
        Draw(o, b.ToMesh("ground"));
        return o;
    }
}

/// <summary>A prop's mesh (null for a model name nobody knows) and the box it stands in (zero for none).</summary>
public readonly record struct PropModel(Mesh? Mesh, Vector3 Solid);

/// <summary>Scenery by its "model" setting. Solid ones ("solid" = 1) get a static collider.</summary>
public static class PropPrefab
{
    /// <summary>
    /// The prop with the model made by <see cref="Model"/>, or with <paramref name="made"/> when it was made
    /// beforehand (the field makes its props' meshes side by side on workers).
    /// </summary>
    public static SceneObject Build(SceneObject parent, LayoutObject item, PropModel? made = null)
    {
        var o = new SceneObject(item.Name, parent);
        var (mesh, solid) = made ?? Model(item, FieldStyle.Palette);
        if (mesh == null)
        {
            o.Runtime.Log.Warning($"layout: unknown prop model '{item.Prop("model", "tree")}' of '{item.Name}'");
            return o;
        }
        Draw(o, mesh);
        if (item.Prop("solid") == "1" && solid != Vector3.Zero)
        {
            FieldModels.StandingBox(o, solid);
        }
        return o;
    }

    /// <summary>The prop's mesh in the colours of <paramref name="p"/>; touches nothing else, so any thread may make it.</summary>
    public static PropModel Model(LayoutObject item, LayoutPalette p)
    {
        string model = item.Prop("model", "tree");
        int variant = item.PropInt("variant");
        float h = item.PropFloat("height", 4f);
        var size = item.Size == Vector3.Zero ? new Vector3(4, 3, 4) : item.Size;
        Vector3 solid = Vector3.Zero;
        Mesh mesh;
        switch (model)
        {
            case "tree":
                mesh = Tree(p, h, variant); solid = new Vector3(0.8f, h, 0.8f); break;
            case "shrub":
                mesh = Shrub(variant % 2 == 0 ? FieldStyle.C(p.Leaves2) : FieldStyle.C(p.Leaves), h); solid = new Vector3(h * 0.8f, h, h * 0.8f); break;
            case "rock":
                mesh = Rock(FieldStyle.C(p.Rock), h); solid = new Vector3(h, h * 0.5f, h * 0.8f); break;
            case "flowers":
                mesh = Flowers(p, h, variant); break;
            case "house":
                mesh = House(p, size, false); solid = size; break;
            case "barn":
                mesh = House(p, size, true); solid = size; break;
            case "stall":
                mesh = Stall(p, size.X); solid = new Vector3(size.X, 2.5f, 1.4f); break;
            case "windmill":
                mesh = Windmill(p, h); solid = new Vector3(h * 0.35f, h, h * 0.35f); break;
            case "hay":
                mesh = HayBale(p); solid = new Vector3(1.2f, 1.4f, 1.4f); break;
            case "lamp":
                mesh = Lamp(p); solid = new Vector3(0.3f, 2.8f, 0.3f); break;
            case "bench":
                mesh = Bench(p); solid = new Vector3(1.8f, 1f, 0.5f); break;
            case "fountain":
                mesh = Fountain(p, h); solid = new Vector3(h * 2, 1.6f, h * 2); break;
            case "well":
                mesh = Well(p); solid = new Vector3(1.6f, 2.2f, 1.6f); break;
            case "fence":
                mesh = Fence(p, size.X, 1.1f, item.Prop("look", "fence")); solid = new Vector3(size.X, 1.2f, 0.4f); break;
            case "path":
                mesh = Flat(size, FieldStyle.C(p.Path), 0.025f); break;
            case "water":
                mesh = Flat(size, FieldStyle.C(p.Water), -0.02f); break;
            case "turf":
                mesh = Flat(size, Shade(FieldStyle.C(p.Ground), 0.86f), 0.012f); break;
            case "bridge":
                mesh = Bridge(p, size); break;
            default:
                if (SceneryModels.TryBuild(model, p, item, out mesh, out solid)) break;
                return new PropModel(null, Vector3.Zero);
        }
        return new PropModel(mesh, solid);
    }
}
