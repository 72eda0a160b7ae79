/*
 * Turns a prop's model name and layout settings into one coloured mesh. TryBuild reads the
 * settings, picks a builder and reports the size of a solid box; Fence is a separate entry for
 * wall looks. A builder fills its own MeshBuilder with primitives and returns the result, so calls
 * share no state and can run in any order. Props stand on y 0 around the origin, with fronts such
 * as doors and animal heads toward -Z. Variation comes from the variant number, so the same input
 * gives the same mesh.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>
/// The themed props of the places (market, farm, orchard, park, river, town, country, great fields), built
/// from primitives with few segments: a field carries hundreds of them and the software renderer pays per triangle.
/// </summary>
public static class SceneryModels
{
    /// <summary>
    /// The mesh of a themed prop and the box a solid one would stand in; false for a model this class does not know.
    /// </summary>
    public static bool TryBuild(string model, LayoutPalette p, LayoutObject item, out Mesh mesh, out Vector3 solid)
    {
        // Builders pick looks by the remainder of this number. It must be zero or more: in C# -1 %
        // 5 is -1, which is no valid index into the colour arrays of Crates or TownHouse.
        int v = item.PropInt("variant");
        float h = item.PropFloat("height", 1f);
        // Only a size of exactly zero counts as unset and becomes 4 x 1 x 4. A size with just one
        // zero side is passed on as it is.
        var size = item.Size == Vector3.Zero ? new Vector3(4, 1, 4) : item.Size;
        // Used by field_patch and specks alone; without a "tint" setting they take the palette's
        // accent colour.
        var tint = LayoutPalette.Parse(item.Prop("tint"), C(p.Accent));
        // Cases that set no box leave this at zero, which is how a prop with no solid extent is
        // reported.
        solid = Vector3.Zero;
        switch (model)
        {
            case "crates": mesh = Crates(p, v); solid = new Vector3(1.6f, 1.2f, 1.2f); break;
            case "barrel": mesh = Barrel(p); solid = new Vector3(0.9f, 1.1f, 0.9f); break;
            case "parasol": mesh = Parasol(p, v); break;
            case "bunting": mesh = Bunting(p, size.X, h); break;
            case "clocktower": mesh = ClockTower(p, h); solid = new Vector3(3.2f, h, 3.2f); break;
            // The box is as wide as the silo's diameter, twice the radius of 0.2 h. At height 10
            // that is 4 x 10 x 4; the dome above is not counted.
            case "silo": mesh = Silo(p, h, v); solid = new Vector3(h * 0.4f, h, h * 0.4f); break;
            case "haystack": mesh = Haystack(p, h); solid = new Vector3(h, h, h); break;
            case "trough": mesh = Trough(p); solid = new Vector3(2f, 0.7f, 0.8f); break;
            case "cow": mesh = Cow(v); break;
            case "sheep": mesh = Sheep(v); break;
            case "hen": mesh = Hen(v); break;
            case "tractor": mesh = Tractor(p, v); solid = new Vector3(2f, 2.2f, 3.2f); break;
            // The box covers little more than the trunk, so the crown does not widen the blocked
            // area. At height 4 the trunk is 0.4 thick and the box 0.6.
            case "fruit_tree": mesh = FruitTree(p, h, v); solid = new Vector3(0.6f, h, 0.6f); break;
            case "ladder": mesh = Ladder(p); break;
            // The width follows the roof, not the deck: the cone's radius is 0.7 h * 1.15, about
            // 1.61 h across, while the deck is 1.4 h.
            case "bandstand": mesh = Bandstand(p, h); solid = new Vector3(h * 1.6f, h, h * 1.6f); break;
            case "pond": mesh = Pond(p, size, v); break;
            case "topiary": mesh = Topiary(p, h, v); break;
            case "flowerbed": mesh = FlowerBed(p, h, v); break;
            case "reeds": mesh = Reeds(p, h, v); break;
            case "jetty": mesh = Jetty(p, size); break;
            case "boat": mesh = Boat(p, v); break;
            // As with the fruit tree, the box surrounds the trunk and leaves out the hanging
            // leaves, which spread to 0.38 h.
            case "willow": mesh = Willow(p, h); solid = new Vector3(0.8f, h, 0.8f); break;
            // The walls fill the given size exactly, so it doubles as the box. Roof and chimney
            // rise above it.
            case "townhouse": mesh = TownHouse(p, size, v); solid = size; break;
            case "church": mesh = Church(p, h); solid = new Vector3(6f, h, 10f); break;
            // The fallback "rows" has no case of its own in CropField and lands in its default
            // branch, as an unknown crop name does.
            case "field_patch": mesh = CropField(size, tint, item.Prop("crop", "rows"), v); break;
            case "plaza": mesh = Plaza(p, size, v); break;
            case "stones": mesh = SteppingStones(p, size); break;
            case "boardwalk": mesh = Boardwalk(p, size); break;
            case "track": mesh = Track(p, size); break;
            case "edged_path": mesh = EdgedPath(p, size, v); break;
            // Only the X of the size counts, as the arch's width. "leaves" is handled by the
            // default branch of Arch.
            case "arch": mesh = Arch(p, size.X, item.Prop("look", "leaves")); break;
            case "planter": mesh = Planter(p, v); break;
            case "sacks": mesh = Sacks(p, v); break;
            case "churns": mesh = Churns(); break;
            case "signpost": mesh = Signpost(p); break;
            case "birdbath": mesh = Birdbath(p); break;
            case "greenhouse": mesh = Greenhouse(p, size); solid = size; break;
            case "bollards": mesh = Bollards(size.X); break;
            case "crossing": mesh = Crossing(size); break;
            case "pylon": mesh = Pylon(h); break;
            case "scarecrow": mesh = Scarecrow(p, v); break;
            case "pumpkins": mesh = Pumpkins(v); break;
            case "wagon": mesh = Wagon(p, v); solid = new Vector3(2f, 1.8f, 3f); break;
            case "beehives": mesh = Beehives(v); break;
            case "specks": mesh = Specks(size, tint, v); break;
            // The mesh is null here in spite of its type, so a caller must test the result before
            // using it. The box is already zero.
            default: mesh = null!; return false;
        }
        return true;
    }

    /// <summary>The themed fence looks along local X ("picket", "railing", "brick", "wattle", "rail"); null for the others.</summary>
    public static Mesh? Fence(LayoutPalette p, float length, float height, string look)
    {
        // Panels run along X, centred on the origin. The looks that divide the length into spans
        // keep a minimum count, so a short panel still gets its posts and the divisions below
        // never divide by zero.
        var b = new MeshBuilder();
        switch (look)
        {
            case "picket":
            {
                var white = C(p.Fence);
                // About one picket per 0.6, stretched to fill the length. Length 5 gives 8 pickets
                // at a pitch of 0.625. They sit half a pitch in from the ends, so panels laid end
                // to end keep an even rhythm.
                int n = Math.Max(2, (int)(length / 0.6f));
                for (int i = 0; i < n; i++)
                {
                    float x = -length / 2 + length * (i + 0.5f) / n;
                    b.Add(Primitives.Box(new Vector3(0.16f, height * 0.8f, 0.06f), white), At(x, height * 0.4f, 0));
                    // A small square rolled by 45 degrees. Its lower half sinks into the picket
                    // and the upper corner shows as the point.
                    b.Add(Primitives.Box(new Vector3(0.12f, 0.12f, 0.06f), white), Tilt(new Vector3(x, height * 0.8f, 0), new Vector3(0, 0, 45)));
                }
                b.Add(Primitives.Box(new Vector3(length, 0.08f, 0.05f), Shade(white, 0.9f)), At(0, height * 0.6f, 0.05f));
                b.Add(Primitives.Box(new Vector3(length, 0.08f, 0.05f), Shade(white, 0.9f)), At(0, height * 0.25f, 0.05f));
                return b.ToMesh("picket");
            }
            case "railing":
            {
                var iron = new Color(0.16f, 0.17f, 0.2f);
                // This counts spans, and the loop runs to n inclusive so that both ends get a bar.
                // Length 5 gives 11 spans and 12 bars; the end bars of adjoining panels fall on
                // the same spot.
                int n = Math.Max(2, (int)(length / 0.45f));
                for (int i = 0; i <= n; i++)
                    b.Add(Primitives.Box(new Vector3(0.05f, height, 0.05f), iron), At(-length / 2 + length * i / n, height / 2, 0));
                b.Add(Primitives.Box(new Vector3(length, 0.06f, 0.06f), iron), At(0, height * 0.92f, 0));
                b.Add(Primitives.Box(new Vector3(length, 0.06f, 0.06f), iron), At(0, height * 0.2f, 0));
                b.Add(Primitives.Box(new Vector3(length, 0.25f, 0.35f), Shade(C(p.Rock), 1.1f)), At(0, 0.12f, 0));
                return b.ToMesh("railing");
            }
            case "brick":
            {
                var brick = new Color(0.66f, 0.32f, 0.24f);
                b.Add(Primitives.Box(new Vector3(length, height, 0.5f), brick), At(0, height / 2, 0));
                b.Add(Primitives.Box(new Vector3(length, 0.14f, 0.62f), new Color(0.85f, 0.82f, 0.76f)), At(0, height + 0.05f, 0));
                // Spans between piers, at least one. Length 10 gives 2 spans, with piers at -5, 0
                // and 5. Without the minimum, a wall under 4 long would compute 0 / 0 and place
                // its pier at NaN.
                int piers = Math.Max(1, (int)(length / 4f));
                for (int i = 0; i <= piers; i++)
                    b.Add(Primitives.Box(new Vector3(0.6f, height + 0.3f, 0.65f), Shade(brick, 0.9f)), At(-length / 2 + length * i / piers, (height + 0.3f) / 2, 0));
                return b.ToMesh("brick");
            }
            case "wattle":
            {
                // Woven hazel panels on stakes.
                var hazel = Shade(C(p.Wood), 1.2f);
                // Spans again, so there is one more stake than this number: length 3 gives 2 spans
                // and stakes at -1.5, 0 and 1.5.
                int stakes = Math.Max(1, (int)(length / 1.2f));
                for (int i = 0; i <= stakes; i++)
                    b.Add(Primitives.Box(new Vector3(0.1f, height + 0.1f, 0.1f), Shade(hazel, 0.8f)), At(-length / 2 + length * i / stakes, (height + 0.1f) / 2, 0));
                // Five bands, each a sixth of the height thick, centred from 0.1 to about 0.77 of
                // the height. Odd and even bands shift 0.03 to opposite sides and differ in shade,
                // which gives the woven look without modelling single rods.
                for (int k = 0; k < 5; k++)
                    b.Add(Primitives.Box(new Vector3(length, height / 6, 0.12f), Shade(hazel, k % 2 == 0 ? 1f : 0.88f)), At(0, height * (k + 0.6f) / 6, (k % 2 - 0.5f) * 0.06f));
                return b.ToMesh("wattle");
            }
            case "rail":
            {
                // Split-rail country fence: heavy posts, three rough rails.
                var wood = Shade(C(p.Wood), 1.15f);
                // Rounded, not cut off as in the other looks, so spans stay nearer 2.5. Length 4
                // is 1.6 spans and becomes 2 spans of 2, where cutting off would leave one span of
                // 4.
                int posts = Math.Max(1, (int)MathF.Round(length / 2.5f));
                for (int i = 0; i <= posts; i++)
                    b.Add(Primitives.Box(new Vector3(0.22f, height + 0.2f, 0.22f), Shade(wood, 0.85f)), At(-length / 2 + length * i / posts, (height + 0.2f) / 2, 0));
                // The rails lie at 0.3, 0.6 and 0.9 of the height, while the posts stand 0.2 above
                // it.
                for (int k = 0; k < 3; k++)
                    b.Add(Primitives.Box(new Vector3(length, 0.14f, 0.12f), wood), At(0, height * (0.3f + 0.3f * k), 0));
                return b.ToMesh("rail");
            }
            default:
                return null;
        }
    }

    static Color C(string hex) => FieldStyle.C(hex);
    /// <summary>
    /// A short name for Primitives.Place, used where a part needs more than At's position and yaw.
    /// The angles are in degrees, unlike those of the Matrix4x4 rotations.
    /// </summary>
    static Matrix4x4 Tilt(Vector3 at, Vector3 euler) => Primitives.Place(at, euler);

    /// <summary>
    /// Two crates side by side, the right one turned by 8 degrees together with its goods. Both
    /// parts of that crate must keep the same yaw and X/Z position or the goods slide off its top.
    /// </summary>
    public static Mesh Crates(LayoutPalette p, int v)
    {
        var b = new MeshBuilder();
        var wood = Shade(C(p.Wood), 1.25f);
        // The crates take entries v and v + 2 of these five, so one stack does not use the same
        // entry twice. Variant 3 takes entries 3 and 0.
        var goods = new[] { C(p.Accent), C(p.Flower), new Color(0.85f, 0.2f, 0.15f), new Color(0.95f, 0.6f, 0.1f), C(p.Leaves2) };
        b.Add(Primitives.Box(new Vector3(0.8f, 0.55f, 0.6f), wood), At(-0.42f, 0.28f, 0));
        b.Add(Primitives.Box(new Vector3(0.8f, 0.55f, 0.6f), Shade(wood, 0.9f)), Tilt(new Vector3(0.45f, 0.28f, 0.05f), new Vector3(0, 8, 0)));
        b.Add(Primitives.Box(new Vector3(0.7f, 0.08f, 0.5f), goods[v % goods.Length]), At(-0.42f, 0.58f, 0));
        b.Add(Primitives.Box(new Vector3(0.7f, 0.08f, 0.5f), goods[(v + 2) % goods.Length]), Tilt(new Vector3(0.45f, 0.58f, 0.05f), new Vector3(0, 8, 0)));
        // Even variants carry a third crate. Its underside is at 0.58, just inside the goods,
        // whose tops reach 0.62, so no gap shows.
        if (v % 2 == 0) b.Add(Primitives.Box(new Vector3(0.8f, 0.5f, 0.6f), Shade(wood, 0.95f)), Tilt(new Vector3(0, 0.83f, 0), new Vector3(0, -12, 0)));
        return b.ToMesh("crates");
    }

    public static Mesh Barrel(LayoutPalette p)
    {
        var b = new MeshBuilder();
        var wood = Shade(C(p.Wood), 1.1f);
        b.Add(Primitives.Cylinder(0.42f, 1f, 8, wood), At(0, 0.5f, 0));
        var hoop = new Color(0.3f, 0.3f, 0.32f);
        // The hoops are full cylinders 0.02 wider than the barrel. Only that rim shows; the rest
        // is buried in the wood.
        b.Add(Primitives.Cylinder(0.44f, 0.06f, 8, hoop), At(0, 0.25f, 0));
        b.Add(Primitives.Cylinder(0.44f, 0.06f, 8, hoop), At(0, 0.75f, 0));
        return b.ToMesh("barrel");
    }

    public static Mesh Parasol(LayoutPalette p, int v)
    {
        var b = new MeshBuilder();
        var cloth = v % 2 == 0 ? C(p.Roof) : C(p.Accent);
        b.Add(Primitives.Cylinder(0.05f, 2.3f, 5, new Color(0.9f, 0.9f, 0.88f)), At(0, 1.15f, 0));
        // A cone is placed by its base, a cylinder by its middle. The pole, 2.3 long and centred
        // at 1.15, therefore ends where the cloth begins.
        b.Add(Primitives.Cone(1.3f, 0.5f, 8, cloth), At(0, 2.3f, 0));
        b.Add(Primitives.Cylinder(0.5f, 0.7f, 8, Shade(C(p.Wood), 1.3f)), At(0, 0.35f, 0));
        return b.ToMesh("parasol");
    }

    /// <summary>Two poles and a sagging line of pennants between them along local X.</summary>
    public static Mesh Bunting(LayoutPalette p, float length, float height)
    {
        var b = new MeshBuilder();
        var pole = Shade(C(p.Wood), 0.9f);
        // The layout's default height of 1 would hang the flags at knee level, so the poles are
        // kept at 2.5 or more.
        float top = MathF.Max(2.5f, height);
        foreach (float x in new[] { -length / 2, length / 2 }) b.Add(Primitives.Cylinder(0.07f, top, 5, pole), At(x, top / 2, 0));
        var colors = new[] { C(p.Roof), C(p.Accent), C(p.Flower), new Color(0.3f, 0.6f, 0.9f), new Color(1, 1, 1) };
        // About one pennant per 0.7 and at least three: length 5 gives 7. Each is 0.44 wide, which
        // leaves gaps between them.
        int flags = Math.Max(3, (int)(length / 0.7f));
        for (int i = 0; i < flags; i++)
        {
            float t = (i + 0.5f) / flags;
            float x = -length / 2 + length * t;
            // The half sine gives the sag: almost nothing at the poles and 0.6 in the middle. With
            // top 2.5 the middle pennant hangs from 2.5 - 0.15 - 0.6 = 1.75.
            float y = top - 0.15f - MathF.Sin(t * MathF.PI) * 0.6f;
            // AddTriangleFacing takes no colour, so the builder's current one must be set first.
            b.Color = colors[i % colors.Length];
            var l = new Vector3(x - 0.22f, y, 0);
            var r = new Vector3(x + 0.22f, y, 0);
            var d = new Vector3(x, y - 0.45f, 0);
            // One triangle faces one way only. The same corners go in twice, facing -Z and +Z, so
            // that the flag can be seen from both sides.
            b.AddTriangleFacing(l, r, d, -Vector3.UnitZ);
            b.AddTriangleFacing(l, r, d, Vector3.UnitZ);
        }
        // The cord is one straight box rather than a curve. It lies at top - 0.45, midway between
        // the highest and lowest pennant edges.
        b.Add(Primitives.Box(new Vector3(length, 0.03f, 0.03f), new Color(0.95f, 0.95f, 0.95f)), At(0, top - 0.45f, 0));
        return b.ToMesh("bunting");
    }

    public static Mesh ClockTower(LayoutPalette p, float height)
    {
        var b = new MeshBuilder();
        var wall = C(p.Wall);
        b.Add(Primitives.Box(new Vector3(3f, height, 3f), wall), At(0, height / 2, 0));
        b.Add(Primitives.Box(new Vector3(3.3f, 0.3f, 3.3f), Shade(wall, 0.85f)), At(0, height * 0.55f, 0));
        // Four sides make the cone a pyramid, and the 45 degree yaw lines its edges up with the
        // square tower. The radius reaches to the corners: 2.4 gives a half side of about 1.7, an
        // overhang of 0.2.
        b.Add(Primitives.Cone(2.4f, height * 0.35f, 4, C(p.Roof)), Tilt(new Vector3(0, height, 0), new Vector3(0, 45, 0)));
        // The pairs must match: the direction moves a dial out to its wall and the yaw turns it to
        // face that way.
        foreach (var (dir, yaw) in new[] { (-Vector3.UnitZ, 0f), (Vector3.UnitX, 90f), (Vector3.UnitZ, 180f), (-Vector3.UnitX, 270f) })
        {
            // The wall lies at 1.5. The dial stands 0.03 outside it and the hand another 0.03
            // further, so neither is hidden or shares a plane with what is behind it.
            var at = dir * 1.53f + new Vector3(0, height * 0.8f, 0);
            // A disc lies flat by default, as in Pond; the pitch of -90 stands it upright.
            b.Add(Primitives.Disc(0.9f, 12, new Color(0.98f, 0.96f, 0.88f)), Primitives.Place(at, new Vector3(-90, yaw, 0)));
            b.Add(Primitives.Box(new Vector3(0.08f, 0.7f, 0.04f), new Color(0.15f, 0.15f, 0.15f)), Primitives.Place(at + dir * 0.03f + new Vector3(0, 0.25f, 0), new Vector3(0, yaw, 0)));
        }
        b.Add(Primitives.Box(new Vector3(1f, 1.8f, 0.1f), C(p.Wood)), At(0, 0.9f, -1.52f));
        return b.ToMesh("clocktower");
    }

    public static Mesh Silo(LayoutPalette p, float height, int v)
    {
        var b = new MeshBuilder();
        // The radius follows the height, so a taller silo is also a wider one.
        float r = height * 0.2f;
        var metal = v % 2 == 0 ? new Color(0.78f, 0.8f, 0.82f) : Shade(C(p.Roof), 1.05f);
        b.Add(Primitives.Cylinder(r, height, 10, metal), At(0, height / 2, 0));
        // The sphere is centred on the top rim with the cylinder's own radius, so its upper half
        // forms the dome and the lower half stays hidden. A silo of height 10 peaks at 12.
        b.Add(Primitives.Sphere(r, 10, 4, Shade(metal, 1.1f)), At(0, height, 0));
        for (int i = 1; i < 4; i++) b.Add(Primitives.Cylinder(r * 1.02f, 0.1f, 10, Shade(metal, 0.8f)), At(0, height * i / 4, 0));
        b.Add(Primitives.Box(new Vector3(0.1f, height, 0.5f), new Color(0.35f, 0.35f, 0.38f)), At(r + 0.05f, height / 2, 0));
        return b.ToMesh("silo");
    }

    public static Mesh Haystack(LayoutPalette p, float size)
    {
        var b = new MeshBuilder();
        var hay = C(p.Accent);
        // The lower part ends at about 0.545 of the size. The cone starts at 0.55 with a wider
        // base, 0.45 against 0.4, which forms a small eave, and ends at 1.05 of the size.
        b.Add(Primitives.Frustum(size * 0.55f, size * 0.4f, size * 0.55f, 9, Shade(hay, 0.95f)), At(0, size * 0.27f, 0));
        b.Add(Primitives.Cone(size * 0.45f, size * 0.5f, 9, hay), At(0, size * 0.55f, 0));
        return b.ToMesh("haystack");
    }

    public static Mesh Trough(LayoutPalette p)
    {
        var b = new MeshBuilder();
        var wood = C(p.Wood);
        b.Add(Primitives.Box(new Vector3(2f, 0.5f, 0.8f), wood), At(0, 0.35f, 0));
        // The trough is a solid box with its top at 0.6. The water is a thin slab centred on that
        // top, so 0.02 of it shows.
        b.Add(Primitives.Box(new Vector3(1.8f, 0.04f, 0.6f), C(p.Water)), At(0, 0.6f, 0));
        foreach (float x in new[] { -0.8f, 0.8f }) b.Add(Primitives.Box(new Vector3(0.15f, 0.2f, 0.9f), Shade(wood, 0.7f)), At(x, 0.1f, 0));
        return b.ToMesh("trough");
    }

    /// <summary>
    /// Places four legs at plus and minus dx and dz with their feet on y 0. The leg height h must
    /// reach into the body: a cow's legs end at 0.7 and its body starts at 0.675, which hides the
    /// joint.
    /// </summary>
    static void Legs(MeshBuilder b, float dx, float dz, float h, float r, Color c)
    {
        foreach (float x in new[] { -dx, dx })
        foreach (float z in new[] { -dz, dz })
            b.Add(Primitives.Box(new Vector3(r, h, r), c), At(x, h / 2, z));
    }

    public static Mesh Cow(int v)
    {
        var b = new MeshBuilder();
        // Every third variant is plain brown; the others are white and get the dark patches below.
        var hide = v % 3 == 0 ? new Color(0.45f, 0.3f, 0.2f) : new Color(0.95f, 0.95f, 0.92f);
        var spot = new Color(0.12f, 0.12f, 0.12f);
        b.Add(Primitives.Box(new Vector3(0.9f, 0.75f, 1.7f), hide), At(0, 1.05f, 0));
        if (v % 3 != 0)
        {
            // The patches are boxes pushed through the body. This one is 0.92 wide against the
            // body's 0.9, so it shows 0.01 on both flanks; shrink it below 0.9 and it disappears.
            b.Add(Primitives.Box(new Vector3(0.92f, 0.4f, 0.5f), spot), At(0, 1.15f, 0.3f));
            b.Add(Primitives.Box(new Vector3(0.5f, 0.3f, 0.4f), spot), At(0.22f, 1.3f, -0.45f));
        }
        b.Add(Primitives.Box(new Vector3(0.55f, 0.55f, 0.6f), hide), At(0, 1.3f, -1.05f));
        b.Add(Primitives.Box(new Vector3(0.5f, 0.25f, 0.2f), new Color(0.95f, 0.7f, 0.7f)), At(0, 1.1f, -1.38f));
        foreach (float x in new[] { -0.3f, 0.3f }) b.Add(Primitives.Box(new Vector3(0.08f, 0.2f, 0.08f), new Color(0.9f, 0.85f, 0.7f)), At(x, 1.65f, -1f));
        Legs(b, 0.3f, 0.6f, 0.7f, 0.18f, Shade(hide, 0.9f));
        return b.ToMesh("cow");
    }

    public static Mesh Sheep(int v)
    {
        var b = new MeshBuilder();
        var wool = new Color(0.96f, 0.95f, 0.9f);
        var face = v % 2 == 0 ? new Color(0.15f, 0.13f, 0.12f) : new Color(0.9f, 0.85f, 0.78f);
        // Scale comes before the move because the left matrix applies first. In the other order
        // the height of 0.75 would be scaled too and the body would drop to about 0.64.
        b.Add(Primitives.Sphere(0.5f, 7, 5, wool), Matrix4x4.CreateScale(1f, 0.85f, 1.35f) * At(0, 0.75f, 0));
        b.Add(Primitives.Box(new Vector3(0.32f, 0.36f, 0.4f), face), At(0, 0.95f, -0.7f));
        Legs(b, 0.22f, 0.35f, 0.45f, 0.1f, face);
        return b.ToMesh("sheep");
    }

    public static Mesh Hen(int v)
    {
        var b = new MeshBuilder();
        var feathers = v % 2 == 0 ? new Color(0.98f, 0.96f, 0.92f) : new Color(0.72f, 0.4f, 0.2f);
        b.Add(Primitives.Sphere(0.25f, 6, 4, feathers), Matrix4x4.CreateScale(0.9f, 0.9f, 1.2f) * At(0, 0.35f, 0));
        b.Add(Primitives.Sphere(0.13f, 6, 4, feathers), At(0, 0.6f, -0.2f));
        b.Add(Primitives.Box(new Vector3(0.05f, 0.1f, 0.12f), new Color(0.9f, 0.15f, 0.1f)), At(0, 0.75f, -0.2f));
        // The pitch of -90 turns the cone's tip from up to -Z, the side the head is on.
        b.Add(Primitives.Cone(0.04f, 0.1f, 4, new Color(1f, 0.7f, 0.1f)), Tilt(new Vector3(0, 0.6f, -0.33f), new Vector3(-90, 0, 0)));
        return b.ToMesh("hen");
    }

    public static Mesh Tractor(LayoutPalette p, int v)
    {
        var b = new MeshBuilder();
        // Three paints in turn. The cab takes a darker shade of the same colour, so a new entry
        // here recolours both.
        var paint = (v % 3) switch { 0 => new Color(0.2f, 0.55f, 0.25f), 1 => new Color(0.8f, 0.2f, 0.15f), _ => new Color(0.2f, 0.4f, 0.75f) };
        var tyre = new Color(0.12f, 0.12f, 0.12f);
        var hub = new Color(0.95f, 0.8f, 0.2f);
        b.Add(Primitives.Box(new Vector3(1.1f, 0.8f, 2.2f), paint), At(0, 1f, -0.3f));
        b.Add(Primitives.Box(new Vector3(1.3f, 1.1f, 1.1f), Shade(paint, 0.9f)), At(0, 1.9f, 0.55f));
        b.Add(Primitives.Box(new Vector3(1.2f, 0.8f, 1f), new Color(0.6f, 0.8f, 0.9f)), At(0, 2f, 0.55f));
        b.Add(Primitives.Cylinder(0.07f, 0.8f, 5, new Color(0.3f, 0.3f, 0.3f)), At(0.35f, 1.8f, -0.9f));
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            // A roll of 90 degrees lays a cylinder's axis along X, as a wheel needs. Wheels are
            // placed at a height equal to their radius, 0.75 at the back and 0.42 in front, so
            // both pairs touch the ground; change the two together.
            b.Add(Primitives.Cylinder(0.75f, 0.5f, 10, tyre), Tilt(new Vector3(x, 0.75f, 0.6f), new Vector3(0, 0, 90)));
            // The hub is 0.02 thicker than the tyre, so it shows 0.01 on either side.
            b.Add(Primitives.Cylinder(0.35f, 0.52f, 8, hub), Tilt(new Vector3(x, 0.75f, 0.6f), new Vector3(0, 0, 90)));
            b.Add(Primitives.Cylinder(0.42f, 0.35f, 8, tyre), Tilt(new Vector3(x * 0.85f, 0.42f, -1.1f), new Vector3(0, 0, 90)));
        }
        return b.ToMesh("tractor");
    }

    public static Mesh FruitTree(LayoutPalette p, float height, int v)
    {
        var b = new MeshBuilder();
        var wood = C(p.Wood);
        var leaves = v % 2 == 0 ? C(p.Leaves) : Shade(C(p.Leaves), 1.12f);
        // Fruit goes by the remainder of 3 and leaves by the remainder of 2, so the pair repeats
        // only after six variants.
        var fruit = (v % 3) switch { 0 => new Color(0.85f, 0.12f, 0.1f), 1 => new Color(0.95f, 0.7f, 0.1f), _ => new Color(0.55f, 0.8f, 0.2f) };
        // Trunk and crown scale together. At height 4 the trunk is 1.52 and the crown radius 1.2,
        // centred at 1.52 + 0.9 = 2.42, so its flattened top ends at 3.5 rather than 4.
        float trunk = height * 0.38f, r = height * 0.3f;
        b.Add(Primitives.Cylinder(0.12f + height * 0.02f, trunk, 6, wood), At(0, trunk / 2, 0));
        b.Add(Primitives.Sphere(r, 8, 5, leaves), Matrix4x4.CreateScale(1.15f, 0.9f, 1.15f) * At(0, trunk + r * 0.75f, 0));
        for (int i = 0; i < 7; i++)
        {
            // Steps of 53 degrees spread the fruit without visible rows, and the variant turns the
            // whole set by 29 degrees. For i = 6 and v = 3 it is 318 + 87 = 405, wrapped to 45
            // degrees.
            float a = (i * 53 + v * 29) % 360 * MathUtil.Deg2Rad;
            // Three heights in turn, below the crown's middle. The distance of 1.05 r is close to
            // the crown's surface there, so a fruit is partly sunk in the leaves.
            float y = trunk + r * (0.35f + 0.15f * (i % 3));
            b.Add(Primitives.Sphere(0.13f, 5, 3, fruit), At(MathF.Cos(a) * r * 1.05f, y, MathF.Sin(a) * r * 1.05f));
        }
        return b.ToMesh("fruit_tree");
    }

    public static Mesh Ladder(LayoutPalette p)
    {
        var b = new MeshBuilder();
        var wood = Shade(C(p.Wood), 1.3f);
        // Both rails and the rungs use this lean, which moves the top toward -Z. The factors in
        // the rung positions depend on the angle and must change with it.
        var lean = new Vector3(-15, 0, 0);
        foreach (float x in new[] { -0.25f, 0.25f }) b.Add(Primitives.Box(new Vector3(0.07f, 2.6f, 0.07f), wood), Tilt(new Vector3(x, 1.25f, 0.33f), lean));
        for (int i = 0; i < 6; i++)
        {
            // The distance along the rail from its foot, 0.25 to 2.25. The factors 0.966 and 0.26
            // are about the cosine and sine of 15 degrees: the lowest rung lies at y 0.24, z 0.6
            // and the highest at y 2.17, z 0.08.
            float t = 0.25f + i * 0.4f;
            b.Add(Primitives.Box(new Vector3(0.5f, 0.05f, 0.05f), wood), Tilt(new Vector3(0, t * 0.966f, 0.66f - t * 0.26f), lean));
        }
        return b.ToMesh("ladder");
    }

    public static Mesh Bandstand(LayoutPalette p, float height)
    {
        var b = new MeshBuilder();
        float r = height * 0.7f;
        var white = new Color(0.96f, 0.96f, 0.94f);
        b.Add(Primitives.Cylinder(r, 0.5f, 8, C(p.Rock)), At(0, 0.25f, 0));
        for (int i = 0; i < 8; i++)
        {
            // The extra eighth of pi starts the posts at 22.5 degrees, so the gaps between them,
            // not the posts, face along the X and Z axes.
            float a = i * MathF.Tau / 8 + MathF.PI / 8;
            // Posts run from the deck's top at 0.5 up to the height, so the height must be more
            // than 0.5. At height 3 a post is 2.5 long and centred at 1.75.
            b.Add(Primitives.Box(new Vector3(0.14f, height - 0.5f, 0.14f), white), At(MathF.Cos(a) * r * 0.9f, 0.5f + (height - 0.5f) / 2, MathF.Sin(a) * r * 0.9f));
        }
        b.Add(Primitives.Cylinder(r * 1.05f, 0.25f, 8, white), At(0, height + 0.1f, 0));
        b.Add(Primitives.Cone(r * 1.15f, height * 0.45f, 8, C(p.Roof)), At(0, height + 0.22f, 0));
        // The roof starts at height + 0.22 and is 0.45 of the height tall, so the ball's centre is
        // 0.03 above its tip.
        b.Add(Primitives.Sphere(0.18f, 6, 4, new Color(1f, 0.8f, 0.2f)), At(0, height * 1.45f + 0.25f, 0));
        return b.ToMesh("bandstand");
    }

    public static Mesh Pond(LayoutPalette p, Vector3 size, int v)
    {
        var b = new MeshBuilder();
        // The radius comes from the X size alone and is at least 1.5, so a very small pond is
        // drawn larger than asked.
        float r = MathF.Max(1.5f, size.X / 2);
        // Scaling Z by size.Z / size.X turns the round disc into an oval: 6 x 4 gives radius 3
        // across X and 2 along Z. X is the divisor, so it must not be zero. Bank, water and light
        // patch lie at 0.03, 0.05 and 0.06 so that they do not share a plane.
        b.Add(Primitives.Disc(r + 0.45f, 16, C(p.Rock)), Matrix4x4.CreateScale(1f, 1f, size.Z / size.X) * At(0, 0.03f, 0));
        b.Add(Primitives.Disc(r, 16, C(p.Water)), Matrix4x4.CreateScale(1f, 1f, size.Z / size.X) * At(0, 0.05f, 0));
        b.Add(Primitives.Disc(r * 0.35f, 10, Shade(C(p.Water), 1.15f)), At(r * 0.3f, 0.06f, -r * 0.1f));
        // One to three birds by variant, zigzagging across the water. With r = 3 they float at
        // (-1.2, -0.75), (0, 0.75) and (1.2, -0.75).
        for (int i = 0; i < 1 + v % 3; i++)
        {
            var at = new Vector3((i - 1) * r * 0.4f, 0, (i % 2 - 0.5f) * r * 0.5f);
            b.Add(Primitives.Sphere(0.2f, 6, 4, new Color(0.97f, 0.97f, 0.95f)), Matrix4x4.CreateScale(1f, 0.8f, 1.4f) * At(at.X, 0.15f, at.Z));
            b.Add(Primitives.Sphere(0.1f, 5, 3, new Color(0.2f, 0.5f, 0.25f)), At(at.X, 0.35f, at.Z - 0.22f));
            b.Add(Primitives.Box(new Vector3(0.06f, 0.04f, 0.1f), new Color(1f, 0.6f, 0.1f)), At(at.X, 0.33f, at.Z - 0.33f));
        }
        return b.ToMesh("pond");
    }

    public static Mesh Topiary(LayoutPalette p, float height, int v)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Frustum(0.35f, 0.45f, 0.5f, 8, C(p.Roof)), At(0, 0.25f, 0));
        var leaves = C(p.Leaves);
        // Both shapes grow out of the pot's top at 0.5. The even one is a ball on a stem and ends
        // at 0.5 + 0.9 h, the odd one a cone ending at 0.5 + h: 2.3 and 2.5 for height 2.
        if (v % 2 == 0)
        {
            b.Add(Primitives.Cylinder(0.06f, height * 0.5f, 4, C(p.Wood)), At(0, 0.5f + height * 0.25f, 0));
            b.Add(Primitives.Sphere(height * 0.3f, 8, 5, leaves), At(0, 0.5f + height * 0.6f, 0));
        }
        else b.Add(Primitives.Cone(height * 0.3f, height, 8, leaves), At(0, 0.5f, 0));
        return b.ToMesh("topiary");
    }

    public static Mesh FlowerBed(LayoutPalette p, float radius, int v)
    {
        var b = new MeshBuilder();
        // TryBuild passes the layout's height setting as this radius. Beds smaller than 0.8 are
        // drawn at 0.8.
        float r = MathF.Max(0.8f, radius);
        b.Add(Primitives.Cylinder(r + 0.15f, 0.2f, 12, C(p.Rock)), At(0, 0.1f, 0));
        // The soil's top at 0.23 lies above the kerb's at 0.2, so the narrower soil shows inside
        // the ring of stone.
        b.Add(Primitives.Cylinder(r, 0.22f, 12, new Color(0.4f, 0.28f, 0.18f)), At(0, 0.12f, 0));
        var colors = new[] { C(p.Flower), C(p.Accent), new Color(1, 1, 1), new Color(0.6f, 0.3f, 0.8f) };
        // The number of flowers grows with the radius, not with the area, so large beds are
        // sparser; the smallest bed has 5.
        int n = (int)(r * 7);
        for (int i = 0; i < n; i++)
        {
            // A turn of 2.4 radians per flower, near the golden angle, keeps them from lining up
            // in spokes. The square root spaces them evenly by area, where a plain fraction would
            // crowd the centre, and 0.85 holds them inside the soil.
            float a = i * 2.4f, d = r * MathF.Sqrt((i + 0.5f) / n) * 0.85f;
            b.Add(Primitives.Sphere(0.16f, 5, 3, colors[(i + v) % colors.Length]), At(MathF.Cos(a) * d, 0.38f, MathF.Sin(a) * d));
        }
        return b.ToMesh("flowerbed");
    }

    public static Mesh Reeds(LayoutPalette p, float height, int v)
    {
        var b = new MeshBuilder();
        var stalk = Shade(C(p.Leaves2), 0.9f);
        var head = new Color(0.45f, 0.3f, 0.18f);
        for (int i = 0; i < 7; i++)
        {
            // Angles advance by 71 degrees while the distance cycles through 0.15, 0.27 and 0.39,
            // giving a loose clump that the variant turns.
            float a = (i * 71 + v * 31) % 360 * MathUtil.Deg2Rad, d = 0.15f + 0.12f * (i % 3);
            // Stalks are 0.7 to 1.0 of the height. The variant shifts which stalk gets which
            // length.
            float hh = height * (0.7f + 0.1f * ((i + v) % 4));
            var at = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            // The pitch cycles through -6, 0 and 6 degrees and the roll flips between -5 and 5, so
            // neighbouring stalks lean differently.
            b.Add(Primitives.Box(new Vector3(0.05f, hh, 0.05f), stalk), Tilt(at + new Vector3(0, hh / 2, 0), new Vector3(6 * (i % 3 - 1), 0, 5 * (i % 2 * 2 - 1))));
            // Stalks 0, 2, 4 and 6 carry a head; it overlaps the tip, so no gap shows.
            if (i % 2 == 0) b.Add(Primitives.Box(new Vector3(0.1f, 0.3f, 0.1f), head), At(at.X, hh - 0.1f, at.Z));
        }
        return b.ToMesh("reeds");
    }

    public static Mesh Jetty(LayoutPalette p, Vector3 size)
    {
        var b = new MeshBuilder();
        var wood = Shade(C(p.Wood), 1.15f);
        // At least two planks, stretched to fill the length. Length 4 gives 8 at a pitch of 0.5,
        // of which 0.425 is wood and the rest gap.
        int planks = Math.Max(2, (int)(size.Z / 0.5f));
        for (int i = 0; i < planks; i++)
            b.Add(Primitives.Box(new Vector3(size.X, 0.1f, size.Z / planks * 0.85f), i % 2 == 0 ? wood : Shade(wood, 0.9f)), At(0, 0.35f, -size.Z / 2 + size.Z / planks * (i + 0.5f)));
        // Posts down both sides, at most four to a side and no closer than 1.5. Length 6 steps by
        // 2: -3, -1, 1 and 3. The 0.01 in the loop's end test keeps the last post when adding up
        // floats lands just past the end.
        foreach (float x in new[] { -size.X / 2, size.X / 2 })
        for (float z = -size.Z / 2; z <= size.Z / 2 + 0.01f; z += MathF.Max(1.5f, size.Z / 3))
            b.Add(Primitives.Cylinder(0.1f, 0.8f, 5, Shade(wood, 0.7f)), At(x, 0.2f, z));
        return b.ToMesh("jetty");
    }

    public static Mesh Boat(LayoutPalette p, int v)
    {
        var b = new MeshBuilder();
        var hull = v % 2 == 0 ? C(p.Roof) : new Color(0.2f, 0.45f, 0.7f);
        b.Add(Primitives.Box(new Vector3(1.1f, 0.4f, 2.4f), hull), At(0, 0.15f, 0));
        // A square of 0.78 turned by 45 degrees is 1.1 across its corners, the width of the hull.
        // Half of it sticks out past the front end as a pointed bow.
        b.Add(Primitives.Box(new Vector3(0.78f, 0.4f, 0.78f), hull), Tilt(new Vector3(0, 0.15f, -1.2f), new Vector3(0, 45, 0)));
        // The hull is solid. This slab ends just above its top at 0.35 and stands in for the
        // inside.
        b.Add(Primitives.Box(new Vector3(0.9f, 0.05f, 2.2f), Shade(C(p.Wood), 1.2f)), At(0, 0.33f, 0.05f));
        b.Add(Primitives.Box(new Vector3(1f, 0.08f, 0.25f), C(p.Wood)), At(0, 0.4f, 0.2f));
        return b.ToMesh("boat");
    }

    public static Mesh Willow(LayoutPalette p, float height)
    {
        var b = new MeshBuilder();
        var leaves = Shade(C(p.Leaves2), 1.05f);
        b.Add(Primitives.Cylinder(0.25f, height * 0.6f, 6, C(p.Wood)), At(0, height * 0.3f, 0));
        b.Add(Primitives.Sphere(height * 0.3f, 8, 5, leaves), Matrix4x4.CreateScale(1.2f, 0.7f, 1.2f) * At(0, height * 0.75f, 0));
        // The hanging leaves: wider at the bottom than at the top, from 0.225 to 0.775 of the
        // height. They overlap the crown above, which starts at 0.54, so no seam shows.
        b.Add(Primitives.Frustum(height * 0.38f, height * 0.3f, height * 0.55f, 9, Shade(leaves, 0.9f)), At(0, height * 0.5f, 0));
        return b.ToMesh("willow");
    }

    /// <summary>A narrow tall house with a chimney, windows on two floors and, for some, a shop awning.</summary>
    public static Mesh TownHouse(LayoutPalette p, Vector3 size, int v)
    {
        var b = new MeshBuilder();
        var wallColours = new[] { C(p.Wall), new Color(0.78f, 0.45f, 0.35f), new Color(0.9f, 0.82f, 0.6f), new Color(0.7f, 0.78f, 0.82f), new Color(0.95f, 0.9f, 0.85f) };
        // Wall colour goes by the remainder of 5 and the awning below by the remainder of 3, so
        // the combinations repeat only after 15 variants.
        var wall = wallColours[v % wallColours.Length];
        var roof = C(p.Roof);
        b.Add(Primitives.Box(size, wall), At(0, size.Y / 2, 0));
        // Half the roof's span with 0.2 of eave, and its rise. Both slabs and the gables are
        // worked out from these two, so the roof stays closed at any width.
        float half = size.X / 2 + 0.2f, rise = size.X * 0.4f;
        // For width 5: half 2.7 and rise 2 give a slope of about 36.5 degrees and a slab length of
        // about 3.36.
        float slope = MathF.Atan2(rise, half) * MathUtil.Rad2Deg, len = MathF.Sqrt(half * half + rise * rise);
        // A slab is placed by its middle, halfway between eave and ridge. The left one tilts by
        // the slope and the right one by its negative, so they meet over x = 0.
        b.Add(Primitives.Box(new Vector3(len, 0.18f, size.Z + 0.4f), roof), Primitives.Place(new Vector3(-half / 2, size.Y + rise / 2, 0), new Vector3(0, 0, slope)));
        b.Add(Primitives.Box(new Vector3(len, 0.18f, size.Z + 0.4f), Shade(roof, 0.88f)), Primitives.Place(new Vector3(half / 2, size.Y + rise / 2, 0), new Vector3(0, 0, -slope)));
        foreach (float zs in new[] { -1f, 1f })
        {
            b.Color = Shade(wall, 0.95f);
            // The slabs leave a triangular hole above the front and back walls. This fills it,
            // facing outward along zs; the colour has to be set on the builder first.
            b.AddTriangleFacing(new Vector3(-size.X / 2, size.Y, zs * size.Z / 2), new Vector3(size.X / 2, size.Y, zs * size.Z / 2), new Vector3(0, size.Y + rise, zs * size.Z / 2), new Vector3(0, 0, zs));
        }
        // The foot is sunk through the slope. At width 5 the roof is about 0.96 above the wall
        // here and the chimney spans 0.6 to 1.8.
        b.Add(Primitives.Box(new Vector3(0.5f, 1.2f, 0.5f), new Color(0.55f, 0.3f, 0.25f)), At(size.X * 0.28f, size.Y + rise * 0.6f, size.Z * 0.2f));
        var glass = new Color(0.55f, 0.75f, 0.9f);
        var frame = new Color(0.97f, 0.97f, 0.95f);
        // The front wall's plane moved 0.04 outward, so that door and windows stand clear of the
        // wall.
        float front = -size.Z / 2 - 0.04f;
        // Rows 1 and 2 are the window floors, at 0.55 and 0.82 of the height. The door takes the
        // space of the ground floor.
        for (int row = 1; row < 3; row++)
        foreach (float x in new[] { -size.X * 0.27f, size.X * 0.27f })
        {
            float y = size.Y * (row == 1 ? 0.55f : 0.82f);
            b.Add(Primitives.Box(new Vector3(size.X * 0.24f, size.Y * 0.18f, 0.08f), frame), At(x, y, front));
            // The glass is smaller than its frame but thicker and further forward, so it shows
            // 0.02 in front of the frame, which is left visible as a border.
            b.Add(Primitives.Box(new Vector3(size.X * 0.18f, size.Y * 0.14f, 0.1f), glass), At(x, y, front - 0.01f));
        }
        b.Add(Primitives.Box(new Vector3(size.X * 0.24f, size.Y * 0.32f, 0.1f), C(p.Wood)), At(0, size.Y * 0.16f, front));
        if (v % 3 == 1)
        {
            // A shop front: striped awning over the ground floor.
            int stripes = 5;
            // Each stripe is a fifth of the house's width. Even stripes take the accent, so an odd
            // count gives both ends the same colour.
            for (int i = 0; i < stripes; i++)
                b.Add(Primitives.Box(new Vector3(size.X / stripes, 0.06f, 1f), i % 2 == 0 ? C(p.Accent) : frame),
                    Primitives.Place(new Vector3(-size.X / 2 + size.X / stripes * (i + 0.5f), size.Y * 0.38f, front - 0.45f), new Vector3(-20, 0, 0)));
        }
        return b.ToMesh("townhouse");
    }

    /// <summary>
    /// Only the tower, its spire and its round window follow the height; nave, roof and door have
    /// fixed sizes. The nave runs from z -2.5 to 5.5 and the tower starts at -4.5, which gives the
    /// depth of 10 that TryBuild reports.
    /// </summary>
    public static Mesh Church(LayoutPalette p, float height)
    {
        var b = new MeshBuilder();
        var stone = Shade(C(p.Rock), 1.15f);
        var roof = Shade(C(p.Roof), 0.8f);
        b.Add(Primitives.Box(new Vector3(5f, 4f, 8f), stone), At(0, 2f, 1.5f));
        // Each slab is 4.2 long at 35 degrees and centred 1.4 from the middle. It ends about 0.3
        // past the ridge line, so the two overlap there, and 0.6 outside the nave's wall.
        b.Add(Primitives.Box(new Vector3(4.2f, 0.25f, 8.4f), roof), Primitives.Place(new Vector3(-1.4f, 5f, 1.5f), new Vector3(0, 0, 35)));
        b.Add(Primitives.Box(new Vector3(4.2f, 0.25f, 8.4f), Shade(roof, 0.9f)), Primitives.Place(new Vector3(1.4f, 5f, 1.5f), new Vector3(0, 0, -35)));
        b.Add(Primitives.Box(new Vector3(2.6f, height * 0.6f, 2.6f), stone), At(0, height * 0.3f, -3.2f));
        // Yawed by 45 degrees to line up with the square tower, as on the clock tower. Its half
        // side of about 1.27 nearly matches the tower's 1.3. The tip is at 0.6 + 0.45 = 1.05 of
        // the height.
        b.Add(Primitives.Cone(1.8f, height * 0.45f, 4, roof), Tilt(new Vector3(0, height * 0.6f, -3.2f), new Vector3(0, 45, 0)));
        b.Add(Primitives.Box(new Vector3(1f, 1.6f, 0.1f), C(p.Wood)), At(0, 0.8f, -4.52f));
        b.Add(Primitives.Disc(0.55f, 10, new Color(0.95f, 0.85f, 0.4f)), Primitives.Place(new Vector3(0, height * 0.45f, -4.52f), new Vector3(-90, 0, 0)));
        return b.ToMesh("church");
    }

    /// <summary>A crop field: its soil and rows of the crop along local X, or round bales on stubble.</summary>
    public static Mesh CropField(Vector3 size, Color crop, string kind, int v)
    {
        var b = new MeshBuilder();
        // Ploughed land uses the crop colour for the earth itself; other kinds stand on a fixed
        // brown.
        var soil = kind == "plough" ? Shade(crop, 0.8f) : new Color(0.5f, 0.38f, 0.24f);
        b.Add(Primitives.Box(new Vector3(size.X, 0.04f, size.Z), soil), At(0, 0.02f, 0));
        float spacing = kind == "plough" ? 0.9f : 1.3f;
        // The spacing is not stretched to fit. Depth 6 at 1.3 gives 4 rows from the -Z edge and
        // leaves a bare strip of 0.8 at the +Z edge.
        int rows = Math.Max(1, (int)(size.Z / spacing));
        for (int i = 0; i < rows; i++)
        {
            float z = -size.Z / 2 + spacing * (i + 0.5f);
            switch (kind)
            {
                case "plough":
                    b.Add(Primitives.Box(new Vector3(size.X, 0.12f, spacing * 0.45f), Shade(crop, 1.05f)), At(0, 0.06f, z));
                    break;
                // Rows alternate between two shades so that a field of one colour still reads as
                // rows; the default branch does the same with lower rows.
                case "tall":
                    b.Add(Primitives.Box(new Vector3(size.X, 0.9f, spacing * 0.7f), Shade(crop, i % 2 == 0 ? 1f : 0.92f)), At(0, 0.45f, z));
                    break;
                case "bloom":
                    // Green rows with blossom along the top.
                    b.Add(Primitives.Box(new Vector3(size.X, 0.45f, spacing * 0.6f), new Color(0.3f, 0.55f, 0.25f)), At(0, 0.22f, z));
                    b.Add(Primitives.Box(new Vector3(size.X - 0.2f, 0.14f, spacing * 0.5f), crop), At(0, 0.5f, z));
                    break;
                case "sunflower":
                    // Plants stand 1.6 apart, starting 0.8 from the edge: width 5 gives x -1.7,
                    // -0.1 and 1.5. Each one adds three boxes, so this kind grows with the field's
                    // area, not just its rows.
                    for (float x = -size.X / 2 + 0.8f; x < size.X / 2; x += 1.6f)
                    {
                        b.Add(Primitives.Box(new Vector3(0.08f, 1.4f, 0.08f), new Color(0.3f, 0.55f, 0.2f)), At(x, 0.7f, z));
                        // The roll of 45 degrees makes the flower a diamond, and the centre below
                        // keeps the same pitch of -20 but sits 0.04 nearer -Z to show in front.
                        b.Add(Primitives.Box(new Vector3(0.55f, 0.55f, 0.1f), crop), Tilt(new Vector3(x, 1.45f, z - 0.05f), new Vector3(-20, 0, 45)));
                        b.Add(Primitives.Box(new Vector3(0.22f, 0.22f, 0.12f), new Color(0.35f, 0.22f, 0.1f)), Tilt(new Vector3(x, 1.45f, z - 0.09f), new Vector3(-20, 0, 0)));
                    }
                    break;
                case "bales":
                    b.Add(Primitives.Box(new Vector3(size.X, 0.06f, spacing * 0.5f), Shade(crop, 1.1f)), At(0, 0.04f, z));
                    // Bales lie on every third row from the second, 6 apart and clear of the
                    // field's ends. The remainder term shifts the rows against each other: with v
                    // = 0, row 1 starts 3.7 from the edge and row 4 starts 2.8.
                    if (i % 3 == 1)
                        for (float x = -size.X / 2 + 2f + (i * 1.7f + v) % 3; x < size.X / 2 - 1; x += 6f)
                            b.Add(Primitives.Cylinder(0.6f, 1f, 8, new Color(0.85f, 0.72f, 0.38f)), Tilt(new Vector3(x, 0.6f, z), new Vector3(0, 0, 90)));
                    break;
                // Takes "rows" as well as any name not listed above.
                default:
                    b.Add(Primitives.Box(new Vector3(size.X, 0.4f, spacing * 0.6f), Shade(crop, i % 2 == 0 ? 1f : 0.9f)), At(0, 0.2f, z));
                    break;
            }
        }
        return b.ToMesh("field_patch");
    }

    /// <summary>Paving under the start: a checker of two stone shades in a kerb.</summary>
    public static Mesh Plaza(LayoutPalette p, Vector3 size, int v)
    {
        var b = new MeshBuilder();
        var stone = C(p.Path);
        // Kerb, stone and checker tiles have their tops at 0.034, 0.038 and 0.041. The small steps
        // decide which layer shows; equal heights would make the surfaces fight for the same
        // pixels.
        b.Add(Primitives.Box(new Vector3(size.X + 0.4f, 0.04f, size.Z + 0.4f), Shade(stone, 0.75f)), At(0, 0.014f, 0));
        b.Add(Primitives.Box(new Vector3(size.X, 0.04f, size.Z), stone), At(0, 0.018f, 0));
        float tile = v % 2 == 0 ? 2f : 1.5f;
        // Whole tiles only, at least one each way, then stretched to fill. A 5 x 3 plaza with tile
        // 2 gets 2 x 1 tiles of 2.5 x 3.
        int nx = Math.Max(1, (int)(size.X / tile)), nz = Math.Max(1, (int)(size.Z / tile));
        float tx = size.X / nx, tz = size.Z / nz;
        for (int i = 0; i < nx; i++)
        for (int k = 0; k < nz; k++)
        {
            // Only odd cells are laid. The even ones show the stone underneath, which saves half
            // the boxes.
            if ((i + k) % 2 == 0) continue;
            b.Add(Primitives.Box(new Vector3(tx * 0.94f, 0.04f, tz * 0.94f), Shade(stone, v % 3 == 0 ? 0.9f : 1.08f)), At(-size.X / 2 + tx * (i + 0.5f), 0.021f, -size.Z / 2 + tz * (k + 0.5f)));
        }
        return b.ToMesh("plaza");
    }

    public static Mesh SteppingStones(LayoutPalette p, Vector3 size)
    {
        var b = new MeshBuilder();
        var stone = C(p.Path);
        // At least two stones, spread evenly over the length: length 5 gives 4, at z -1.875,
        // -0.625, 0.625 and 1.875.
        int n = Math.Max(2, (int)(size.Z / 1.1f));
        for (int i = 0; i < n; i++)
        {
            float z = -size.Z / 2 + size.Z * (i + 0.5f) / n;
            // Stones step 0.1 of the width to either side. With a stretched radius of 0.384 of the
            // width they reach 0.484, still inside the path.
            float x = (i % 2 == 0 ? -0.25f : 0.25f) * size.X * 0.4f;
            b.Add(Primitives.Disc(size.X * 0.32f, 9, i % 2 == 0 ? stone : Shade(stone, 0.92f)), Matrix4x4.CreateScale(1.2f, 1f, 0.85f) * At(x, 0.03f, z));
        }
        return b.ToMesh("stones");
    }

    public static Mesh Boardwalk(LayoutPalette p, Vector3 size)
    {
        var b = new MeshBuilder();
        var wood = Shade(C(p.Wood), 1.35f);
        // At least two planks, stretched to fill the length. Length 4 gives 6 at a pitch of 0.67,
        // with 18 percent of each left as a gap.
        int planks = Math.Max(2, (int)(size.Z / 0.6f));
        for (int i = 0; i < planks; i++)
            b.Add(Primitives.Box(new Vector3(size.X, 0.05f, size.Z / planks * 0.82f), i % 3 == 0 ? Shade(wood, 0.9f) : wood), At(0, 0.03f, -size.Z / 2 + size.Z / planks * (i + 0.5f)));
        // The edge boards lie outside the planks, so the walkway keeps its full width, and stand
        // 0.025 higher.
        foreach (float x in new[] { -size.X / 2 - 0.1f, size.X / 2 + 0.1f })
            b.Add(Primitives.Box(new Vector3(0.15f, 0.08f, size.Z), Shade(wood, 0.7f)), At(x, 0.04f, 0));
        return b.ToMesh("boardwalk");
    }

    /// <summary>A farm track: packed earth with two darker wheel ruts and a grass strip down the middle.</summary>
    public static Mesh Track(LayoutPalette p, Vector3 size)
    {
        var b = new MeshBuilder();
        var earth = C(p.Path);
        b.Add(Primitives.Box(new Vector3(size.X, 0.04f, size.Z), earth), At(0, 0.022f, 0));
        // The ruts are not cut in: they are darker strips whose tops lie 0.004 above the earth.
        // They cover 0.22 to 0.38 of the width on each side and leave earth between them and the
        // grass strip.
        foreach (float x in new[] { -size.X * 0.3f, size.X * 0.3f })
            b.Add(Primitives.Box(new Vector3(size.X * 0.16f, 0.04f, size.Z), Shade(earth, 0.8f)), At(x, 0.026f, 0));
        b.Add(Primitives.Box(new Vector3(size.X * 0.16f, 0.04f, size.Z), Shade(C(p.Ground), 0.95f)), At(0, 0.026f, 0));
        return b.ToMesh("track");
    }

    /// <summary>A gravel path with low edging: clipped box hedge (even variants) or kerb stones.</summary>
    public static Mesh EdgedPath(LayoutPalette p, Vector3 size, int v)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Box(new Vector3(size.X, 0.04f, size.Z), C(p.Path)), At(0, 0.022f, 0));
        var edge = v % 2 == 0 ? C(p.Leaves) : Shade(C(p.Rock), 1.2f);
        float hgt = v % 2 == 0 ? 0.4f : 0.15f;
        // The edging starts 0.025 outside the path, so the size given is the clear width and the
        // whole prop is wider by 0.75.
        foreach (float x in new[] { -size.X / 2 - 0.2f, size.X / 2 + 0.2f })
            b.Add(Primitives.Box(new Vector3(0.35f, hgt, size.Z), edge), At(x, hgt / 2, 0));
        return b.ToMesh("edged_path");
    }

    /// <summary>An arch over a path, <paramref name="width"/> between its posts: roses ("leaves"), a banner or a farm gate frame.</summary>
    public static Mesh Arch(LayoutPalette p, float width, string look)
    {
        var b = new MeshBuilder();
        float hgt = 2.8f;
        var post = look == "banner" ? Shade(C(p.Wood), 1.1f) : look == "iron" ? new Color(0.2f, 0.2f, 0.22f) : new Color(0.95f, 0.95f, 0.92f);
        // The posts are centred on the ends of the width, so the opening itself is 0.16 narrower.
        foreach (float x in new[] { -width / 2, width / 2 }) b.Add(Primitives.Box(new Vector3(0.16f, hgt, 0.16f), post), At(x, hgt / 2, 0));
        b.Add(Primitives.Box(new Vector3(width + 0.4f, 0.16f, 0.3f), post), At(0, hgt, 0));
        switch (look)
        {
            case "banner":
                b.Add(Primitives.Box(new Vector3(width * 0.8f, 0.7f, 0.05f), C(p.Roof)), At(0, hgt - 0.45f, 0));
                b.Add(Primitives.Box(new Vector3(width * 0.7f, 0.15f, 0.06f), C(p.Accent)), At(0, hgt - 0.45f, 0));
                break;
            case "iron":
                // Five balls on the beam, at both ends and the quarter points between. The product
                // is a float before it is divided by 4, so nothing is cut off.
                for (int i = 0; i < 5; i++)
                    b.Add(Primitives.Sphere(0.1f, 5, 3, new Color(1f, 0.8f, 0.25f)), At(-width / 2 + width * i / 4, hgt + 0.18f, 0));
                break;
            default:
                var leaves = C(p.Leaves);
                // The first and last clump hang on the posts at 1.68 and the five between lie
                // along the beam at 2.85. The divisor must stay a float: i / 6 in whole numbers
                // would put the first six at the left post.
                for (int i = 0; i < 7; i++)
                {
                    float t = i / 6f;
                    var at = new Vector3(-width / 2 + width * t, i is 0 or 6 ? hgt * 0.6f : hgt + 0.05f, 0);
                    b.Add(Primitives.Sphere(0.35f, 6, 4, Shade(leaves, 0.9f + 0.1f * (i % 3))), At(at.X, at.Y, at.Z));
                    b.Add(Primitives.Sphere(0.12f, 5, 3, C(p.Flower)), At(at.X + 0.15f, at.Y + 0.2f, at.Z - 0.22f));
                }
                break;
        }
        return b.ToMesh("arch");
    }

    public static Mesh Planter(LayoutPalette p, int v)
    {
        var b = new MeshBuilder();
        var pot = v % 2 == 0 ? new Color(0.75f, 0.4f, 0.25f) : Shade(C(p.Rock), 1.1f);
        // The shape goes by the remainder of 3 and the pot's colour by the remainder of 2, so all
        // combinations appear over six variants: 2 is a clay box and 5 a stone one.
        if (v % 3 == 2)
        {
            // A long window-box of flowers.
            b.Add(Primitives.Box(new Vector3(1.6f, 0.45f, 0.5f), pot), At(0, 0.22f, 0));
            for (int i = 0; i < 5; i++) b.Add(Primitives.Sphere(0.16f, 5, 3, i % 2 == 0 ? C(p.Flower) : C(p.Accent)), At(-0.6f + i * 0.3f, 0.55f, 0));
        }
        else
        {
            b.Add(Primitives.Frustum(0.3f, 0.42f, 0.6f, 8, pot), At(0, 0.3f, 0));
            b.Add(Primitives.Sphere(0.42f, 7, 4, C(p.Leaves2)), At(0, 0.8f, 0));
            // Steps of 1.6 radians, a little over a quarter turn, put the four flowers round the
            // crown. They sit just under its surface and stick out about 0.06.
            for (int i = 0; i < 4; i++) b.Add(Primitives.Sphere(0.12f, 5, 3, C(p.Flower)), At(MathF.Cos(i * 1.6f) * 0.3f, 1f, MathF.Sin(i * 1.6f) * 0.3f));
        }
        return b.ToMesh("planter");
    }

    public static Mesh Sacks(LayoutPalette p, int v)
    {
        var b = new MeshBuilder();
        var cloth = new Color(0.85f, 0.78f, 0.6f);
        // Three sacks, or four for odd variants; each is a little lighter than the one before.
        for (int i = 0; i < 3 + v % 2; i++)
        {
            // The first two lie on the ground at x -0.3 and 0.3, later ones on top at 0.75. The
            // whole-number division i / 2 is meant: it moves the upper pair back by 0.1.
            var at = new Vector3((i % 2) * 0.6f - 0.3f, i < 2 ? 0.3f : 0.75f, (i / 2) * 0.1f);
            b.Add(Primitives.Sphere(0.38f, 6, 4, Shade(cloth, 0.92f + 0.05f * i)), Matrix4x4.CreateScale(0.9f, 0.8f, 1.3f) * At(at.X, at.Y, at.Z));
        }
        return b.ToMesh("sacks");
    }

    public static Mesh Churns()
    {
        var b = new MeshBuilder();
        var metal = new Color(0.8f, 0.82f, 0.85f);
        foreach (var at in new[] { new Vector3(-0.3f, 0, 0), new Vector3(0.3f, 0, 0.1f), new Vector3(0, 0, -0.35f) })
        {
            b.Add(Primitives.Cylinder(0.24f, 0.7f, 7, metal), At(at.X, 0.35f, at.Z));
            // The shoulder starts at 0.7, where the body ends, and has the same radius there, so
            // the two join without a step.
            b.Add(Primitives.Frustum(0.24f, 0.12f, 0.2f, 7, Shade(metal, 0.9f)), At(at.X, 0.8f, at.Z));
        }
        return b.ToMesh("churns");
    }

    public static Mesh Signpost(LayoutPalette p)
    {
        var b = new MeshBuilder();
        var wood = C(p.Wood);
        b.Add(Primitives.Box(new Vector3(0.14f, 2.2f, 0.14f), wood), At(0, 1.1f, 0));
        // The boards are shifted and turned to opposite sides of the post, and at different
        // heights so that they do not cut into each other.
        b.Add(Primitives.Box(new Vector3(1.2f, 0.3f, 0.06f), new Color(0.95f, 0.93f, 0.85f)), Tilt(new Vector3(0.45f, 1.85f, 0), new Vector3(0, 10, 0)));
        b.Add(Primitives.Box(new Vector3(1f, 0.3f, 0.06f), new Color(0.95f, 0.93f, 0.85f)), Tilt(new Vector3(-0.35f, 1.45f, 0), new Vector3(0, -25, 0)));
        return b.ToMesh("signpost");
    }

    public static Mesh Birdbath(LayoutPalette p)
    {
        var b = new MeshBuilder();
        var stone = Shade(C(p.Rock), 1.2f);
        b.Add(Primitives.Frustum(0.35f, 0.12f, 0.9f, 8, stone), At(0, 0.45f, 0));
        // The bowl stands on the foot's top at 0.9 and opens upward to 0.6. The water lies 0.01
        // above its rim with radius 0.5, which leaves a stone edge visible.
        b.Add(Primitives.Frustum(0.25f, 0.6f, 0.2f, 10, stone), At(0, 1f, 0));
        b.Add(Primitives.Disc(0.5f, 10, C(p.Water)), At(0, 1.11f, 0));
        return b.ToMesh("birdbath");
    }

    public static Mesh Greenhouse(LayoutPalette p, Vector3 size)
    {
        var b = new MeshBuilder();
        var glass = new Color(0.78f, 0.9f, 0.92f);
        var frame = new Color(0.95f, 0.95f, 0.95f);
        b.Add(Primitives.Box(new Vector3(size.X, size.Y * 0.7f, size.Z), glass), At(0, size.Y * 0.35f, 0));
        // At 30 degrees a slab of 0.6 of the width covers about 0.52 of it. The pair therefore
        // meets just past the middle and ends just outside the walls.
        b.Add(Primitives.Box(new Vector3(size.X * 0.6f, 0.08f, size.Z + 0.1f), Shade(glass, 1.05f)), Primitives.Place(new Vector3(-size.X * 0.25f, size.Y * 0.85f, 0), new Vector3(0, 0, 30)));
        b.Add(Primitives.Box(new Vector3(size.X * 0.6f, 0.08f, size.Z + 0.1f), Shade(glass, 0.95f)), Primitives.Place(new Vector3(size.X * 0.25f, size.Y * 0.85f, 0), new Vector3(0, 0, -30)));
        // Five bars from wall to wall. They are 0.04 longer than the glass box, so they show on
        // the front and back as well as on top.
        for (int i = 0; i <= 4; i++)
            b.Add(Primitives.Box(new Vector3(0.08f, size.Y * 0.7f, size.Z + 0.04f), frame), At(-size.X / 2 + size.X * i / 4, size.Y * 0.35f, 0));
        b.Add(Primitives.Box(new Vector3(0.1f, 0.1f, size.Z + 0.1f), frame), At(0, size.Y, 0));
        for (int i = 0; i < 4; i++) b.Add(Primitives.Sphere(0.3f, 6, 4, i % 2 == 0 ? C(p.Leaves2) : C(p.Flower)), At(-size.X * 0.35f + i * size.X * 0.23f, 0.5f, -size.Z * 0.2f));
        return b.ToMesh("greenhouse");
    }

    public static Mesh Bollards(float length)
    {
        var b = new MeshBuilder();
        // One more bollard than whole gaps of 1.5, and at least two, because the position divides
        // by n - 1. Length 5 gives 4, at a pitch of 1.67 with one on each end.
        int n = Math.Max(2, (int)(length / 1.5f) + 1);
        for (int i = 0; i < n; i++)
        {
            float x = -length / 2 + length * i / (n - 1);
            b.Add(Primitives.Cylinder(0.12f, 0.8f, 6, new Color(0.2f, 0.22f, 0.25f)), At(x, 0.4f, 0));
            b.Add(Primitives.Cylinder(0.13f, 0.1f, 6, new Color(0.95f, 0.95f, 0.9f)), At(x, 0.65f, 0));
        }
        return b.ToMesh("bollards");
    }

    /// <summary>A strip of road with a zebra crossing across its middle, the road along local X.</summary>
    public static Mesh Crossing(Vector3 size)
    {
        var b = new MeshBuilder();
        var tarmac = new Color(0.32f, 0.33f, 0.36f);
        b.Add(Primitives.Box(new Vector3(size.X, 0.04f, size.Z), tarmac), At(0, 0.02f, 0));
        // Centre dashes every 3, starting 1 from the edge: length 10 gives x -4, -1 and 2.
        for (float x = -size.X / 2 + 1f; x < size.X / 2 - 0.5f; x += 3f)
            b.Add(Primitives.Box(new Vector3(1.2f, 0.04f, 0.15f), new Color(0.95f, 0.9f, 0.6f)), At(x, 0.025f, 0));
        // Six stripes 0.6 apart, always 3.5 along the road whatever its length. Their tops at
        // 0.048 lie above the dashes' 0.045, so they cover a dash in the middle.
        for (int i = 0; i < 6; i++)
            b.Add(Primitives.Box(new Vector3(0.5f, 0.04f, size.Z * 0.8f), new Color(0.97f, 0.97f, 0.97f)), At(-1.5f + i * 0.6f, 0.028f, 0));
        return b.ToMesh("crossing");
    }

    public static Mesh Pylon(float height)
    {
        var b = new MeshBuilder();
        var white = new Color(0.94f, 0.95f, 0.96f);
        // A wind turbine: tower, nacelle and three blades.
        b.Add(Primitives.Frustum(height * 0.03f, height * 0.015f, height, 6, white), At(0, height / 2, 0));
        b.Add(Primitives.Box(new Vector3(height * 0.05f, height * 0.05f, height * 0.12f), white), At(0, height, 0));
        // The order of the three matrices matters. The first lifts a blade by half its length so
        // that its root is at the origin, the second turns it about that root by thirds of a
        // circle plus 0.3 radians, and the third carries it to the hub, just in front of the
        // housing. Turned first, all three would be centred on one point above the hub.
        for (int i = 0; i < 3; i++)
            b.Add(Primitives.Box(new Vector3(height * 0.03f, height * 0.42f, 0.05f), white),
                Matrix4x4.CreateTranslation(0, height * 0.21f, 0) * Matrix4x4.CreateRotationZ(i * MathF.Tau / 3 + 0.3f) * At(0, height, -height * 0.07f));
        return b.ToMesh("pylon");
    }

    public static Mesh Scarecrow(LayoutPalette p, int v)
    {
        var b = new MeshBuilder();
        var wood = C(p.Wood);
        var coat = v % 2 == 0 ? new Color(0.35f, 0.45f, 0.7f) : new Color(0.7f, 0.3f, 0.25f);
        b.Add(Primitives.Box(new Vector3(0.1f, 2.2f, 0.1f), wood), At(0, 1.1f, 0));
        b.Add(Primitives.Box(new Vector3(1.8f, 0.08f, 0.08f), wood), At(0, 1.6f, 0));
        b.Add(Primitives.Box(new Vector3(0.6f, 0.8f, 0.3f), coat), At(0, 1.4f, 0));
        // The sleeves are 0.3 shorter than the crossbar, so 0.15 of bare wood sticks out at each
        // end.
        b.Add(Primitives.Box(new Vector3(1.5f, 0.22f, 0.25f), coat), At(0, 1.62f, 0));
        b.Add(Primitives.Sphere(0.22f, 6, 4, new Color(0.92f, 0.82f, 0.55f)), At(0, 2.05f, 0));
        b.Add(Primitives.Cone(0.4f, 0.35f, 8, new Color(0.55f, 0.42f, 0.25f)), At(0, 2.18f, 0));
        b.Add(Primitives.Box(new Vector3(0.2f, 0.1f, 0.1f), C(p.Accent)), At(0.78f, 1.55f, 0));
        return b.ToMesh("scarecrow");
    }

    public static Mesh Pumpkins(int v)
    {
        var b = new MeshBuilder();
        var orange = new Color(0.95f, 0.5f, 0.08f);
        // Three to five pumpkins by variant.
        for (int i = 0; i < 3 + v % 3; i++)
        {
            // Each turns 2.3 radians further while the distance cycles through 0.2, 0.55 and 0.9,
            // which keeps neighbours in the loop apart.
            float a = i * 2.3f, d = 0.2f + 0.35f * (i % 3);
            // Radii cycle through 0.22, 0.3 and 0.38; the variant shifts which pumpkin is the big
            // one.
            float r = 0.22f + 0.08f * ((i + v) % 3);
            var at = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            // The flattened sphere is 0.8 r high to either side but centred at 0.75 r, so it sinks
            // slightly into the ground instead of balancing on a point. For r = 0.3 the top is at
            // 0.465 and the stalk reaches 0.51.
            b.Add(Primitives.Sphere(r, 8, 4, Shade(orange, 0.9f + 0.07f * (i % 3))), Matrix4x4.CreateScale(1.2f, 0.8f, 1.2f) * At(at.X, r * 0.75f, at.Z));
            b.Add(Primitives.Box(new Vector3(0.05f, 0.12f, 0.05f), new Color(0.35f, 0.5f, 0.2f)), At(at.X, r * 1.5f, at.Z));
        }
        return b.ToMesh("pumpkins");
    }

    /// <summary>A farm wagon heaped with hay (even variants) or sacks.</summary>
    public static Mesh Wagon(LayoutPalette p, int v)
    {
        var b = new MeshBuilder();
        var wood = C(p.Wood);
        b.Add(Primitives.Box(new Vector3(1.8f, 0.2f, 2.8f), wood), At(0, 0.8f, 0));
        foreach (float x in new[] { -0.9f, 0.9f }) b.Add(Primitives.Box(new Vector3(0.08f, 0.5f, 2.8f), Shade(wood, 0.85f)), At(x, 1.1f, 0));
        // Four wheels of radius 0.45 at height 0.45, so they touch the ground. The roll of 90
        // degrees lays their axles along X.
        foreach (float x in new[] { -0.95f, 0.95f })
        foreach (float z in new[] { -0.9f, 0.9f })
            b.Add(Primitives.Cylinder(0.45f, 0.12f, 10, Shade(wood, 0.7f)), Tilt(new Vector3(x, 0.45f, z), new Vector3(0, 0, 90)));
        b.Add(Primitives.Box(new Vector3(0.1f, 0.1f, 1.6f), wood), Tilt(new Vector3(0, 0.7f, -2f), new Vector3(-10, 0, 0)));
        // The hay is one squashed sphere that fits between the side boards and rises to 1.75. Odd
        // variants get four sacks in a 2 x 2 grid at x -0.4 and 0.4, z -0.6 and 0.6, where i / 2
        // must stay a whole-number division to give the two rows.
        if (v % 2 == 0) b.Add(Primitives.Sphere(1f, 8, 5, C(p.Accent)), Matrix4x4.CreateScale(0.85f, 0.55f, 1.35f) * At(0, 1.2f, 0));
        else for (int i = 0; i < 4; i++) b.Add(Primitives.Sphere(0.35f, 6, 4, new Color(0.85f, 0.78f, 0.6f)), Matrix4x4.CreateScale(1.3f, 0.8f, 0.9f) * At((i % 2 - 0.5f) * 0.8f, 1.15f, (i / 2 - 0.5f) * 1.2f));
        return b.ToMesh("wagon");
    }

    public static Mesh Beehives(int v)
    {
        var b = new MeshBuilder();
        var white = new Color(0.96f, 0.95f, 0.9f);
        var roof = new Color(0.75f, 0.55f, 0.3f);
        for (int i = 0; i < 2 + v % 2; i++)
        {
            // Hives stand 1 apart from x -0.5: two are centred on the origin, and the third of odd
            // variants is added at 1.5.
            float x = (i - 0.5f) * 1f;
            b.Add(Primitives.Box(new Vector3(0.6f, 0.3f, 0.6f), Shade(white, 0.9f)), At(x, 0.15f, 0));
            b.Add(Primitives.Box(new Vector3(0.55f, 0.6f, 0.55f), white), At(x, 0.6f, 0));
            b.Add(Primitives.Box(new Vector3(0.7f, 0.12f, 0.7f), roof), At(x, 0.96f, 0));
            // The entrance slot reaches 0.02 past the front of the base, which is the deeper of
            // the two boxes behind it, so it stays visible.
            b.Add(Primitives.Box(new Vector3(0.2f, 0.04f, 0.06f), new Color(0.15f, 0.12f, 0.1f)), At(x, 0.35f, -0.29f));
        }
        return b.ToMesh("beehives");
    }

    /// <summary>Little flat specks over an area: fallen leaves, daisies, clover, puddles or stubble, by colour.</summary>
    public static Mesh Specks(Vector3 size, Color c, int v)
    {
        var b = new MeshBuilder();
        // About one speck per 3 square units, between 4 and 120, which bounds the triangles of a
        // large area: 10 x 10 gives 33 and anything from 360 up gives 120.
        int n = Math.Clamp((int)(size.X * size.Z / 3f), 4, 120);
        // The seed depends on the variant alone, so a patch looks the same on each build. It must
        // not be zero, since the shifts below would then return zero for ever; variant 0 starts at
        // 13.
        uint state = (uint)(v * 7919 + 13);
        float Next()
        {
            // An xorshift step: cheap, repeatable and independent of the game's own random
            // numbers. The low 24 bits divided by 2^24 give a float from 0 up to but not including
            // 1, and 24 bits is what a float holds exactly.
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x1000000;
        }
        for (int i = 0; i < n; i++)
        {
            // Each speck draws six numbers in a fixed order: x, z, radius, shade, stretch and
            // turn. Adding, dropping or reordering a draw changes every speck after it.
            float x = (Next() - 0.5f) * size.X, z = (Next() - 0.5f) * size.Z;
            float r = 0.12f + Next() * 0.25f;
            // Stretch first, then turn, then move: the oval keeps its shape at any angle and turns
            // on its own centre. 6.28 is about a full circle in radians.
            b.Add(Primitives.Disc(r, 6, Shade(c, 0.85f + Next() * 0.3f)), Matrix4x4.CreateScale(1f, 1f, 0.6f + Next() * 0.8f) * Matrix4x4.CreateRotationY(Next() * 6.28f) * At(x, 0.016f, z));
        }
        return b.ToMesh("specks");
    }
}
