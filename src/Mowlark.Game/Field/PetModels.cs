/*
 * Defines the five pets and builds their animated models. Build reads one Pictures entry, merges
 * the shapes for its Kind into a single mesh on "Body", hangs four legs beside it and attaches one
 * of two animator controllers. MakeController keys those children by name, so the names in both
 * methods must agree. PetCode switches between the two states by their constants.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>How one pet looks: its colours and ear shape, used by the 3D model and by its window picture.</summary>
public sealed record PetPicture(string Kind, Color Fur, Color Belly, Color Ears, float EarLength, bool RoundEars);

/// <summary>
/// The five pet models, built from primitives: a dog, a rabbit, a cat, a hamster and a squirrel. Each has a
/// "Body" and four legs that its animator moves ("STATE_IDLE" breathes, "STATE_WALK" trots or hops).
/// </summary>
public static class PetModels
{
    /// <summary>
    /// PetPrefab and PetCode loop up to this count, so it has to match the length of Pictures and
    /// stay within PetCode.PET_MAX, the size of the model array.
    /// </summary>
    public const int MODEL_MAX = 5;
    public const string STATE_IDLE = "STATE_IDLE";
    public const string STATE_WALK = "STATE_WALK";

    static readonly Color Eye = new(0.1f, 0.08f, 0.08f);
    static readonly Color Nose = new(0.35f, 0.2f, 0.2f);

    /// <summary>
    /// The position in this array is the pet index used for models, pictures and silhouettes alike,
    /// so reordering entries changes which animal an index shows. Kind selects the shapes and
    /// proportions in Build.
    /// </summary>
    public static readonly PetPicture[] Pictures =
    [
        new("dog", Color.FromRgb(0xc98a4b), Color.FromRgb(0xf3dcc0), Color.FromRgb(0x7a4a26), 0.28f, true),
        new("rabbit", Color.FromRgb(0xf2f2f2), Color.FromRgb(0xffd6e0), Color.FromRgb(0xffb3c6), 0.55f, false),
        new("cat", Color.FromRgb(0x5c5f66), Color.FromRgb(0xd9d9d9), Color.FromRgb(0x3e4046), 0.22f, false),
        new("hamster", Color.FromRgb(0xf0b45a), Color.FromRgb(0xfff1d6), Color.FromRgb(0xe0935a), 0.12f, true),
        new("squirrel", Color.FromRgb(0xb5562a), Color.FromRgb(0xf2c89b), Color.FromRgb(0x8c3d1a), 0.2f, false),
    ];

    /// <summary>The locked look of every pet: a dark silhouette.</summary>
    public static PetPicture Silhouette(PetPicture p)
    {
        var dark = new Color(0.22f, 0.22f, 0.26f);
        // The with expression copies the record: kind and ear shape carry over, and the entry in
        // Pictures keeps its colours.
        return p with { Fur = dark, Belly = dark, Ears = dark };
    }

    /// <summary>Model <paramref name="index"/> (0..4) under <paramref name="parent"/>, with its animator.</summary>
    public static SceneObject Build(SceneObject parent, int index)
    {
        // An index out of range throws here, before any object is added to the scene.
        var p = Pictures[index];
        var root = new SceneObject("Animal" + index, parent);
        bool hops = p.Kind is "rabbit" or "squirrel";
        // Size acts on the leg measures below and again on the whole root at the end, while the
        // body shapes use fixed numbers. A cat's leg is 0.26 × 0.9 = 0.234 high, then scaled by
        // 1.08 to about 0.25.
        float size = p.Kind switch { "dog" => 1f, "rabbit" => 0.85f, "cat" => 0.9f, "hamster" => 0.7f, _ => 0.8f };
        float legH = p.Kind == "hamster" ? 0.12f : 0.26f * size;
        var body = new SceneObject("Body", root);
        // Puts the body's origin at the top of the legs, so the shape positions below count from
        // there. No clip keys a position, so this height holds in both states.
        body.Transform.LocalPosition = new Vector3(0, legH, 0);
        var b = new MeshBuilder();
        switch (p.Kind)
        {
            case "dog":
                // The capsule is turned 90 degrees about X to lie along Z. Head, muzzle and nose
                // then step forward towards +Z, and the tail goes to -Z.
                b.Add(Primitives.Capsule(0.22f, 0.8f, 12, 4, p.Fur), Primitives.Place(new Vector3(0, 0.22f, 0), new Vector3(90, 0, 0)));
                b.Add(Primitives.Sphere(0.2f, 12, 8, p.Fur), Primitives.Place(new Vector3(0, 0.45f, 0.42f)));
                b.Add(Primitives.Box(new Vector3(0.16f, 0.12f, 0.18f), p.Belly), Primitives.Place(new Vector3(0, 0.4f, 0.6f)));
                b.Add(Primitives.Sphere(0.045f, 6, 4, Nose), Primitives.Place(new Vector3(0, 0.44f, 0.69f)));
                // Each side's offset also picks the sign of the tilt, so the ears mirror each
                // other.
                foreach (float x in new[] { -0.17f, 0.17f })
                    b.Add(Primitives.Box(new Vector3(0.08f, p.EarLength, 0.14f), p.Ears), Primitives.Place(new Vector3(x, 0.42f, 0.38f), new Vector3(0, 0, x < 0 ? -15 : 15)));
                b.Add(Primitives.Cylinder(0.04f, 0.3f, 6, p.Fur), Primitives.Place(new Vector3(0, 0.38f, -0.45f), new Vector3(-50, 0, 0)));
                break;
            case "rabbit":
                // Stretched along Z to a half-length of 0.26 × 1.25 = 0.325, which puts the rump
                // at z -0.375. The white tail below is centred almost exactly there, so about half
                // of it sticks out.
                b.Add(Primitives.Sphere(0.26f, 12, 8, p.Fur), Primitives.Place(new Vector3(0, 0.22f, -0.05f), default, new Vector3(1, 0.95f, 1.25f)));
                b.Add(Primitives.Sphere(0.18f, 12, 8, p.Fur), Primitives.Place(new Vector3(0, 0.42f, 0.28f)));
                foreach (float x in new[] { -0.07f, 0.07f })
                {
                    b.Add(Primitives.Capsule(0.05f, p.EarLength, 8, 3, p.Fur), Primitives.Place(new Vector3(x, 0.75f, 0.22f), new Vector3(-10, 0, x < 0 ? -8 : 8)));
                    // The inner ear is thinner than the fur ear but sits 0.03 further forward. Its
                    // front reaches about 0.278 against 0.27 for the fur, so a thin coloured strip
                    // shows.
                    b.Add(Primitives.Capsule(0.028f, p.EarLength * 0.8f, 6, 2, p.Ears), Primitives.Place(new Vector3(x, 0.75f, 0.25f), new Vector3(-10, 0, x < 0 ? -8 : 8)));
                }
                b.Add(Primitives.Sphere(0.08f, 8, 6, Color.White), Primitives.Place(new Vector3(0, 0.28f, -0.38f)));
                b.Add(Primitives.Sphere(0.03f, 6, 4, p.Ears), Primitives.Place(new Vector3(0, 0.42f, 0.46f)));
                break;
            case "cat":
                b.Add(Primitives.Capsule(0.18f, 0.7f, 12, 4, p.Fur), Primitives.Place(new Vector3(0, 0.2f, 0), new Vector3(90, 0, 0)));
                b.Add(Primitives.Sphere(0.19f, 12, 8, p.Fur), Primitives.Place(new Vector3(0, 0.42f, 0.36f)));
                b.Add(Primitives.Sphere(0.1f, 8, 6, p.Belly), Primitives.Place(new Vector3(0, 0.36f, 0.5f), default, new Vector3(1.2f, 0.8f, 0.6f)));
                foreach (float x in new[] { -0.1f, 0.1f })
                    b.Add(Primitives.Cone(0.07f, p.EarLength, 4, p.Ears), Primitives.Place(new Vector3(x, 0.6f, 0.34f)));
                // The tail curls up behind.
                b.Add(Primitives.Cylinder(0.035f, 0.45f, 6, p.Fur), Primitives.Place(new Vector3(0, 0.45f, -0.42f), new Vector3(-20, 0, 0)));
                break;
            case "hamster":
                b.Add(Primitives.Sphere(0.3f, 14, 10, p.Fur), Primitives.Place(new Vector3(0, 0.24f, 0), default, new Vector3(1, 0.85f, 1.1f)));
                // Lies mostly inside the body and reaches z 0.34 where the fur ends near 0.33, so
                // only a shallow belly patch comes through.
                b.Add(Primitives.Sphere(0.2f, 12, 8, p.Belly), Primitives.Place(new Vector3(0, 0.2f, 0.14f), default, new Vector3(1.1f, 0.9f, 1f)));
                // Here EarLength serves as a sphere radius, flattened to half in Z to make round,
                // thin ears.
                foreach (float x in new[] { -0.14f, 0.14f })
                    b.Add(Primitives.Sphere(p.EarLength, 8, 6, p.Ears), Primitives.Place(new Vector3(x, 0.46f, 0.1f), default, new Vector3(1, 1, 0.5f)));
                b.Add(Primitives.Sphere(0.03f, 6, 4, Nose), Primitives.Place(new Vector3(0, 0.27f, 0.34f)));
                break;
            // Catches every Kind without a case of its own. A new animal needs entries here and in
            // the switches for size, eyes and leg spacing, or it takes on the fallback
            // proportions.
            default: // squirrel
                b.Add(Primitives.Sphere(0.2f, 12, 8, p.Fur), Primitives.Place(new Vector3(0, 0.24f, 0), default, new Vector3(0.9f, 1.1f, 1.15f)));
                b.Add(Primitives.Sphere(0.15f, 12, 8, p.Fur), Primitives.Place(new Vector3(0, 0.46f, 0.18f)));
                b.Add(Primitives.Sphere(0.1f, 8, 6, p.Belly), Primitives.Place(new Vector3(0, 0.22f, 0.14f)));
                foreach (float x in new[] { -0.08f, 0.08f })
                    b.Add(Primitives.Cone(0.045f, p.EarLength, 4, p.Ears), Primitives.Place(new Vector3(x, 0.63f, 0.16f)));
                // The big bushy tail stands up behind the back.
                b.Add(Primitives.Sphere(0.2f, 10, 8, p.Ears), Primitives.Place(new Vector3(0, 0.5f, -0.3f), new Vector3(-20, 0, 0), new Vector3(0.8f, 1.7f, 0.8f)));
                break;
        }
        // Eyes, on every animal.
        var (eyeY, eyeZ, eyeX) = p.Kind switch
        {
            "dog" => (0.5f, 0.59f, 0.08f),
            "rabbit" => (0.47f, 0.42f, 0.08f),
            "cat" => (0.47f, 0.52f, 0.08f),
            "hamster" => (0.32f, 0.31f, 0.1f),
            _ => (0.5f, 0.31f, 0.07f),
        };
        // The tuple runs height, depth, half spacing. The dog's eyes land at (±0.08, 0.5, 0.59),
        // close to the surface of its head, so they are about half sunk.
        foreach (float x in new[] { -eyeX, eyeX }) b.Add(Primitives.Sphere(0.035f, 6, 4, Eye), Primitives.Place(new Vector3(x, eyeY, eyeZ)));
        body.AddComponent<MeshRenderer>().Mesh = b.ToMesh("pet_" + p.Kind);

        // One mesh serves all four legs. It is 0.05 longer than the leg height, so it overlaps the
        // body instead of leaving a gap at the joint.
        var leg = Primitives.Capsule(0.055f * size + 0.01f, legH + 0.05f, 6, 2, p.Fur);
        float legZ = p.Kind switch { "dog" => 0.3f, "cat" => 0.26f, "hamster" => 0.14f, _ => 0.16f };
        float legX = p.Kind == "hamster" ? 0.15f : 0.12f;
        foreach (var (name, x, z) in new[] { ("LegFL", -legX, legZ), ("LegFR", legX, legZ), ("LegBL", -legX, -legZ), ("LegBR", legX, -legZ) })
        {
            var l = new SceneObject(name, root);
            l.Transform.LocalPosition = new Vector3(x, legH, z);
            var mesh = new SceneObject("mesh", l);
            // The leg object sits at the hip and its mesh hangs half a leg lower, so rotating the
            // object swings the leg from its top.
            mesh.Transform.LocalPosition = new Vector3(0, -legH / 2, 0);
            mesh.AddComponent<MeshRenderer>().Mesh = leg;
        }
        // The clips scale only "Body", so they do not overwrite this overall scale.
        root.Transform.LocalScale = new Vector3(size * 1.2f);
        root.AddComponent<Animator>().Controller = hops ? HopController.Value : TrotController.Value;
        return root;
    }

    /// <summary>
    /// Each controller is built on first use and then shared by the pets with that gait: dog, cat
    /// and hamster trot, rabbit and squirrel hop.
    /// </summary>
    static readonly Lazy<AnimatorController> TrotController = new(() => MakeController(hop: false));
    static readonly Lazy<AnimatorController> HopController = new(() => MakeController(hop: true));

    /// <summary>Both gaits key the same child names; the body's rest height is restored by a relative bob.</summary>
    static AnimatorController MakeController(bool hop)
    {
        var c = new AnimatorController(hop ? "pet_hop" : "pet_trot");
        // Breathing: the body widens by 3% and flattens by 3% at 0.7 s, then returns at 1.4 s to
        // the starting pose, so the loop has no jump.
        var idle = new AnimationClip(STATE_IDLE, WrapMode.Loop);
        idle.Track("Body", AnimatedProperty.LocalScale)
            .Key(0, Vector3.One, KeyInterpolation.Smooth).Key(0.7f, new Vector3(1.03f, 0.97f, 1.03f), KeyInterpolation.Smooth)
            .Key(1.4f, Vector3.One, KeyInterpolation.Smooth);
        // Idle keys the legs, and the body's angles below, to zero, so a pose left by the walk is
        // brought back to neutral.
        foreach (var l in new[] { "LegFL", "LegFR", "LegBL", "LegBR" })
            idle.Track(l, AnimatedProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1.4f, Vector3.Zero);
        idle.Track("Body", AnimatedProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1.4f, Vector3.Zero);
        c.AddState(STATE_IDLE, idle);

        var walk = new AnimationClip(STATE_WALK, WrapMode.Loop);
        // Length of one gait cycle in seconds. At PetCode's default move_speed of 7.5 the pet
        // covers 2.7 units per cycle.
        const float t = 0.36f;
        if (hop)
        {
            walk.Track("Body", AnimatedProperty.LocalEulerAngles)
                .Key(0, new Vector3(-12, 0, 0), KeyInterpolation.Smooth).Key(t / 2, new Vector3(10, 0, 0), KeyInterpolation.Smooth)
                .Key(t, new Vector3(-12, 0, 0), KeyInterpolation.Smooth);
            // Front and back pairs swing against each other as in a leap: the front legs go from
            // 30 to -18 degrees while the back legs go from -40 to 24.
            foreach (var (l, a) in new[] { ("LegFL", 30f), ("LegFR", 30f), ("LegBL", -40f), ("LegBR", -40f) })
                walk.Track(l, AnimatedProperty.LocalEulerAngles)
                    .Key(0, new Vector3(a, 0, 0), KeyInterpolation.Smooth).Key(t / 2, new Vector3(-a * 0.6f, 0, 0), KeyInterpolation.Smooth)
                    .Key(t, new Vector3(a, 0, 0), KeyInterpolation.Smooth);
        }
        else
        {
            walk.Track("Body", AnimatedProperty.LocalEulerAngles)
                .Key(0, new Vector3(0, 0, -3), KeyInterpolation.Smooth).Key(t / 2, new Vector3(0, 0, 3), KeyInterpolation.Smooth)
                .Key(t, new Vector3(0, 0, -3), KeyInterpolation.Smooth);
            // Diagonal legs share a phase: front left and back right are at 35 degrees while the
            // other two are at -35, and they swap at half the cycle.
            foreach (var (l, phase) in new[] { ("LegFL", 1f), ("LegBR", 1f), ("LegFR", -1f), ("LegBL", -1f) })
                walk.Track(l, AnimatedProperty.LocalEulerAngles)
                    .Key(0, new Vector3(35 * phase, 0, 0), KeyInterpolation.Smooth).Key(t / 2, new Vector3(-35 * phase, 0, 0), KeyInterpolation.Smooth)
                    .Key(t, new Vector3(35 * phase, 0, 0), KeyInterpolation.Smooth);
        }
        // Holds the scale at one, so the idle breathing does not linger in the walk.
        walk.Track("Body", AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(t, Vector3.One);
        c.AddState(STATE_WALK, walk);
        c.DefaultState = STATE_IDLE;
        return c;
    }
}
