/*
 * Keeps a palette per thread and builds the field's procedural models as single coloured meshes.
 * FieldLoader sets the palette through FieldStyle.Use around a build, and prefabs read
 * FieldStyle.Palette and pass it, or colours from it, into the model methods. Those methods work
 * from their arguments and never read the thread's palette, which lets FieldLoader make prop
 * meshes on worker threads where no palette was set. Each composite model collects primitives in a
 * MeshBuilder, placed by At or Primitives.Place, with y = 0 as the ground. Draw and StandingBox
 * then put the mesh and a collider on a scene object.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// The palette the field prefabs draw with. The loader sets it for the day being built; prefabs
/// called on their own get the default colours.
/// </summary>
public static class FieldStyle
{
    /// <summary>
    /// One value per thread, so a palette set by the building thread is not seen by workers. An
    /// initializer here would run for one thread only, so the field stays null elsewhere and
    /// Palette supplies the fallback.
    /// </summary>
    [ThreadStatic] static LayoutPalette? current;
    static readonly LayoutPalette fallback = new();

    public static LayoutPalette Palette => current ?? fallback;

    /// <summary>
    /// Swaps in a palette until the result is disposed, which puts back the one before it. Nested
    /// uses must be disposed in reverse order and on the thread that called Use, because Dispose
    /// writes the field of whichever thread runs it.
    /// </summary>
    internal static IDisposable Use(LayoutPalette palette)
    {
        var before = current;
        current = palette;
        return new Restore(before);
    }

    /// <summary>
    /// Parses the string it is given without looking at the thread's palette, so model code on a
    /// worker gets the colours of the palette it was passed.
    /// </summary>
    public static Color C(string hex) => LayoutPalette.Parse(hex, Color.Gray);

    sealed class Restore(LayoutPalette? before) : IDisposable
    {
        public void Dispose() => current = before;
    }
}

/// <summary>Small helpers for the procedural models of the field.</summary>
public static class FieldModels
{
    /// <summary>A child object that draws <paramref name="mesh"/> with vertex colours.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        return o;
    }

    /// <summary>A child object that draws <paramref name="mesh"/> tinted <paramref name="color"/>, in a material of its name.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = Part(parent, name, mesh, position);
        // The other overload has just added the renderer, so the lookup cannot come back null.
        // Each call makes a new Material, so tinting one part leaves the others alone.
        o.GetComponent<MeshRenderer>()!.Material = new Material(color) { Name = name };
        return o;
    }

    /// <summary>A box collider of <paramref name="size"/> standing on the object's ground.</summary>
    public static BoxCollider StandingBox(SceneObject o, Vector3 size, bool trigger = false)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        box.Size = size;
        // Raised by half the height so the bottom face sits at the object's own y = 0: a size of
        // (4, 3, 4) gives a centre of (0, 1.5, 0) and a box from 0 to 3.
        box.Center = new Vector3(0, size.Y / 2, 0);
        return box;
    }

    /// <summary>Draws <paramref name="mesh"/> on the object itself.</summary>
    public static MeshRenderer Draw(SceneObject o, Mesh mesh)
    {
        // Reuses a renderer that is already there, so a second call replaces the mesh instead of
        // adding another renderer.
        var r = o.GetComponent<MeshRenderer>() ?? o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    /// <summary>
    /// System.Numerics applies the left matrix first, so the part turns about its own origin and is
    /// then moved. Swapping the factors would swing it around the parent's origin instead.
    /// </summary>
    public static Matrix4x4 At(Vector3 p, float yaw) => Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(p);

    /// <summary>
    /// Scales brightness: k below 1 darkens, above 1 lightens. Channels are clamped, so 0.95 at k =
    /// 1.1 becomes 1 rather than 1.045, and alpha is left as it was.
    /// </summary>
    public static Color Shade(Color c, float k) => new(MathUtil.Clamp01(c.R * k), MathUtil.Clamp01(c.G * k), MathUtil.Clamp01(c.B * k), c.A);

    /// <summary>
    /// The variant picks two things independently: its remainder by 2 chooses the leaf colour, its
    /// remainder by 3 the shape. Variants 2 and 5 are both pines but in different greens, and the
    /// looks repeat every six.
    /// </summary>
    public static Mesh Tree(LayoutPalette p, float height, int variant)
    {
        var b = new MeshBuilder();
        var wood = FieldStyle.C(p.Wood);
        var leaves = variant % 2 == 0 ? FieldStyle.C(p.Leaves) : FieldStyle.C(p.Leaves2);
        float trunk = height * 0.4f;
        b.Add(Primitives.Cylinder(0.18f * height / 3f + 0.1f, trunk, 8, wood), At(0, trunk / 2, 0));
        if (variant % 3 == 2)
        {
            // Pine: three stacked cones.
            for (int i = 0; i < 3; i++)
                b.Add(Primitives.Cone(height * (0.42f - i * 0.1f), height * 0.38f, 10, Shade(leaves, 0.9f + i * 0.06f)), At(0, trunk * 0.8f + i * height * 0.2f, 0));
        }
        else
        {
            // The crown scales with the height. At height 4 the trunk is 1.6 and r is 1.28, so the
            // main sphere is centred at 2.62 and tops out near 3.9; the two smaller, offset
            // spheres break up its outline.
            float r = height * 0.32f;
            b.Add(Primitives.Sphere(r, 10, 7, leaves), At(0, trunk + r * 0.8f, 0));
            b.Add(Primitives.Sphere(r * 0.7f, 8, 6, Shade(leaves, 1.1f)), At(r * 0.5f, trunk + r * 1.3f, r * 0.2f));
            b.Add(Primitives.Sphere(r * 0.6f, 8, 6, Shade(leaves, 0.9f)), At(-r * 0.5f, trunk + r * 1.1f, -r * 0.3f));
        }
        return b.ToMesh("tree");
    }

    /// <summary>
    /// Three overlapping spheres in slightly different shades. For size 1 the main one has radius
    /// 0.5 at y = 0.4, so it dips 0.1 into the ground and shows no gap beneath.
    /// </summary>
    public static Mesh Shrub(Color leaves, float size)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Sphere(size * 0.5f, 9, 6, leaves), At(0, size * 0.4f, 0));
        b.Add(Primitives.Sphere(size * 0.36f, 8, 5, Shade(leaves, 1.12f)), At(size * 0.3f, size * 0.5f, size * 0.15f));
        b.Add(Primitives.Sphere(size * 0.32f, 8, 5, Shade(leaves, 0.88f)), At(-size * 0.28f, size * 0.35f, -size * 0.2f));
        return b.ToMesh("shrub");
    }

    public static Mesh Rock(Color c, float size)
    {
        var b = new MeshBuilder();
        // Scaling comes before the move, so it flattens the sphere without shifting its position.
        // At size 1 the half height is 0.35 around y = 0.25, which buries the lowest 0.1.
        b.Add(Primitives.Sphere(size * 0.5f, 6, 4, c), Matrix4x4.CreateScale(1.2f, 0.7f, 1f) * At(0, size * 0.25f, 0));
        b.Add(Primitives.Sphere(size * 0.3f, 6, 4, Shade(c, 1.1f)), Matrix4x4.CreateScale(1f, 0.8f, 1.1f) * At(size * 0.45f, size * 0.12f, size * 0.2f));
        return b.ToMesh("rock");
    }

    public static Mesh Flowers(LayoutPalette p, float size, int seed)
    {
        var b = new MeshBuilder();
        var stem = FieldStyle.C(p.Leaves2);
        var colors = new[] { FieldStyle.C(p.Flower), FieldStyle.C(p.Accent), new Color(1, 1, 1), Shade(FieldStyle.C(p.Flower), 0.8f) };
        // Leaves at the foot, then blooms big enough to read from the game camera.
        b.Add(Primitives.Sphere(size * 0.45f, 8, 4, Shade(stem, 0.85f)), Matrix4x4.CreateScale(1f, 0.35f, 1f) * At(0, 0.08f, 0));
        // The seven flowers share three stem lengths and four bloom colours: each part is made once and placed seven times.
        var stems = new Mesh?[3];
        var blooms = new Mesh?[colors.Length];
        var centre = Primitives.Sphere(0.08f, 5, 3, FieldStyle.C(p.Accent));
        for (int i = 0; i < 7; i++)
        {
            // Steps of 97 degrees scatter the blooms without a random source, so the same seed
            // gives the same bunch. Seed 0 yields 0, 97, 194, 291, 28, 125 and 222 degrees.
            float a = (seed * 37 + i * 97) % 360 * MathUtil.Deg2Rad;
            float r = size * (0.1f + 0.1f * ((seed + i * 13) % 4));
            var at = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // The seed must not be negative: % keeps the sign in C#, and these remainders index
            // the arrays of shared parts. Seed 2 starts with step 2, a stem of 0.65, and colour 2,
            // white.
            int step = (seed + i) % 3;
            float h = 0.45f + 0.1f * step;
            int colour = (seed + i) % colors.Length;
            b.Add(stems[step] ??= Primitives.Cylinder(0.04f, h, 4, stem), At(at.X, h / 2, at.Z));
            b.Add(blooms[colour] ??= Primitives.Sphere(0.2f, 7, 5, colors[colour]), At(at.X, h + 0.08f, at.Z));
            b.Add(centre, At(at.X, h + 0.2f, at.Z));
        }
        return b.ToMesh("flowers");
    }

    /// <summary>A house with a pitched roof, door and windows; <paramref name="size"/> is its footprint and wall height.</summary>
    public static Mesh House(LayoutPalette p, Vector3 size, bool barn)
    {
        var b = new MeshBuilder();
        var wall = barn ? FieldStyle.C(p.Roof) : FieldStyle.C(p.Wall);
        var roof = barn ? FieldStyle.C(p.Fence) : FieldStyle.C(p.Roof);
        b.Add(Primitives.Box(size, wall), At(0, size.Y / 2, 0));
        // Roof: two slanted slabs over the X span.
        float half = size.X / 2 + 0.3f;
        float rise = size.X * 0.35f;
        // Each slab is the hypotenuse from the eave, 0.3 beyond the wall, up to the ridge. For a
        // width of 4, half is 2.3 and rise 1.4, giving a length of about 2.69 and a slope of about
        // 31 degrees. Both slabs are centred midway along that line, so changing one of these
        // values alone opens the ridge.
        float slope = MathF.Atan2(rise, half) * MathUtil.Rad2Deg;
        float len = MathF.Sqrt(half * half + rise * rise);
        b.Add(Primitives.Box(new Vector3(len, 0.2f, size.Z + 0.6f), roof), Primitives.Place(new Vector3(-half / 2, size.Y + rise / 2, 0), new Vector3(0, 0, slope)));
        b.Add(Primitives.Box(new Vector3(len, 0.2f, size.Z + 0.6f), Shade(roof, 0.9f)), Primitives.Place(new Vector3(half / 2, size.Y + rise / 2, 0), new Vector3(0, 0, -slope)));
        // Gable ends.
        var gable = Shade(wall, 0.95f);
        foreach (float zs in new[] { -1f, 1f })
        {
            float z = zs * size.Z / 2;
            var outward = new Vector3(0, 0, zs);
            b.Color = gable;
            // The outward vector tells the builder which way the triangle should face, so one
            // vertex order serves both ends of the house.
            b.AddTriangleFacing(new Vector3(-size.X / 2, size.Y, z), new Vector3(size.X / 2, size.Y, z), new Vector3(0, size.Y + rise, z), outward);
        }
        var door = FieldStyle.C(p.Wood);
        // The front is at -Z. The door is sunk 0.01 into the wall and stands 0.09 proud of it,
        // which keeps its face from coinciding with the wall's.
        b.Add(Primitives.Box(new Vector3(size.X * 0.22f, size.Y * 0.6f, 0.1f), door), At(0, size.Y * 0.3f, -size.Z / 2 - 0.04f));
        var glass = new Color(0.55f, 0.75f, 0.9f);
        if (!barn)
        {
            b.Add(Primitives.Box(new Vector3(size.X * 0.16f, size.Y * 0.22f, 0.1f), glass), At(-size.X * 0.3f, size.Y * 0.6f, -size.Z / 2 - 0.04f));
            b.Add(Primitives.Box(new Vector3(size.X * 0.16f, size.Y * 0.22f, 0.1f), glass), At(size.X * 0.3f, size.Y * 0.6f, -size.Z / 2 - 0.04f));
        }
        else
        {
            var trim = FieldStyle.C(p.Fence);
            // Two bars crossed at the door's centre. They reach 0.16 out from the wall, past the
            // door's 0.09, so the cross stays visible in front.
            b.Add(Primitives.Box(new Vector3(size.X * 0.3f, 0.12f, 0.12f), trim), Primitives.Place(new Vector3(0, size.Y * 0.3f, -size.Z / 2 - 0.1f), new Vector3(0, 0, 55)));
            b.Add(Primitives.Box(new Vector3(size.X * 0.3f, 0.12f, 0.12f), trim), Primitives.Place(new Vector3(0, size.Y * 0.3f, -size.Z / 2 - 0.1f), new Vector3(0, 0, -55)));
        }
        return b.ToMesh(barn ? "barn" : "house");
    }

    /// <summary>A market stall with a striped awning.</summary>
    public static Mesh Stall(LayoutPalette p, float width)
    {
        var b = new MeshBuilder();
        var wood = FieldStyle.C(p.Wood);
        var cloth = FieldStyle.C(p.Roof);
        var cloth2 = FieldStyle.C(p.Fence);
        b.Add(Primitives.Box(new Vector3(width, 0.9f, 1.2f), wood), At(0, 0.45f, 0));
        foreach (float x in new[] { -width / 2 + 0.1f, width / 2 - 0.1f })
        foreach (float z in new[] { -0.55f, 0.55f })
            b.Add(Primitives.Box(new Vector3(0.12f, 2.4f, 0.12f), wood), At(x, 1.2f, z));
        // Stripes are about half a unit wide and stretched to fill the width exactly: width 4
        // gives eight of 0.5, width 1 is held at three of 0.33. The fruit below uses the same
        // count and spacing.
        int stripes = Math.Max(3, (int)(width / 0.5f));
        float sw = width / stripes;
        for (int i = 0; i < stripes; i++)
            b.Add(Primitives.Box(new Vector3(sw, 0.08f, 1.6f), i % 2 == 0 ? cloth : cloth2), Primitives.Place(new Vector3(-width / 2 + sw * (i + 0.5f), 2.45f, 0), new Vector3(12, 0, 0)));
        var fruit = new[] { FieldStyle.C(p.Accent), FieldStyle.C(p.Flower), FieldStyle.C(p.Leaves2) };
        for (int i = 0; i < stripes; i++)
            b.Add(Primitives.Sphere(0.18f, 6, 4, fruit[i % 3]), At(-width / 2 + sw * (i + 0.5f), 1.0f, -0.2f));
        return b.ToMesh("stall");
    }

    /// <summary>
    /// Order matters for the blades: each is lifted 0.3 of the height from the hub, turned about Z
    /// in quarter turns plus 0.4 radians, and only then moved to the hub at 0.9 of the height.
    /// Moving first would turn them about the mill's foot.
    /// </summary>
    public static Mesh Windmill(LayoutPalette p, float height)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Frustum(height * 0.18f, height * 0.1f, height, 10, FieldStyle.C(p.Wall)), At(0, height / 2, 0));
        b.Add(Primitives.Cone(height * 0.14f, height * 0.18f, 10, FieldStyle.C(p.Roof)), At(0, height + height * 0.09f, 0));
        var blade = FieldStyle.C(p.Fence);
        for (int i = 0; i < 4; i++)
            b.Add(Primitives.Box(new Vector3(0.3f, height * 0.55f, 0.05f), blade),
                Matrix4x4.CreateTranslation(0, height * 0.3f, 0) * Matrix4x4.CreateRotationZ(i * MathF.PI / 2 + 0.4f) * At(0, height * 0.9f, -height * 0.13f));
        return b.ToMesh("windmill");
    }

    public static Mesh HayBale(LayoutPalette p)
    {
        var c = FieldStyle.C(p.Accent);
        var b = new MeshBuilder();
        // The quarter turn about Z lays the cylinder along X. Its centre is at the radius, 0.7, so
        // it rests on the ground, and the 1.2 by 1.4 by 1.4 collider in PropPrefab.Model matches
        // it.
        b.Add(Primitives.Cylinder(0.7f, 1.2f, 12, Shade(c, 0.95f)), Primitives.Place(new Vector3(0, 0.7f, 0), new Vector3(0, 0, 90)));
        return b.ToMesh("hay");
    }

    /// <summary>
    /// The globe's centre is 0.1 above the pole's top and its radius is 0.22, so the two overlap
    /// and no gap shows.
    /// </summary>
    public static Mesh Lamp(LayoutPalette p)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(0.07f, 2.6f, 6, new Color(0.25f, 0.25f, 0.28f)), At(0, 1.3f, 0));
        b.Add(Primitives.Sphere(0.22f, 8, 5, new Color(1f, 0.95f, 0.7f)), At(0, 2.7f, 0));
        return b.ToMesh("lamp");
    }

    public static Mesh Bench(LayoutPalette p)
    {
        var b = new MeshBuilder();
        var wood = FieldStyle.C(p.Wood);
        b.Add(Primitives.Box(new Vector3(1.8f, 0.1f, 0.5f), wood), At(0, 0.45f, 0));
        // The backrest is on the +Z side, so the bench faces -Z, as the house front does.
        b.Add(Primitives.Box(new Vector3(1.8f, 0.45f, 0.08f), wood), At(0, 0.75f, 0.22f));
        foreach (float x in new[] { -0.8f, 0.8f }) b.Add(Primitives.Box(new Vector3(0.08f, 0.45f, 0.45f), Shade(wood, 0.7f)), At(x, 0.22f, 0));
        return b.ToMesh("bench");
    }

    /// <summary>
    /// PropPrefab.Model passes the "height" setting as this radius and makes the collider twice as
    /// wide; the vertical measures are fixed.
    /// </summary>
    public static Mesh Fountain(LayoutPalette p, float radius)
    {
        var b = new MeshBuilder();
        var stone = FieldStyle.C(p.Rock);
        b.Add(Primitives.Cylinder(radius, 0.6f, 16, stone), At(0, 0.3f, 0));
        // The water is centred on the basin's top, so it rises 0.025 above the stone and is not
        // hidden by it. Its smaller radius leaves a stone rim.
        b.Add(Primitives.Cylinder(radius * 0.85f, 0.05f, 16, FieldStyle.C(p.Water)), At(0, 0.6f, 0));
        b.Add(Primitives.Cylinder(radius * 0.15f, 1.4f, 8, stone), At(0, 0.9f, 0));
        b.Add(Primitives.Cylinder(radius * 0.4f, 0.15f, 12, stone), At(0, 1.6f, 0));
        return b.ToMesh("fountain");
    }

    /// <summary>
    /// Fixed in size; the collider in PropPrefab.Model, 1.6 wide and 2.2 high, is tied to these
    /// numbers and must change with them.
    /// </summary>
    public static Mesh Well(LayoutPalette p)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(0.8f, 0.8f, 12, FieldStyle.C(p.Rock)), At(0, 0.4f, 0));
        b.Add(Primitives.Cylinder(0.65f, 0.05f, 12, FieldStyle.C(p.Water)), At(0, 0.75f, 0));
        foreach (float x in new[] { -0.7f, 0.7f }) b.Add(Primitives.Box(new Vector3(0.12f, 1.6f, 0.12f), FieldStyle.C(p.Wood)), At(x, 1.2f, 0));
        b.Add(Primitives.Box(new Vector3(1.9f, 0.12f, 1.2f), FieldStyle.C(p.Roof)), Primitives.Place(new Vector3(0, 2.1f, 0), new Vector3(0, 0, 0)));
        return b.ToMesh("well");
    }

    /// <summary>A flat strip lying on the ground (paths, water, turf), a little above it to avoid flicker.</summary>
    public static Mesh Flat(Vector3 size, Color c, float lift) =>
        Primitives.Merge((Primitives.Box(new Vector3(size.X, 0.04f, size.Z), c), At(0, lift, 0), null));

    /// <summary>
    /// Planks run across X and are spread along Z, each filling 85% of its share: a length of 3
    /// gives six planks of 0.425 with gaps of 0.075. PropPrefab.Model gives the bridge no collider.
    /// </summary>
    public static Mesh Bridge(LayoutPalette p, Vector3 size)
    {
        var b = new MeshBuilder();
        var wood = FieldStyle.C(p.Wood);
        int planks = Math.Max(2, (int)(size.Z / 0.5f));
        for (int i = 0; i < planks; i++)
            b.Add(Primitives.Box(new Vector3(size.X, 0.12f, size.Z / planks * 0.85f), i % 2 == 0 ? wood : Shade(wood, 0.9f)), At(0, 0.12f, -size.Z / 2 + size.Z / planks * (i + 0.5f)));
        foreach (float x in new[] { -size.X / 2, size.X / 2 })
            b.Add(Primitives.Box(new Vector3(0.12f, 0.7f, size.Z), Shade(wood, 0.75f)), At(x, 0.5f, 0));
        return b.ToMesh("bridge");
    }

    /// <summary>Posts every ~2 units along local X with two rails, <paramref name="length"/> long.</summary>
    public static Mesh Fence(LayoutPalette p, float length, float height, string look)
    {
        // Each special look returns its own mesh early. The plain fence at the end also serves any
        // look that SceneryModels.Fence answers with null.
        var b = new MeshBuilder();
        if (look == "hedge")
        {
            b.Add(Primitives.Box(new Vector3(length, height, 0.9f), FieldStyle.C(p.Leaves)), At(0, height / 2, 0));
            // The lighter top is inset by 0.1 on each side and sunk 0.05 into the hedge, so it
            // reads as a separate layer without a gap.
            b.Add(Primitives.Box(new Vector3(length - 0.2f, 0.2f, 0.7f), FieldStyle.C(p.Leaves2)), At(0, height + 0.05f, 0));
            return b.ToMesh("hedge");
        }
        if (look == "gate")
        {
            // Two gold posts and a barred leaf: what a money zone or a puzzle opens.
            var gold = new Color(1f, 0.78f, 0.2f);
            // The posts are 0.3 wide and moved in by half that, so the gate stays within its
            // length and lines up with the wall's collider.
            b.Add(Primitives.Box(new Vector3(0.3f, height + 0.4f, 0.3f), gold), At(-length / 2 + 0.15f, (height + 0.4f) / 2, 0));
            b.Add(Primitives.Box(new Vector3(0.3f, height + 0.4f, 0.3f), gold), At(length / 2 - 0.15f, (height + 0.4f) / 2, 0));
            for (int i = 1; i < 6; i++)
                b.Add(Primitives.Box(new Vector3(0.09f, height, 0.09f), FieldStyle.C(p.Wood)), At(-length / 2 + length * i / 6, height / 2, 0));
            b.Add(Primitives.Box(new Vector3(length, 0.14f, 0.14f), gold), At(0, height * 0.85f, 0));
            b.Add(Primitives.Box(new Vector3(length, 0.14f, 0.14f), gold), At(0, height * 0.3f, 0));
            return b.ToMesh("gate");
        }
        if (look == "stone")
        {
            b.Add(Primitives.Box(new Vector3(length, height, 0.6f), FieldStyle.C(p.Rock)), At(0, height / 2, 0));
            b.Add(Primitives.Box(new Vector3(length, 0.15f, 0.75f), Shade(FieldStyle.C(p.Rock), 1.15f)), At(0, height, 0));
            return b.ToMesh("stonewall");
        }
        if (SceneryModels.Fence(p, length, height, look) is { } themed) return themed;
        var c = FieldStyle.C(p.Fence);
        // Counts the spans, so the loop places one post more, with one at each end. Length 6 gives
        // three spans and four posts; the minimum of 1 keeps both end posts on a very short fence
        // and avoids dividing by zero.
        int posts = Math.Max(1, (int)MathF.Round(length / 2f));
        for (int i = 0; i <= posts; i++)
            b.Add(Primitives.Box(new Vector3(0.16f, height + 0.15f, 0.16f), c), At(-length / 2 + length * i / posts, (height + 0.15f) / 2, 0));
        b.Add(Primitives.Box(new Vector3(length, 0.1f, 0.07f), Shade(c, 0.92f)), At(0, height * 0.75f, 0));
        b.Add(Primitives.Box(new Vector3(length, 0.1f, 0.07f), Shade(c, 0.92f)), At(0, height * 0.35f, 0));
        return b.ToMesh("fence");
    }
}
