/*
 * Builds the meshes and spark emitters that RotatePuzzlePrefab assembles into a puzzle. Straight
 * and Curve take no input, so the prefab makes one mesh of each and shares it between tiles,
 * turning it by quarter turns. Their openings at yaw 0 are therefore a contract with YawJoining:
 * change them here and the stored solutions no longer join up.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>Tiles, track pieces and light-up effects of the rotate puzzle.</summary>
public static class RotatePuzzleModels
{
    /// <summary>
    /// Also the grid pitch in RotatePuzzlePrefab.Cell. Tiles are drawn at 0.94 of it, which leaves
    /// a gap of about 0.1 between neighbours.
    /// </summary>
    public const float TILE = 1.6f;

    static readonly Color Track = new(0.93f, 0.72f, 0.25f);
    static readonly Color Sleeper = new(0.45f, 0.3f, 0.18f);
    static readonly Color Glow = new(1f, 0.95f, 0.45f);

    public static Mesh Platform(LayoutPalette p, float span)
    {
        // The slab's top lies at y 0.3, the height at which the prefab sets its tiles and paving.
        var b = new MeshBuilder();
        b.Add(Primitives.Box(new Vector3(span, 0.3f, span), FieldStyle.C(p.Rock)), At(0, 0.15f, 0));
        b.Add(Primitives.Box(new Vector3(span + 0.3f, 0.12f, span + 0.3f), Shade(FieldStyle.C(p.Rock), 0.8f)), At(0, 0.06f, 0));
        return b.ToMesh("puzzle_platform");
    }

    public static Mesh TileBase(LayoutPalette p, bool dark)
    {
        var c = FieldStyle.C(p.Fence);
        return Primitives.Box(new Vector3(TILE * 0.94f, 0.12f, TILE * 0.94f), dark ? Shade(c, 0.82f) : c);
    }

    public static Mesh Paving(LayoutPalette p) =>
        Primitives.Box(new Vector3(TILE * 0.94f, 0.1f, TILE * 0.94f), Shade(FieldStyle.C(p.Rock), 1.15f));

    /// <summary>A yellow tab on the platform's rim where the track enters and leaves.</summary>
    public static Mesh Marker() => Primitives.Box(new Vector3(0.6f, 0.12f, 0.5f), Track);

    /// <summary>A straight run from south (-z) to north (+z) at yaw 0, with an arrow pointing north along it.</summary>
    public static Mesh Straight()
    {
        var b = new MeshBuilder();
        // The quarter turn about X tips the cone from +Y to +Z before At moves it; the left matrix
        // applies first.
        b.Add(Primitives.Cone(0.22f, 0.4f, 3, Glow), Matrix4x4.CreateRotationX(MathF.PI / 2) * At(0, 0.14f, 0.35f));
        for (int k = 0; k < 3; k++)
            b.Add(Primitives.Box(new Vector3(0.7f, 0.05f, 0.16f), Sleeper), At(0, 0.07f, -0.5f + k * 0.5f));
        b.Add(Primitives.Box(new Vector3(0.1f, 0.08f, TILE * 0.94f), Track), At(-0.2f, 0.12f, 0));
        b.Add(Primitives.Box(new Vector3(0.1f, 0.08f, TILE * 0.94f), Track), At(0.2f, 0.12f, 0));
        return b.ToMesh("puzzle_straight");
    }

    /// <summary>A bend from south (-z) to east (+x) at yaw 0, drawn as short rail pieces round the corner.</summary>
    public static Mesh Curve()
    {
        var b = new MeshBuilder();
        // The bend is centred on the south-east corner. With radius 0.752 its middle line starts
        // at (0, -0.752), halfway along the south edge, and ends at (0.752, 0), halfway along the
        // east edge.
        var corner = new Vector3(TILE * 0.47f, 0, -TILE * 0.47f);
        const int steps = 6;
        // The radii lie 0.2 either side of the middle line, so the rails meet those of Straight.
        foreach (float r in new[] { TILE * 0.47f - 0.2f, TILE * 0.47f + 0.2f })
        {
            for (int k = 0; k < steps; k++)
            {
                float a0 = MathF.PI / 2 * k / steps, a1 = MathF.PI / 2 * (k + 1) / steps;
                var p0 = corner + new Vector3(-MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
                var p1 = corner + new Vector3(-MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
                var mid = (p0 + p1) / 2;
                // The extra 0.04 overlaps neighbouring pieces and closes the wedge at each joint.
                float len = Vector3.Distance(p0, p1) + 0.04f;
                float yaw = MathF.Atan2(p1.X - p0.X, p1.Z - p0.Z) * MathUtil.Rad2Deg;
                b.Add(Primitives.Box(new Vector3(0.1f, 0.08f, len), Track), At(new Vector3(mid.X, 0.12f, mid.Z), yaw));
            }
        }
        for (int k = 0; k < 3; k++)
        {
            float a = MathF.PI / 2 * (k + 0.5f) / 3;
            var at = corner + new Vector3(-MathF.Cos(a) * TILE * 0.47f, 0.07f, MathF.Sin(a) * TILE * 0.47f);
            b.Add(Primitives.Box(new Vector3(0.7f, 0.05f, 0.16f), Sleeper), At(at, 90f - a * MathUtil.Rad2Deg));
        }
        return b.ToMesh("puzzle_curve");
    }

    /// <summary>A short burst of sparks along the track, played when a tile clicks into place.</summary>
    public static ParticleEmitter Sparkle(SceneObject parent, string name)
    {
        // The name must end in the angle, because RotatePuzzleCode.PlayEffects finds the emitter
        // by it.
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Looping = false;
        e.Duration = 0.4f;
        e.EmissionRate = 0f;
        e.Bursts.Add((0f, 14));
        e.StartLifetime = 0.7f;
        e.StartSpeed = 1.6f;
        e.StartSpeedRandom = 0.8f;
        e.StartSize = 0.16f;
        e.StartColor = Glow;
        e.EndSizeMultiplier = 0.2f;
        e.SpreadAngle = 70f;
        e.ShapeRadius = 0.5f;
        e.GravityModifier = 0.3f;
        return e;
    }
}
