/*
 * Builds the static meshes of a cart track: wagon, sleepers, end station and padlock. Each method
 * gathers coloured primitives in its own MeshBuilder and returns one named mesh in local
 * coordinates, so the caller decides where it stands. The wagon, sleepers and station take their
 * colours from the layout palette, while the padlock's are fixed. CartPrefab calls these methods
 * and also uses the rail colour kept here.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>Procedural models of the carts: the wagon, the sleepers under the rails, the far-end bin and the padlock.</summary>
public static class CartModels
{
    public static readonly Color RailSteel = new(0.6f, 0.62f, 0.68f);

    public static Mesh CartMesh(LayoutPalette p)
    {
        var b = new MeshBuilder();
        var body = FieldStyle.C(p.Roof);
        var dark = new Color(0.2f, 0.2f, 0.22f);
        b.Add(Primitives.Box(new Vector3(1.5f, 0.9f, 2f), body), At(0, 0.85f, 0));
        b.Add(Primitives.Box(new Vector3(1.3f, 0.1f, 1.8f), Shade(body, 0.6f)), At(0, 1.3f, 0));
        // Wider and longer than the body by 0.05 on each side, so it shows as a rim. Its top lies
        // at 1.36, the height at which CartPrefab puts the stock offsets.
        b.Add(Primitives.Box(new Vector3(1.6f, 0.12f, 2.1f), FieldStyle.C(p.Accent)), At(0, 1.3f, 0));
        foreach (float x in new[] { -0.6f, 0.6f })
        foreach (float z in new[] { -0.65f, 0.65f })
            b.Add(Primitives.Cylinder(0.28f, 0.14f, 10, dark), Primitives.Place(new Vector3(x, 0.3f, z), new Vector3(0, 0, 90)));
        return b.ToMesh("cart");
    }

    /// <summary>Wooden sleepers every 0.8 units along the polyline (local points).</summary>
    public static Mesh SleeperMesh(LayoutPalette p, IReadOnlyList<Vector3> points)
    {
        var b = new MeshBuilder();
        var wood = Shade(FieldStyle.C(p.Wood), 0.85f);
        // Each pair of neighbouring points is one straight segment; fewer than two points give an
        // empty mesh.
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var d = points[i + 1] - a;
            float len = new Vector2(d.X, d.Z).Length();
            // A repeated point, or one straight above the last, has no heading, and the minimum of
            // one sleeper would still place one there.
            if (len < 1e-3f) continue;
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            // The count is rounded down and the sleepers are then spread evenly, so the real gap
            // is 0.8 or a little more on segments of at least that length: length 10 gives 12
            // sleepers about 0.83 apart. Shorter segments still get one, in the middle.
            int sleepers = Math.Max(1, (int)(len / 0.8f));
            for (int s = 0; s < sleepers; s++)
            {
                // The half step keeps sleepers off the segment ends, so neighbouring segments
                // don't both put one on the shared point. Height is interpolated too, but each
                // sleeper itself stays level.
                var at = a + d * ((s + 0.5f) / sleepers);
                b.Add(Primitives.Box(new Vector3(1.6f, 0.1f, 0.3f), wood), Primitives.Place(at + new Vector3(0, 0.05f, 0), new Vector3(0, yaw, 0)));
            }
        }
        return b.ToMesh("sleepers");
    }

    /// <summary>The bin the cart tips its load into at the far end: a hopper on legs with a buffer stop.</summary>
    public static Mesh StationMesh(LayoutPalette p)
    {
        var b = new MeshBuilder();
        var wood = FieldStyle.C(p.Wood);
        var trim = FieldStyle.C(p.Accent);
        // The legs stand at z 0.8 and 2.4, around the hopper at 1.6. The mesh origin is thus the
        // end of the track, and the station reaches forward from it along +Z.
        foreach (float x in new[] { -1.1f, 1.1f })
        foreach (float z in new[] { -0.8f, 0.8f })
            b.Add(Primitives.Box(new Vector3(0.16f, 1.6f, 0.16f), Shade(wood, 0.8f)), At(x, 0.8f, z + 1.6f));
        b.Add(Primitives.Frustum(0.8f, 1.5f, 1.1f, 4, trim), Primitives.Place(new Vector3(0, 1.9f, 1.6f), new Vector3(0, 45, 0)));
        b.Add(Primitives.Box(new Vector3(1.8f, 0.5f, 0.3f), new Color(0.85f, 0.2f, 0.15f)), At(0, 0.45f, 0.9f));
        // The stripe is 0.02 deeper than the red buffer, so it stands out 0.01 at front and back
        // instead of sharing a face with it.
        b.Add(Primitives.Box(new Vector3(1.8f, 0.12f, 0.32f), Color.White), At(0, 0.45f, 0.9f));
        return b.ToMesh("cart_station");
    }

    /// <summary>A golden padlock, floated over a locked cart.</summary>
    public static Mesh LockMesh()
    {
        var gold = new Color(1f, 0.8f, 0.2f);
        var dark = new Color(0.45f, 0.32f, 0.08f);
        var b = new MeshBuilder();
        b.Add(Primitives.Box(new Vector3(0.8f, 0.65f, 0.3f), gold), At(0, 0, 0));
        b.Add(Primitives.Torus(0.26f, 0.07f, 16, 6, Shade(gold, 0.85f)), Primitives.Place(new Vector3(0, 0.36f, 0), new Vector3(90, 0, 0)));
        b.Add(Primitives.Cylinder(0.09f, 0.32f, 8, dark), Primitives.Place(new Vector3(0, 0.02f, -0.02f), new Vector3(90, 0, 0)));
        return b.ToMesh("padlock");
    }
}
