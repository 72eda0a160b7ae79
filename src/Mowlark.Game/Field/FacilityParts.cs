/*
 * Assembles the visible and touchable parts around an unlockable building from primitive shapes.
 * Build makes the pads, ring gauge, cover, arrow and effects and stores them in the given facility
 * code, which controls them from then on; Trigger and Clips are separate calls for the pad's
 * trigger volume and the building's motion clips. The gauge works through a hidden renderer: the
 * fill amount is written to its material, and FillRingCode reads it back in LateUpdate and shows
 * that share of the segments.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>
/// The parts the booth and the pet house share: the pad in front (normal and greyed), the ring gauge around
/// it, the grey cover with its pointing arrow, the particle effects and the trigger over the pad.
/// </summary>
public static class FacilityParts
{
    public const float PAD_RADIUS = 1.5f;
    public const int GAUGE_SEGMENTS = 36;

    static readonly Color GaugeBack = new(0.12f, 0.12f, 0.14f);
    static readonly Color GaugeFill = Color.FromRgb(0xffd23f);
    static readonly Color GreyPad = new(0.55f, 0.55f, 0.58f);
    static readonly Color Arrow = Color.FromRgb(0xffd23f);

    /// <summary>
    /// Built on first use and then shared by all the rings. The depth is 78 percent of one 36th of
    /// the circumference at radius 1.8: about 0.314 times 0.78, or 0.245.
    /// </summary>
    static readonly Lazy<Mesh> Segment = new(() =>
        Primitives.Box(new Vector3(0.2f, 0.06f, 2f * MathF.PI * (PAD_RADIUS + 0.3f) / GAUGE_SEGMENTS * 0.78f)));

    public static void Build(UnlockFacilityCode code, SceneObject root, Vector3 pad, Color padColor, Mesh cover, Vector3 coverAt)
    {
        var area = new SceneObject("Area", root);
        area.Transform.LocalPosition = pad;
        // The inner disc is centred higher than the outer, so its top is at 0.07 against 0.06 and
        // the two faces do not flicker into each other.
        Part(area, "pad", Primitives.Merge(
            (Primitives.Cylinder(PAD_RADIUS, 0.06f, 36), Primitives.Place(new Vector3(0, 0.03f, 0)), Shade(padColor, 0.7f)),
            (Primitives.Cylinder(PAD_RADIUS * 0.85f, 0.04f, 36), Primitives.Place(new Vector3(0, 0.05f, 0)), padColor)));
        // Stands in the same place as the coloured pad, so only one of the two is meant to be
        // visible at a time.
        var areaGray = new SceneObject("AreaGray", root);
        areaGray.Transform.LocalPosition = pad;
        Part(areaGray, "pad", Primitives.Cylinder(PAD_RADIUS, 0.05f, 36, GreyPad), new Vector3(0, 0.025f, 0));

        // The ring gauge: a dark ring and bright segments that its fill amount switches on, clockwise from the front.
        var gauge = new SceneObject("Gauge", root);
        gauge.Transform.LocalPosition = pad + new Vector3(0, 0.02f, 0);
        Part(gauge, "back", Primitives.Torus(PAD_RADIUS + 0.3f, 0.13f, 48, 6, GaugeBack), Vector3.Zero);
        var fill = new SceneObject("in", gauge);
        // This renderer only carries the material whose fill amount drives the ring. It is
        // invisible so its own mesh does not appear in the middle of the pad.
        var holder = fill.AddComponent<MeshRenderer>();
        holder.Mesh = Segment.Value;
        holder.Visible = false;
        holder.Material = new Material(GaugeFill) { Name = "gauge", Unlit = true };
        var ring = fill.AddComponent<FillRingCode>();
        for (int i = 0; i < GAUGE_SEGMENTS; i++)
        {
            // The half step centres each segment in its slot: segment 0 is at 5 degrees, segment
            // 35 at 355.
            float a = (i + 0.5f) / GAUGE_SEGMENTS * 360f;
            float rad = a * MathUtil.Deg2Rad;
            var s = new SceneObject("s" + i, fill);
            // Sine on X and cosine on Z start the ring at +Z and run towards +X. The vectors
            // multiply per component, so the radius of 1.8 scales X and Z while the height stays
            // 0.1.
            s.Transform.LocalPosition = new Vector3(MathF.Sin(rad), 0.1f, MathF.Cos(rad)) * new Vector3(PAD_RADIUS + 0.3f, 1, PAD_RADIUS + 0.3f);
            s.Transform.LocalEulerAngles = new Vector3(0, a, 0);
            var r = s.AddComponent<MeshRenderer>();
            r.Mesh = Segment.Value;
            r.Material = holder.Material;
            // The order of adding is the order of lighting up, as the ring shows segments from
            // index 0 upwards.
            ring.segments.Add(r);
        }

        // Until unlocked a grey cover hides the building; while offered an arrow bobs over the pad.
        var gray = new SceneObject("Gray", root);
        var coverPart = Part(gray, "cover", cover, Vector3.Zero);
        coverPart.Transform.LocalPosition = coverAt;
        // Gets a material of its own, see-through at 0.8 alpha, so the building shows faintly
        // beneath the cover.
        coverPart.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0.6f, 0.6f, 0.64f, 0.8f)) { Transparent = true };
        // A child of the cover object, so switching that off hides the arrow with it.
        var arrow = new SceneObject("arrow", gray);
        arrow.Transform.LocalPosition = pad + new Vector3(0, 2.4f, 0);
        var a1 = Part(arrow, "shaft", Primitives.Box(new Vector3(0.3f, 0.7f, 0.3f)), Arrow, new Vector3(0, 0.35f, 0));
        a1.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        var a2 = Part(arrow, "head", Primitives.Cone(0.5f, 0.55f, 24), Arrow, Vector3.Zero);
        // Turned upside down so the cone's tip points at the pad.
        a2.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        a2.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        arrow.AddComponent<SpotBobCode>();

        code.objectArea = area;
        code.objectAreaGray = areaGray;
        code.objectGauge = gauge;
        code.objectGray = gray;
        code.effect[0] = PlayerModels.Emitter(root, "EffectLevelUp0", pad + new Vector3(0, 0.5f, -PAD_RADIUS), Color.FromRgb(0xffe14a),
            rate: 0f, size: 0.22f, speed: 5f, lifetime: 0.8f, gravity: 0.6f, spread: 30f, shapeRadius: 1.2f).SceneObject;
        code.effect[1] = PlayerModels.Emitter(root, "EffectLevelUp1", pad + new Vector3(0, 2.5f, -PAD_RADIUS), Color.FromRgb(0x7ad7ff),
            rate: 0f, size: 0.14f, speed: 3f, lifetime: 1.1f, gravity: 0.3f, spread: 80f, shapeRadius: 0.6f).SceneObject;
        var unlock = PlayerModels.Emitter(root, "LevelupCylinderYellow", new Vector3(0, 0.4f, 0), Color.FromRgb(0xffd21f),
            rate: 0f, size: 0.28f, speed: 5f, lifetime: 1f, gravity: 0.3f, spread: 35f, shapeRadius: 1.6f);
        code.LevelupCylinderYellow = unlock.SceneObject;
        // With a rate of 0 the emitters give off nothing but these bursts: 40 particles at once
        // and 20 more at 0.15 s, both within the 0.3 s run, which does not repeat.
        foreach (var e in new[] { code.effect[0]!, code.effect[1]!, unlock.SceneObject })
        {
            var em = e.GetComponent<ParticleEmitter>()!;
            em.Looping = false;
            em.Duration = 0.3f;
            em.Bursts.Add((0f, 40));
            em.Bursts.Add((0.15f, 20));
        }
    }

    /// <summary>The trigger volume over the pad, with its relay added by the caller.</summary>
    public static SceneObject Trigger(SceneObject root, string name, Vector3 pad)
    {
        var t = new SceneObject(name, root);
        // Raised by half its height, so the box reaches from pad level up to 1.5.
        t.Transform.LocalPosition = pad + new Vector3(0, 0.75f, 0);
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Each side is 2.7 against a pad diameter of 3, so along the axes the character has to be
        // 0.15 inside the rim before it counts as entered.
        box.Size = new Vector3(PAD_RADIUS * 1.8f, 1.5f, PAD_RADIUS * 1.8f);
        return t;
    }

    /// <summary>Motion clips of the building: "off" stands a little sunk, "default" at rest, "in" pops up, "level up" bounces.</summary>
    public static ClipAnimation Clips(SceneObject building, string off, string def, string arrive, string? levelUp)
    {
        // Only adds the clips under the caller's names and starts none of them; the caller picks
        // which to play.
        var anim = building.AddComponent<ClipAnimation>();
        var cOff = new AnimationClip(off, WrapMode.Once);
        // Two equal keys give the pose a short length of 0.05 s instead of a single instant.
        cOff.Track("", AnimatedProperty.LocalScale).Key(0, new Vector3(0.92f, 0.85f, 0.92f)).Key(0.05f, new Vector3(0.92f, 0.85f, 0.92f));
        var cDef = new AnimationClip(def, WrapMode.Once);
        // Writes full scale explicitly, which is what brings the building back after the sunken
        // "off" pose.
        cDef.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(0.05f, Vector3.One);
        var cIn = new AnimationClip(arrive, WrapMode.Once);
        cIn.Track("", AnimatedProperty.LocalScale)
            .Key(0, new Vector3(0.4f, 0.2f, 0.4f), KeyInterpolation.Smooth).Key(0.3f, new Vector3(1.1f, 1.2f, 1.1f), KeyInterpolation.Smooth)
            .Key(0.5f, new Vector3(0.97f, 0.95f, 0.97f), KeyInterpolation.Smooth).Key(0.65f, Vector3.One, KeyInterpolation.Smooth);
        anim.AddClip(cOff);
        anim.AddClip(cDef);
        anim.AddClip(cIn);
        // A building without levels passes null and simply has no such clip, so it must not be
        // asked to play one.
        if (levelUp != null)
        {
            var cUp = new AnimationClip(levelUp, WrapMode.Once);
            // Squashes wide and low, then stretches tall and thin, and starts and ends at full
            // scale so it joins the rest pose without a jump.
            cUp.Track("", AnimatedProperty.LocalScale)
                .Key(0, Vector3.One, KeyInterpolation.Smooth).Key(0.15f, new Vector3(1.12f, 0.88f, 1.12f), KeyInterpolation.Smooth)
                .Key(0.32f, new Vector3(0.95f, 1.1f, 0.95f), KeyInterpolation.Smooth).Key(0.5f, Vector3.One, KeyInterpolation.Smooth);
            anim.AddClip(cUp);
        }
        return anim;
    }
}

/// <summary>Shows as many of the ring's segments as its material's "_FillAmount" asks for.</summary>
public sealed class FillRingCode : Component
{
    public readonly List<MeshRenderer> segments = new();
    /// <summary>
    /// Starts at -1, a count that cannot occur, so the first pass always sets the segments, even
    /// for an empty gauge.
    /// </summary>
    int shown = -1;

    protected override void LateUpdate()
    {
        if (GetComponent<MeshRenderer>() is not { } r) return;
        float fill = MathUtil.Clamp01(r.Material.GetFloat(UnlockFacilityCode.FILL_AMOUNT));
        // Rounds to whole segments: with 36 of them a fill of 0.5 shows 18, while 0.01 gives 0.36
        // and shows none.
        int n = (int)MathF.Round(fill * segments.Count);
        // Leaves the renderers alone until the whole number changes, since the fill may move a
        // little every frame.
        if (n == shown) return;
        shown = n;
        for (int i = 0; i < segments.Count; i++) segments[i].Visible = i < n;
    }
}
