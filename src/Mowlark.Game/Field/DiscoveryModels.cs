/*
 * Supplies what a discovery looks like and how it appears: three meshes, the pop-up clip and the
 * particle emitters. DiscoveryPrefab calls all of it while building. The emitters are created
 * silent and the clip is only added to the model, so nothing shows until DiscoveryCode.Refresh
 * plays them.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>Models, pop-up motion and effects of the discoveries.</summary>
public static class DiscoveryModels
{
    public static Mesh Magnet()
    {
        var red = new Color(0.9f, 0.2f, 0.2f);
        var steel = new Color(0.85f, 0.87f, 0.9f);
        var b = new MeshBuilder();
        // A horseshoe: a half ring of boxes with silver tips.
        const int n = 7;
        // Dividing by n - 1 puts the last box exactly at half a turn. The seven boxes are 30
        // degrees apart: i = 0 lies at x 0.38, i = 3 at the top and i = 6 at x -0.38, each turned
        // to follow the ring.
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * i / (n - 1);
            var at = new Vector3(MathF.Cos(a) * 0.38f, MathF.Sin(a) * 0.38f, 0);
            b.Add(Primitives.Box(new Vector3(0.2f, 0.2f, 0.22f), red), Primitives.Place(at, new Vector3(0, 0, a * MathUtil.Rad2Deg)));
        }
        // The tips reach from about -0.31 up to -0.055, while the ring's end boxes reach down to
        // -0.1, so they overlap and leave no gap.
        b.Add(Primitives.Box(new Vector3(0.2f, 0.25f, 0.22f), steel), At(0.38f, -0.18f, 0));
        b.Add(Primitives.Box(new Vector3(0.2f, 0.25f, 0.22f), steel), At(-0.38f, -0.18f, 0));
        return b.ToMesh("discovery_magnet");
    }

    public static Mesh WideCutter()
    {
        var gold = new Color(1f, 0.8f, 0.15f);
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(0.2f, 0.12f, 12, new Color(0.3f, 0.3f, 0.34f)), At(0, 0, 0));
        // Each bar runs through the centre and makes two arms, so four bars at 0, 45, 90 and 135
        // degrees give eight. A bar at 180 would cover the first.
        for (int i = 0; i < 4; i++)
            b.Add(Primitives.Box(new Vector3(0.9f, 0.05f, 0.16f), gold), Primitives.Place(Vector3.Zero, new Vector3(0, i * 45f, 0)));
        return b.ToMesh("discovery_wide_cutter");
    }

    public static Mesh Ticket()
    {
        var pink = new Color(1f, 0.42f, 0.68f);
        var b = new MeshBuilder();
        b.Add(Primitives.Box(new Vector3(0.8f, 0.08f, 0.48f), pink), At(0, 0, 0));
        // Thicker than the ticket by 0.02, so the stripe shows 0.01 above and below instead of
        // sharing its faces.
        b.Add(Primitives.Box(new Vector3(0.06f, 0.1f, 0.4f), Color.White), At(0.15f, 0, 0));
        b.Add(Primitives.Cylinder(0.1f, 0.1f, 10, Color.White), At(-0.2f, 0.01f, 0));
        return b.ToMesh("discovery_ticket");
    }

    /// <summary>Out of the ground, up high with a spin, and down to rest.</summary>
    public static AnimationClip UpClip()
    {
        // The name must be the one Refresh plays. The tracks address the "base" child, leaving the
        // inner part's own transform free for physics. As that part sits 0.45 above the base, it
        // goes from -0.15 up to 2.65 and comes to rest at 0.75.
        var clip = new AnimationClip(DiscoveryCode.ANIM_DISCOVERY_UP, WrapMode.Once);
        clip.Track("base", AnimatedProperty.LocalPosition)
            .Key(0f, new Vector3(0, -0.6f, 0), KeyInterpolation.Smooth)
            .Key(0.45f, new Vector3(0, 2.2f, 0), KeyInterpolation.Smooth)
            .Key(1.0f, new Vector3(0, 0.3f, 0), KeyInterpolation.Smooth);
        // 720 degrees is two whole turns, so the model ends facing the way it began.
        clip.Track("base", AnimatedProperty.LocalEulerAngles)
            .Key(0f, Vector3.Zero).Key(1.0f, new Vector3(0, 720, 0));
        // Grows past full size to 1.4 on the way up and settles at 1, the scale at which physics
        // then takes over.
        clip.Track("base", AnimatedProperty.LocalScale)
            .Key(0f, new Vector3(0.3f), KeyInterpolation.Smooth).Key(0.3f, new Vector3(1.4f), KeyInterpolation.Smooth)
            .Key(1.0f, Vector3.One, KeyInterpolation.Smooth);
        return clip;
    }

    public static ParticleEmitter Glow(SceneObject parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var e = o.AddComponent<ParticleEmitter>();
        // Stays off until Refresh plays the emitter of the discovery's own type; STATUS_DONE stops
        // it again.
        e.PlayOnAwake = false;
        e.EmissionRate = 18f;
        e.StartLifetime = 1f;
        e.StartSpeed = 1.6f;
        e.StartSize = 0.16f;
        e.ShapeRadius = 0.4f;
        e.SpreadAngle = 15f;
        e.StartColor = color;
        e.ColorOverLife = Gradient.FadeOut(color);
        return e;
    }

    /// <summary>A puff of white clouds as the discovery bursts out.</summary>
    public static ParticleEmitter Clouds(SceneObject parent)
    {
        var o = new SceneObject("EffectClouds", parent);
        o.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Looping = false;
        e.Duration = 0.3f;
        // With no steady rate, the whole puff comes from the single burst of 16 at time 0. Since
        // it doesn't loop, it needs no Stop.
        e.EmissionRate = 0f;
        e.Bursts.Add((0f, 16));
        e.StartLifetime = 0.9f;
        e.StartSpeed = 2.4f;
        e.StartSpeedRandom = 1f;
        e.StartSize = 0.3f;
        e.EndSizeMultiplier = 1.5f;
        e.SpreadAngle = 80f;
        e.ShapeRadius = 0.5f;
        e.StartColor = new Color(1f, 1f, 1f, 0.9f);
        e.ColorOverLife = Gradient.FadeOut(Color.White);
        return e;
    }
}
