/*
 * Builds the player character and its gear from primitives merged into vertex-coloured meshes,
 * then hangs them on scene objects. BuildBody is the main entry: it makes both humans, the mowers
 * and the backpacks under one parent, with the variants built up front and the starting ones
 * active, so a change of look is a matter of toggling objects. Object names matter, because
 * WalkClip addresses limbs and boots by path. The lookup tables are indexed by skin, mower model
 * or backpack number and must keep step with the count constants. Stock bundles, emitters, labels
 * and the guide arrow have builders of their own that do not depend on BuildBody.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Procedural models of the mowing character: two human bodies, eight mowers, fifteen backpacks plus the
/// gold one, equipment, stock bundles and the small effects. Everything faces local -Z (the walking
/// direction of a zero yaw). The travel scene dresses its own copy with the same builders.
/// </summary>
public static class PlayerModels
{
    /// <summary>
    /// BladeCount, KnifeMeshIndex and MowerColors hold one entry per mower model, so raising this
    /// count means extending all three, or BuildMower runs past the end of a table.
    /// </summary>
    public const int MOWER_MAX = 8;
    /// <summary>
    /// Number of ordinary backpacks, and also the size step of the gold one: valid indexes stop at
    /// 14, so step 15 makes gold one step larger than the biggest ordinary pack.
    /// </summary>
    public const int BACKPACK_MAX = 15;
    /// <summary>
    /// Must equal the row count of SkinPalette and the member count of SkinLook, since a skin index
    /// selects from both.
    /// </summary>
    public const int SKIN_COUNT = 16;
    /// <summary>
    /// Must equal the length of KnifeRadius; the values in KnifeMeshIndex have to stay below it.
    /// </summary>
    public const int KNIFE_MESH_MAX = 5;

    /// <summary>Blades per mower model.</summary>
    public static readonly int[] BladeCount = [1, 2, 2, 2, 3, 2, 3, 3];

    /// <summary>Knife mesh index per mower model and blade.</summary>
    public static readonly int[][] KnifeMeshIndex =
    [
        [0], [0, 0], [1, 1], [2, 2], [2, 2, 2], [1, 1], [1, 1, 1], [2, 2, 2],
    ];

    /// <summary>Blade tip radius of the knife meshes.</summary>
    public static readonly float[] KnifeRadius = [0.34f, 0.42f, 0.5f, 0.56f, 0.62f];

    /// <summary>
    /// Indexed by mower model. The plain colour goes on the engine block and guards, and BuildMower
    /// multiplies it by 0.6 for the chassis, beams and hubs.
    /// </summary>
    public static readonly Color[] MowerColors =
    [
        Color.FromRgb(0xd8402e), Color.FromRgb(0xf07f22), Color.FromRgb(0xf2c12e), Color.FromRgb(0x4caf50),
        Color.FromRgb(0x2b8fd8), Color.FromRgb(0x8a4fd0), Color.FromRgb(0x2c2c34), Color.FromRgb(0xe8b923),
    ];

    static readonly Color Skin = Color.FromRgb(0xf1c29a);
    static readonly Color Hair = Color.FromRgb(0x4a3020);
    static readonly Color Trousers = Color.FromRgb(0x35507a);
    static readonly Color Shoe = Color.FromRgb(0x3a2a22);
    static readonly Color Rubber = Color.FromRgb(0x202024);
    static readonly Color Steel = Color.FromRgb(0xb8c0c8);
    static readonly Color Gold = Color.FromRgb(0xffcf3a);

    /// <summary>Shirt, hat and hat-band colours of the sixteen skins.</summary>
    static readonly (int Shirt, int Hat, int Band)[] SkinPalette =
    [
        (0x3f8fd8, 0xf2c12e, 0xd8402e), (0xd8402e, 0xffffff, 0xd8402e), (0x4caf50, 0x2e7d32, 0xf2c12e),
        (0xf07f22, 0x333333, 0xf07f22), (0x8a4fd0, 0xf2c12e, 0x8a4fd0), (0xffffff, 0x2b8fd8, 0xffffff),
        (0xf48fb1, 0xffffff, 0xf48fb1), (0x26a69a, 0x004d40, 0xffeb3b), (0x795548, 0xd7b98e, 0x5d4037),
        (0x212121, 0xd8402e, 0x212121), (0xffeb3b, 0x3f51b5, 0xffeb3b), (0x90caf9, 0x1565c0, 0xffffff),
        (0xc62828, 0xffd54f, 0x1b5e20), (0x9e9e9e, 0x424242, 0xff7043), (0x66bb6a, 0xfff176, 0xef5350),
        (0xe8b923, 0xfff3c0, 0xb8860b),
    ];

    /// <summary>Shirt, hat and hat-band colours of skin <paramref name="index"/> (the windows draw its portrait in them).</summary>
    public static (Color Shirt, Color Hat, Color Band) SkinColors(int index)
    {
        // Out-of-range indexes are pulled to the nearest skin instead of throwing: -1 gives row 0
        // and 20 gives row 15.
        var (shirt, hat, band) = SkinPalette[Math.Clamp(index, 0, SKIN_COUNT - 1)];
        return (Color.FromRgb(shirt), Color.FromRgb(hat), Color.FromRgb(band));
    }

    /// <summary>
    /// The name serves both as the skin's object name and as its path in the walk clips, so both
    /// must come from here. Two digits and the invariant culture keep it stable: index 3 gives
    /// "Skin03" on any system.
    /// </summary>
    public static string SkinName(int index) => "Skin" + index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Fills the empty entries of the skin-name table with this body's mesh names.</summary>
    public static void ApplySkinNames(string[] names)
    {
        // Stops at the shorter of the two lengths, so a short table is filled as far as it goes
        // and entries past the sixteenth stay untouched.
        for (int i = 0; i < names.Length && i < SKIN_COUNT; i++)
        {
            // Names already set are kept; only null or empty entries are written, which makes a
            // second call harmless.
            if (string.IsNullOrEmpty(names[i])) names[i] = SkinName(i);
        }
    }

    // ---- small helpers --------------------------------------------------------------------------------

    static Matrix4x4 P(Vector3 pos, Vector3 euler = default, Vector3? scale = null) => Primitives.Place(pos, euler, scale);

    /// <summary>Matrix that stretches a unit-height part along Y from a to b.</summary>
    static Matrix4x4 Between(Vector3 a, Vector3 b, float thickness)
    {
        // The part must be centred on its origin, because it is scaled to the distance and then
        // moved to the midpoint. For the sleeve, a = (0, 0, 0) and b = (0, -0.22, -0.5) give a
        // length of about 0.546 and a centre of (0, -0.11, -0.25).
        var d = b - a;
        float len = d.Length();
        // Coinciding points have no direction, so dividing would give NaN; Y is taken instead and
        // the part collapses to almost no length.
        var dir = len > 1e-6f ? d / len : Vector3.UnitY;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // A cross product near zero means the direction runs along Y and gives no usable axis:
        // upward needs no turn, downward a half turn about X. In the general case the clamp keeps
        // rounding from pushing the dot product past 1, where Acos returns NaN.
        Quaternion q = axis.LengthSquared() < 1e-10f
            ? (dir.Y >= 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f)));
        // System.Numerics transforms row vectors, so the product applies left to right: stretch
        // along Y, turn, then move. Another order would skew the part or swing it round the
        // origin.
        return Matrix4x4.CreateScale(thickness, len, thickness) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation((a + b) * 0.5f);
    }

    /// <summary>
    /// One unit on each side, so the scale given to P or Between reads directly as the finished
    /// size. Changing its size would resize every part made from it.
    /// </summary>
    static readonly Mesh UnitBox = Primitives.Box(Vector3.One);
    /// <summary>
    /// Radius 0.5 makes the diameter 1, so the thickness passed to Between is the full width of the
    /// rod, as it is for the box.
    /// </summary>
    static readonly Mesh UnitCylinder = Primitives.Cylinder(0.5f, 1f, 14);

    /// <summary>
    /// The mesh and material are assigned as given, so one mesh can serve several objects; both
    /// legs and both arms of a body rely on this.
    /// </summary>
    public static SceneObject MeshObject(string name, SceneObject parent, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    public static SceneObject Empty(string name, SceneObject parent, Vector3 localPosition = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>The dressable parts of a character body, as built by <see cref="BuildBody"/>.</summary>
    public sealed record Body(SceneObject Human, SceneObject OldHuman, SceneObject Mower, SceneObject Backpack,
        Mesh[] KnifeNormal, Mesh[] KnifeGold);

    /// <summary>
    /// Both humans, the mower container "GrassMower" (handle and models "GrassMower0".."7", model 0 shown)
    /// in front, and the backpack container "BackPack" ("Backpack0".."14" and "Backpack_G", number 0 shown).
    /// </summary>
    public static Body BuildBody(SceneObject parent, Material material)
    {
        // The call order fixes the child order under the parent: human, old human, mower
        // container, backpack container.
        var human = BuildHuman(parent, material);
        var oldHuman = BuildOldHuman(parent, material);
        // One unit ahead of the body. The handle grip sits at z 0.48 inside this container, which
        // lands at -0.52, the same depth as the hands.
        var mower = Empty("GrassMower", parent, new Vector3(0, 0, -1.0f));
        // The handle belongs to the container and not to a model, so it stays visible and unscaled
        // whichever mower is active.
        BuildMowerHandle(mower);
        var knives = BuildKnifeMeshes(false);
        // The models are built with the normal knives; the gold set is only returned in the Body
        // record. Both sets use the same radii, so a gold mesh can take the place of the normal
        // one with the same index.
        var goldKnives = BuildKnifeMeshes(true);
        for (int i = 0; i < MOWER_MAX; i++) BuildMower(mower, i, knives).SetActive(i == 0);
        var backpack = Empty("BackPack", parent);
        for (int i = 0; i < BACKPACK_MAX; i++) BuildBackpack(backpack, i).SetActive(i == 0);
        // The gold flag overrides the index for size, colour and extras, so the 0 passed here does
        // not make a small pack.
        BuildBackpack(backpack, 0, gold: true).SetActive(false);
        return new Body(human, oldHuman, mower, backpack, knives, goldKnives);
    }

    // ---- humans -------------------------------------------------------------------------------------

    const float HipY = 0.72f;
    /// <summary>
    /// The limb meshes are modelled around their joint at the origin and then hung at the hip or
    /// shoulder height, so that rotating the object swings the limb from the joint.
    /// </summary>
    const float ShoulderY = 1.22f;

    /// <summary>
    /// The shoe's underside lies at -0.66 - 0.06 = -0.72, and the leg hangs at HipY 0.72, so the
    /// sole rests exactly at height 0. Changing either number alone lifts the body or sinks it.
    /// </summary>
    static Mesh LegMesh(Color trousers) => Primitives.Merge(
        (UnitBox, P(new Vector3(0, -0.3f, 0), default, new Vector3(0.2f, 0.62f, 0.22f)), trousers),
        (UnitBox, P(new Vector3(0, -0.66f, -0.05f), default, new Vector3(0.22f, 0.12f, 0.32f)), Shoe));

    /// <summary>Arm reaching forward to the mower handle.</summary>
    static Mesh ArmMesh(Color sleeve) => Primitives.Merge(
        (UnitBox, Between(Vector3.Zero, new Vector3(0, -0.22f, -0.5f), 0.15f), sleeve),
        (Primitives.Sphere(0.09f, 8, 6), P(new Vector3(0, -0.22f, -0.52f)), Skin));

    /// <summary>
    /// Modelled in body space with the ground at y 0, unlike the limbs. The parts added here are
    /// common to all skins; AddOutfit then builds on the head, a sphere of radius 0.24 centred at y
    /// 1.52.
    /// </summary>
    static Mesh TorsoMesh(int skin, Color shirt, Color hat, Color band)
    {
        var b = new MeshBuilder();
        b.Add(UnitBox, P(new Vector3(0, 0.97f, 0), default, new Vector3(0.56f, 0.56f, 0.34f)), shirt);
        b.Add(UnitBox, P(new Vector3(0, 0.74f, 0), default, new Vector3(0.58f, 0.1f, 0.36f)), Trousers);
        b.Add(UnitBox, P(new Vector3(0, 1.3f, 0), default, new Vector3(0.16f, 0.1f, 0.16f)), Skin);
        b.Add(Primitives.Sphere(0.24f, 14, 10), P(new Vector3(0, 1.52f, 0)), Skin);
        // Face toward -Z: eyes and a nose so the facing reads from above.
        b.Add(Primitives.Sphere(0.04f, 6, 4), P(new Vector3(-0.09f, 1.56f, -0.22f)), Color.FromRgb(0x202020));
        b.Add(Primitives.Sphere(0.04f, 6, 4), P(new Vector3(0.09f, 1.56f, -0.22f)), Color.FromRgb(0x202020));
        b.Add(Primitives.Sphere(0.05f, 6, 4), P(new Vector3(0, 1.5f, -0.24f)), Color.FromRgb(0xe8a880));
        b.Add(UnitBox, P(new Vector3(0, 1.42f, 0.19f), default, new Vector3(0.36f, 0.12f, 0.08f)), Hair);
        // The cast ties the outfit to the skin index, the same index that picked the colours, so
        // shape and palette row always belong together.
        AddOutfit(b, (SkinLook)skin, shirt, hat, band);
        return b.ToMesh("torso");
    }

    /// <summary>What each skin wears on its head (and at its neck), so the sixteen differ in shape as well as colour.</summary>
    enum SkinLook
    {
        /// <summary>
        /// The order is data: a member's position is its skin index and its row in SkinPalette.
        /// Index 8, for example, is Beekeeper with shirt 0x795548. Inserting or moving a member
        /// without moving the palette row gives skins the wrong colours.
        /// </summary>
        Cap, StrawHat, BucketHat, RangerHat, Beanie, TopHat, FlatCap, OfficerCap,
        Beekeeper, Lumberjack, Astronaut, Knight, Manager, Ceo, Wizard, Robot,
    }

    /// <summary>
    /// Adds the headgear to a torso that already has its head and face, so the sizes here are
    /// chosen around that head. Cap has no case of its own and comes out of the default branch.
    /// </summary>
    static void AddOutfit(MeshBuilder b, SkinLook look, Color shirt, Color hat, Color band)
    {
        const float top = 1.72f;
        var dark = Color.FromRgb(0x202020);
        switch (look)
        {
            case SkinLook.StrawHat:
                b.Add(Primitives.Cylinder(0.46f, 0.03f, 18), P(new Vector3(0, 1.66f, 0)), hat);
                b.Add(Primitives.Frustum(0.25f, 0.2f, 0.16f, 14), P(new Vector3(0, 1.75f, 0)), hat);
                // The band is slightly wider than the crown, 0.255 against 0.25, so it shows on
                // the outside instead of sharing the crown's surface and flickering. The other
                // hats with a band use the same margin.
                b.Add(Primitives.Cylinder(0.255f, 0.04f, 14), P(new Vector3(0, 1.69f, 0)), band);
                break;
            case SkinLook.BucketHat:
                b.Add(Primitives.Frustum(0.34f, 0.25f, 0.08f, 16), P(new Vector3(0, 1.63f, 0)), hat);
                // The crown starts at radius 0.25, where the sloping brim ends, so the two pieces
                // join without a step.
                b.Add(Primitives.Frustum(0.25f, 0.22f, 0.16f, 14), P(new Vector3(0, 1.74f, 0)), hat);
                b.Add(Primitives.Sphere(0.06f, 8, 6), P(new Vector3(0.14f, 1.84f, -0.1f)), band);
                break;
            case SkinLook.RangerHat:
                b.Add(Primitives.Cylinder(0.44f, 0.03f, 18), P(new Vector3(0, 1.67f, 0)), hat);
                b.Add(Primitives.Frustum(0.24f, 0.16f, 0.2f, 12), P(new Vector3(0, 1.78f, 0)), hat);
                b.Add(Primitives.Cylinder(0.245f, 0.05f, 12), P(new Vector3(0, 1.71f, 0)), band);
                break;
            case SkinLook.Beanie:
                b.Add(Primitives.Sphere(0.26f, 14, 8), P(new Vector3(0, 1.63f, 0.01f), default, new Vector3(1f, 0.9f, 1f)), hat);
                b.Add(Primitives.Cylinder(0.27f, 0.08f, 14), P(new Vector3(0, 1.6f, 0)), band);
                break;
            case SkinLook.TopHat:
            // Both looks wear the same hat; the shirt front and tie that set Ceo apart are added
            // after the switch.
            case SkinLook.Ceo:
                b.Add(Primitives.Cylinder(0.36f, 0.03f, 18), P(new Vector3(0, 1.68f, 0)), hat);
                b.Add(Primitives.Cylinder(0.21f, 0.36f, 16), P(new Vector3(0, 1.87f, 0)), hat);
                b.Add(Primitives.Cylinder(0.215f, 0.06f, 16), P(new Vector3(0, 1.73f, 0)), band);
                break;
            case SkinLook.FlatCap:
                // The vertical scale of 0.45 flattens the sphere to about 0.12 above and below its
                // centre, while 1.15 along Z lengthens it from front to back.
                b.Add(Primitives.Sphere(0.27f, 14, 8), P(new Vector3(0, 1.64f, -0.03f), new Vector3(-10, 0, 0), new Vector3(1f, 0.45f, 1.15f)), hat);
                b.Add(Primitives.Cylinder(0.25f, 0.04f, 14), P(new Vector3(0, 1.62f, 0)), band);
                break;
            case SkinLook.OfficerCap:
                b.Add(Primitives.Frustum(0.25f, 0.3f, 0.14f, 16), P(new Vector3(0, 1.7f, 0)), hat);
                b.Add(Primitives.Cylinder(0.255f, 0.05f, 16), P(new Vector3(0, 1.65f, 0)), band);
                b.Add(UnitBox, P(new Vector3(0, 1.63f, -0.27f), new Vector3(-15, 0, 0), new Vector3(0.32f, 0.03f, 0.16f)), dark);
                b.Add(Primitives.Sphere(0.05f, 8, 6), P(new Vector3(0, 1.71f, -0.27f)), Gold);
                break;
            case SkinLook.Beekeeper:
                // Wide hat with a veil hanging round the face.
                b.Add(Primitives.Cylinder(0.42f, 0.03f, 18), P(new Vector3(0, 1.72f, 0)), hat);
                b.Add(Primitives.Sphere(0.23f, 12, 6), P(new Vector3(0, 1.74f, 0), default, new Vector3(1f, 0.6f, 1f)), hat);
                b.Add(Primitives.Frustum(0.3f, 0.4f, 0.3f, 18), P(new Vector3(0, 1.55f, 0)), new Color(0.93f, 0.93f, 0.88f, 1f));
                break;
            case SkinLook.Lumberjack:
                b.Add(Primitives.Sphere(0.26f, 14, 8), P(new Vector3(0, 1.64f, 0.01f), default, new Vector3(1f, 0.85f, 1f)), hat);
                b.Add(Primitives.Cylinder(0.27f, 0.08f, 14), P(new Vector3(0, 1.6f, 0)), band);
                // The hat's top lies at 1.64 + 0.26 * 0.85 = 1.861, so the ball centred at 1.86
                // sits half sunk in it.
                b.Add(Primitives.Sphere(0.08f, 8, 6), P(new Vector3(0, 1.86f, 0)), band);
                // A full beard under the nose.
                b.Add(Primitives.Sphere(0.17f, 10, 8), P(new Vector3(0, 1.38f, -0.15f), default, new Vector3(1.2f, 0.9f, 0.6f)), Color.FromRgb(0x6d3b1e));
                break;
            case SkinLook.Astronaut:
                b.Add(UnitBox, P(new Vector3(0, 1.12f, 0.25f), default, new Vector3(0.4f, 0.45f, 0.18f)), Color.FromRgb(0xdddddd));
                b.Add(Primitives.Torus(0.22f, 0.05f, 18, 8), P(new Vector3(0, 1.3f, 0)), band);
                // Radius 0.33 encloses the head and the nose, whose tip is at z -0.29, so the face
                // disappears inside the helmet.
                b.Add(Primitives.Sphere(0.33f, 16, 10), P(new Vector3(0, 1.54f, 0)), new Color(0.96f, 0.97f, 1f));
                // The visor is smaller than the helmet but shifted forward: its front reaches -0.1
                // - 0.25 = -0.35 against the helmet's -0.33, so it breaks through only at the
                // front.
                b.Add(Primitives.Sphere(0.25f, 14, 8), P(new Vector3(0, 1.55f, -0.1f), default, new Vector3(0.95f, 0.8f, 1f)), Color.FromRgb(0x26323f));
                break;
            case SkinLook.Knight:
                b.Add(UnitBox, P(new Vector3(0, 1.56f, 0), default, new Vector3(0.52f, 0.52f, 0.52f)), Steel);
                // The helmet's front face is at z -0.26 and the slits reach -0.275. They stand
                // 0.015 proud of it, without which the dark lines would be buried in the steel.
                b.Add(UnitBox, P(new Vector3(0, 1.58f, -0.265f), default, new Vector3(0.4f, 0.05f, 0.02f)), dark);
                b.Add(UnitBox, P(new Vector3(0, 1.5f, -0.265f), default, new Vector3(0.05f, 0.16f, 0.02f)), dark);
                b.Add(Primitives.Cone(0.07f, 0.34f, 8), P(new Vector3(0, 1.8f, 0.05f), new Vector3(-25, 0, 0)), hat);
                break;
            case SkinLook.Manager:
                // Combed hair and a tie: dressed for the office.
                b.Add(Primitives.Sphere(0.25f, 14, 8), P(new Vector3(0, 1.6f, 0.03f), default, new Vector3(1f, 0.6f, 0.95f)), Hair);
                // There is no hat here, so the hair colour is fixed; the band colour of the
                // palette row shows in the tie added after the switch.
                break;
            case SkinLook.Wizard:
                b.Add(Primitives.Cylinder(0.38f, 0.03f, 18), P(new Vector3(0, 1.66f, 0)), hat);
                b.Add(Primitives.Cone(0.25f, 0.62f, 16), P(new Vector3(0, 1.67f, 0), new Vector3(0, 0, 8)), hat);
                b.Add(Primitives.Sphere(0.05f, 8, 6), P(new Vector3(0.08f, 1.9f, -0.17f)), band);
                // The half turn about X points the cone downwards, which makes it a beard hanging
                // from the chin.
                b.Add(Primitives.Cone(0.16f, 0.3f, 10), P(new Vector3(0, 1.43f, -0.14f), new Vector3(180, 0, 0)), Color.White);
                break;
            case SkinLook.Robot:
                b.Add(UnitBox, P(new Vector3(0, 1.55f, 0), default, new Vector3(0.5f, 0.46f, 0.46f)), Steel);
                // The face plate reaches z -0.245, just beyond the steel box's front at -0.23, and
                // the eyes are set a little further forward so they show on the plate.
                b.Add(UnitBox, P(new Vector3(0, 1.58f, -0.235f), default, new Vector3(0.38f, 0.12f, 0.02f)), Color.FromRgb(0x1b1b22));
                b.Add(Primitives.Sphere(0.04f, 6, 4), P(new Vector3(-0.09f, 1.58f, -0.25f)), band);
                b.Add(Primitives.Sphere(0.04f, 6, 4), P(new Vector3(0.09f, 1.58f, -0.25f)), band);
                b.Add(Primitives.Cylinder(0.015f, 0.18f, 6), P(new Vector3(0, top + 0.1f, 0)), Steel);
                b.Add(Primitives.Sphere(0.045f, 8, 6), P(new Vector3(0, top + 0.2f, 0)), hat);
                break;
            default:
                // Cap with a peak to the front.
                b.Add(Primitives.Sphere(0.255f, 14, 8), P(new Vector3(0, 1.6f, 0.01f), default, new Vector3(1f, 0.7f, 1f)), hat);
                b.Add(Primitives.Cylinder(0.26f, 0.06f, 14), P(new Vector3(0, 1.62f, 0)), band);
                b.Add(UnitBox, P(new Vector3(0, 1.6f, -0.3f), new Vector3(-8, 0, 0), new Vector3(0.36f, 0.04f, 0.22f)), hat);
                break;
        }
        // Kept outside the switch because two looks share it. The layers are stacked by depth: the
        // torso front is at z -0.17, the white panel reaches -0.185 and the tie -0.19, so each one
        // covers the one behind it.
        if (look is SkinLook.Manager or SkinLook.Ceo)
        {
            b.Add(UnitBox, P(new Vector3(0, 1.18f, -0.175f), default, new Vector3(0.2f, 0.12f, 0.02f)), Color.White);
            b.Add(UnitBox, P(new Vector3(0, 1.02f, -0.18f), new Vector3(0, 0, 0), new Vector3(0.07f, 0.3f, 0.02f)), band);
        }
    }

    /// <summary>
    /// Uses the same body space as TorsoMesh, ground at y 0 and face to -Z, so the same hip and
    /// shoulder heights fit its limbs.
    /// </summary>
    static Mesh OldHumanMesh()
    {
        // A farmer in overalls with a straw hat; blockier than the skinned body.
        var denim = Color.FromRgb(0x3b5f9a);
        var shirt = Color.FromRgb(0xcf3b3b);
        var straw = Color.FromRgb(0xe9cf7a);
        var b = new MeshBuilder();
        b.Add(UnitBox, P(new Vector3(0, 0.95f, 0), default, new Vector3(0.6f, 0.6f, 0.38f)), shirt);
        // The denim block reaches z -0.20 against the shirt's -0.19 and is smaller on the other
        // sides, so it shows only as a bib on the chest.
        b.Add(UnitBox, P(new Vector3(0, 0.88f, -0.02f), default, new Vector3(0.5f, 0.44f, 0.36f)), denim);
        b.Add(UnitBox, P(new Vector3(-0.17f, 1.16f, -0.2f), default, new Vector3(0.08f, 0.2f, 0.02f)), denim);
        b.Add(UnitBox, P(new Vector3(0.17f, 1.16f, -0.2f), default, new Vector3(0.08f, 0.2f, 0.02f)), denim);
        b.Add(UnitBox, P(new Vector3(0, 1.5f, 0), default, new Vector3(0.42f, 0.42f, 0.42f)), Skin);
        b.Add(Primitives.Sphere(0.04f, 6, 4), P(new Vector3(-0.1f, 1.55f, -0.21f)), Color.FromRgb(0x202020));
        b.Add(Primitives.Sphere(0.04f, 6, 4), P(new Vector3(0.1f, 1.55f, -0.21f)), Color.FromRgb(0x202020));
        b.Add(UnitBox, P(new Vector3(0, 1.42f, -0.22f), default, new Vector3(0.22f, 0.05f, 0.04f)), Hair);
        b.Add(Primitives.Cylinder(0.42f, 0.04f, 16), P(new Vector3(0, 1.72f, 0)), straw);
        b.Add(Primitives.Frustum(0.22f, 0.18f, 0.2f, 12), P(new Vector3(0, 1.82f, 0)), straw);
        return b.ToMesh("human");
    }

    static readonly string[] LimbNames = ["LegL", "LegR", "ArmL", "ArmR"];

    /// <summary>
    /// Makes one leg and one arm mesh for the body; the overload below takes meshes that are
    /// already made, which lets BuildHuman prepare them on worker threads.
    /// </summary>
    static void AddLimbs(SceneObject body, Material material, Color trousers, Color sleeve) =>
        AddLimbs(body, material, LegMesh(trousers), ArmMesh(sleeve));

    /// <summary>
    /// The limbs are children of the body, so hiding a skin hides its limbs too. WalkClip finds the
    /// legs by the names "LegL" and "LegR"; a rename here without one there leaves them still. Left
    /// and right differ only in the sign of x.
    /// </summary>
    static void AddLimbs(SceneObject body, Material material, Mesh leg, Mesh arm)
    {
        MeshObject("LegL", body, leg, material, new Vector3(-0.15f, HipY, 0));
        MeshObject("LegR", body, leg, material, new Vector3(0.15f, HipY, 0));
        MeshObject("ArmL", body, arm, material, new Vector3(-0.34f, ShoulderY, 0));
        MeshObject("ArmR", body, arm, material, new Vector3(0.34f, ShoulderY, 0));
    }

    /// <summary>The skinnable human: one child per skin name, each with its own limbs; the walk states.</summary>
    public static SceneObject BuildHuman(SceneObject parent, Material material, string name = "HumanMyself")
    {
        var root = Empty(name, parent);
        var paths = new List<string>();
        // Sixteen skins, one shown: their meshes are made side by side on workers, only the objects here.
        var meshes = new (Mesh Torso, Mesh Leg, Mesh Arm)[SKIN_COUNT];
        // Safe to run side by side because each worker writes only its own slot and otherwise
        // reads fixed tables and shared unit meshes. Parallel.For returns once all slots are
        // filled, so the loop below can read them. Keep scene objects out of this body; they are
        // created afterwards on the calling thread.
        Parallel.For(0, SKIN_COUNT, i =>
        {
            var (shirt, hat, band) = SkinPalette[i];
            meshes[i] = (TorsoMesh(i, Color.FromRgb(shirt), Color.FromRgb(hat), Color.FromRgb(band)), LegMesh(Trousers), ArmMesh(Color.FromRgb(shirt)));
        });
        // Going by index keeps child order, names and animation paths aligned with the skin
        // numbers, whatever order the workers finished in.
        for (int i = 0; i < SKIN_COUNT; i++)
        {
            var skin = MeshObject(SkinName(i), root, meshes[i].Torso, material);
            AddLimbs(skin, material, meshes[i].Leg, meshes[i].Arm);
            skin.SetActive(i == 0);
            paths.Add(SkinName(i));
        }
        // Boots and gloves hang on the root beside the skins, not inside one, so a single pair
        // serves whichever skin is shown. Both start hidden.
        var boots = BuildBoots(root, "SpeedBoots");
        var glove = BuildGloves(root, "PowerGlove");
        boots.SetActive(false);
        glove.SetActive(false);
        // Comes after the loop because the clips need the complete list of skin paths.
        AddBodyAnimator(root, paths, "SpeedBoots");
        return root;
    }

    /// <summary>The plain human with its single mesh child "human".</summary>
    public static SceneObject BuildOldHuman(SceneObject parent, Material material, string name = "HumanOldMyself")
    {
        var root = Empty(name, parent);
        var human = MeshObject("human", root, OldHumanMesh(), material);
        // These two colours repeat the denim and shirt of OldHumanMesh so that legs and sleeves
        // match the torso; change them together.
        AddLimbs(human, material, Color.FromRgb(0x3b5f9a), Color.FromRgb(0xcf3b3b));
        // Hidden from the start, limbs included, so that after BuildBody only the skinned human is
        // seen. The root itself stays active.
        human.SetActive(false);
        var boots = BuildBoots(root, "SpeedBootsOld");
        var glove = BuildGloves(root, "PowerGloveOld");
        boots.SetActive(false);
        glove.SetActive(false);
        AddBodyAnimator(root, ["human"], "SpeedBootsOld");
        return root;
    }

    /// <summary>Winged speed boots; each boot sits on a pivot at the hip that swings with its leg.</summary>
    public static SceneObject BuildBoots(SceneObject parent, string name)
    {
        var root = Empty(name, parent);
        var red = Color.FromRgb(0xe53935);
        // Modelled around the hip like a leg, and wider than it, 0.27 against 0.2, so that it
        // covers the shin and shoe while both turn through the same angle.
        var boot = Primitives.Merge(
            (UnitBox, P(new Vector3(0, -0.6f, -0.02f), default, new Vector3(0.27f, 0.26f, 0.3f)), red),
            (UnitBox, P(new Vector3(0, -0.68f, -0.08f), default, new Vector3(0.29f, 0.1f, 0.42f)), Color.White),
            (UnitBox, P(new Vector3(0, -0.5f, 0.12f), new Vector3(-30, 0, 0), new Vector3(0.05f, 0.2f, 0.18f)), Gold));
        var material = new Material();
        // The same offsets as the legs in AddLimbs. If one side moves without the other, the boots
        // drift off the feet during the swing.
        MeshObject("BootL", root, boot, material, new Vector3(-0.15f, HipY, 0));
        MeshObject("BootR", root, boot, material, new Vector3(0.15f, HipY, 0));
        return root;
    }

    /// <summary>Big boxing-style power gloves on both hands.</summary>
    public static SceneObject BuildGloves(SceneObject parent, string name)
    {
        var root = Empty(name, parent);
        var glove = Primitives.Merge(
            (Primitives.Sphere(0.16f, 10, 8), P(Vector3.Zero), Color.FromRgb(0xffb300)),
            (UnitBox, P(new Vector3(0, 0, 0.14f), default, new Vector3(0.24f, 0.2f, 0.12f)), Color.FromRgb(0xd84315)));
        var material = new Material();
        // This is the shoulder position plus (0, -0.22, -0.52), the hand's centre in ArmMesh,
        // giving a height of 1.0. The walk clips have no arm tracks, so the gloves can stay fixed
        // relative to the body.
        MeshObject("GloveL", root, glove, material, new Vector3(-0.34f, ShoulderY - 0.22f, -0.52f));
        MeshObject("GloveR", root, glove, material, new Vector3(0.34f, ShoulderY - 0.22f, -0.52f));
        return root;
    }

    /// <summary>Idle and run states (and their speed-boot variants) swinging the legs of every body.</summary>
    static void AddBodyAnimator(SceneObject root, IReadOnlyList<string> bodies, string bootsPath)
    {
        var controller = new AnimatorController(root.Name);
        // PlayerBridge.CrossFade returns quietly when a state name is missing from the controller,
        // so a renamed state shows up as a missing animation and not as an error. Idle passes a
        // swing of 0 but still writes leg keys, which hold the legs straight.
        controller.AddState("STATE_IDLE", WalkClip("idle", bodies, bootsPath, 2f, 0f, 0.02f, 0f));
        controller.AddState("STATE_RUN", WalkClip("run", bodies, bootsPath, 0.5f, 38f, 0.07f, 6f));
        controller.AddState("STATE_IDLE_SB", WalkClip("idle_sb", bodies, bootsPath, 1.4f, 0f, 0.03f, 0f));
        // The boot variants run the same motion with a shorter period and larger angles: 0.36 s
        // and 46 degrees, against 0.5 s and 38 degrees without boots.
        controller.AddState("STATE_RUN_SB", WalkClip("run_sb", bodies, bootsPath, 0.36f, 46f, 0.1f, 10f));
        controller.DefaultState = "STATE_IDLE";
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.KeepStateOnDisable = true;
    }

    /// <summary>
    /// Period is in seconds, swing and lean in degrees and bob in units of height. The last key of
    /// each track repeats the first, so the loop closes without a jump.
    /// </summary>
    static AnimationClip WalkClip(string name, IReadOnlyList<string> bodies, string bootsPath, float period, float swing, float bob, float lean)
    {
        var clip = new AnimationClip(name, WrapMode.Loop);
        // For the plain run, a period of 0.5 gives q = 0.125: the body is highest at 0.125 and
        // 0.375 s, when the legs pass each other, and lowest at 0, 0.25 and 0.5 s, when they are
        // furthest apart.
        float q = period / 4f;
        // Two steps per period: the body bobs up on each.
        clip.Track("", AnimatedProperty.LocalPosition)
            .Key(0, Vector3.Zero, KeyInterpolation.Smooth).Key(q, new Vector3(0, bob, 0), KeyInterpolation.Smooth)
            .Key(2 * q, Vector3.Zero, KeyInterpolation.Smooth).Key(3 * q, new Vector3(0, bob, 0), KeyInterpolation.Smooth)
            .Key(period, Vector3.Zero, KeyInterpolation.Smooth);
        // Two equal keys hold the lean constant over the whole period.
        clip.Track("", AnimatedProperty.LocalEulerAngles).Key(0, new Vector3(lean, 0, 0)).Key(period, new Vector3(lean, 0, 0));
        // The right leg gets the negated angles of the left, so the two are always half a period
        // apart.
        void Legs(string left, string right)
        {
            clip.Track(left, AnimatedProperty.LocalEulerAngles)
                .Key(0, new Vector3(swing, 0, 0), KeyInterpolation.Smooth).Key(2 * q, new Vector3(-swing, 0, 0), KeyInterpolation.Smooth)
                .Key(period, new Vector3(swing, 0, 0), KeyInterpolation.Smooth);
            clip.Track(right, AnimatedProperty.LocalEulerAngles)
                .Key(0, new Vector3(-swing, 0, 0), KeyInterpolation.Smooth).Key(2 * q, new Vector3(swing, 0, 0), KeyInterpolation.Smooth)
                .Key(period, new Vector3(-swing, 0, 0), KeyInterpolation.Smooth);
        }
        // Hidden bodies get tracks too, so a newly shown skin or pair of boots follows the same
        // clip with no new setup.
        foreach (var body in bodies) Legs(body + "/LegL", body + "/LegR");
        Legs(bootsPath + "/BootL", bootsPath + "/BootR");
        clip.Length = period;
        return clip;
    }

    // ---- mowers -------------------------------------------------------------------------------------

    /// <summary>Knife meshes by size: normal steel or gold (the wide cutter).</summary>
    public static Mesh[] BuildKnifeMeshes(bool gold)
    {
        var meshes = new Mesh[KNIFE_MESH_MAX];
        for (int i = 0; i < KNIFE_MESH_MAX; i++)
        {
            // The radius is half the length of the two crossed bars, so it is the true reach of
            // the blade; BladePositions and the guards are derived from the same table.
            float r = KnifeRadius[i];
            var blade = gold ? Gold : Steel;
            var edge = gold ? Color.FromRgb(0xfff2a8) : Color.FromRgb(0xe8eef4);
            var b = new MeshBuilder();
            b.Add(UnitBox, P(new Vector3(0, 0, 0), default, new Vector3(r * 2f, 0.04f, 0.13f)), blade);
            b.Add(UnitBox, P(new Vector3(0, 0, 0), new Vector3(0, 90, 0), new Vector3(r * 2f, 0.04f, 0.13f)), blade);
            // Bent tips make the spin visible.
            for (int k = 0; k < 4; k++)
            {
                // With r = 0.34 the first tip is centred at x 0.29 and is 0.1 wide, so it ends
                // flush with the bar at 0.34. The z offset of 0.05 puts it on one side of the bar,
                // and turning it by 90 degrees per step repeats that on all four arms.
                var tip = Vector3.Transform(new Vector3(r - 0.05f, 0.02f, 0.05f), Rotation.Euler(0, 90 * k, 0));
                b.Add(UnitBox, P(tip, new Vector3(0, 90 * k, 0), new Vector3(0.1f, 0.05f, 0.1f)), edge);
            }
            b.Add(Primitives.Cylinder(0.08f, 0.08f, 10), P(new Vector3(0, 0.03f, 0)), Color.FromRgb(0x555560));
            meshes[i] = b.ToMesh((gold ? "knife_gold_" : "knife_") + i);
        }
        return meshes;
    }

    /// <summary>Local positions of the blades of mower model <paramref name="model"/> (before its scale).</summary>
    public static Vector3[] BladePositions(int model)
    {
        // The model must be 0 to 7, as the tables are read without a check. The spacing r is the
        // blade radius plus 0.08, taken from the first blade, which is enough because all blades
        // in a row of KnifeMeshIndex share one size.
        int n = BladeCount[model];
        float r = KnifeRadius[KnifeMeshIndex[model][0]] + 0.08f;
        // Places the blade centre so that the rear of its guard ring stays at z -0.55 for any
        // radius. Model 0 has r = 0.42 and so z = -0.97.
        float z = -0.55f - r;
        // Neighbours stand at least 2r apart, so the blades cannot touch. Model 4 has r = 0.58:
        // the outer blades sit at x -1.16 and 1.16, z -1.03, and the middle one runs ahead at
        // about z -1.33.
        return n switch
        {
            1 => [new Vector3(0, 0.2f, z)],
            2 => [new Vector3(-r, 0.2f, z), new Vector3(r, 0.2f, z)],
            _ => [new Vector3(-2f * r, 0.2f, z + 0.1f), new Vector3(0, 0.2f, z - 0.35f * r), new Vector3(2f * r, 0.2f, z + 0.1f)],
        };
    }

    /// <summary>
    /// Grows from 1 for model 0 to 1.42 for model 7. BladePositions leaves this factor out, so a
    /// caller that wants the real blade reach has to multiply positions and radii by it.
    /// </summary>
    public static float MowerScale(int model) => 1f + 0.06f * model;

    /// <summary>Model "GrassMower{model}" with its engine, wheels, guards and spinning blades "Cut0".."Cut2".</summary>
    public static SceneObject BuildMower(SceneObject parent, int model, Mesh[] knives)
    {
        // The knives array must hold the meshes made by BuildKnifeMeshes, because it is indexed
        // through KnifeMeshIndex.
        var root = Empty("GrassMower" + model, parent);
        root.Transform.LocalScale = new Vector3(MowerScale(model));
        var color = MowerColors[model];
        var dark = color * 0.6f;
        var blades = BladePositions(model);
        float r = KnifeRadius[KnifeMeshIndex[model][0]] + 0.08f;
        // Model 0 has its only blade at x 0, so this gives 0 + 0.42 + 0.04 = 0.46; with more
        // blades the outermost one decides.
        float halfWidth = blades.Max(p => MathF.Abs(p.X)) + r + 0.04f;
        // The foremost edge of the guard rings. Adding r back, as the front wheels do, gives the
        // centre line of the foremost blade.
        float front = blades.Min(p => p.Z) - r;

        var b = new MeshBuilder();
        // Chassis under the engine, and a beam out to each blade guard.
        float ew = 0.42f + 0.04f * model, eh = 0.3f + 0.03f * model;
        b.Add(UnitBox, P(new Vector3(0, 0.2f, -0.3f), default, new Vector3(ew + 0.16f, 0.1f, 0.62f)), dark);
        foreach (var p in blades)
        {
            var from = new Vector3(0, 0.22f, -0.45f);
            var to = p with { Y = 0.22f };
            // Skips a beam too short to have a clear direction. With the present tables every
            // blade is well beyond the limit; model 0 is at 0.52.
            if (Vector3.Distance(from, to) > 0.05f) b.Add(UnitBox, Between(from, to, 0.12f), dark);
        }
        // Engine block, bigger on stronger models.
        b.Add(UnitBox, P(new Vector3(0, 0.25f + eh / 2, -0.3f), default, new Vector3(ew, eh, 0.46f)), color);
        b.Add(UnitBox, P(new Vector3(0, 0.27f + eh, -0.3f), default, new Vector3(ew * 0.8f, 0.05f, 0.36f)), Rubber);
        b.Add(Primitives.Cylinder(0.07f, 0.12f, 10), P(new Vector3(ew * 0.25f, 0.33f + eh, -0.3f)), Color.FromRgb(0xdddddd));
        // The extras add up with the model number: an upright pipe from 3, two pale yellow lamps
        // from 5 and a gold stripe on 7. Model 6 therefore has pipe and lamps but no stripe.
        if (model >= 3)
        {
            b.Add(UnitCylinder, Between(new Vector3(-ew * 0.35f, 0.3f + eh, -0.14f), new Vector3(-ew * 0.35f, 0.7f + eh, -0.08f), 0.09f), Steel);
        }
        if (model >= 5)
        {
            b.Add(Primitives.Sphere(0.08f, 8, 6), P(new Vector3(-ew * 0.35f, 0.3f + eh * 0.6f, -0.54f)), Color.FromRgb(0xfff59d));
            b.Add(Primitives.Sphere(0.08f, 8, 6), P(new Vector3(ew * 0.35f, 0.3f + eh * 0.6f, -0.54f)), Color.FromRgb(0xfff59d));
        }
        if (model == 7)
        {
            // Larger than the engine block by 0.02 in width and depth, so the stripe stands out by
            // 0.01 on each side.
            b.Add(UnitBox, P(new Vector3(0, 0.27f + eh * 0.5f, -0.3f), default, new Vector3(ew + 0.02f, 0.06f, 0.48f)), Gold);
        }
        // Open ring guards: the blades spin inside them, in plain view from above.
        var guard = Primitives.Torus(r, 0.07f, 28, 8);
        foreach (var p in blades)
        {
            // The ring's tube is 0.07 thick around radius r, and the blade ends at r - 0.08, which
            // leaves a gap of only 0.01. Thickening the tube or lengthening the blade makes them
            // cut into each other.
            b.Add(guard, P(p with { Y = 0.22f }), color);
            b.Add(Primitives.Cylinder(0.1f, 0.08f, 10), P(p with { Y = 0.3f }), dark);
        }
        // Wheels: two at the back, two beside the guards.
        float wx = halfWidth + 0.06f;
        // Places the rear wheels just outside the chassis, whose half width is ew / 2 + 0.08: the
        // inner side of the tyre is at ew / 2 + 0.11.
        float rear = ew / 2 + 0.16f;
        foreach (var (x, z) in new[] { (-rear, -0.1f), (rear, -0.1f), (-wx, front + r), (wx, front + r) })
        {
            // The quarter turn about Z lays the cylinder's axis along X, as a wheel needs. Radius
            // and height are both 0.16, so the tyre touches the ground at 0.
            b.Add(Primitives.Cylinder(0.16f, 0.1f, 12), P(new Vector3(x, 0.16f, z), new Vector3(0, 0, 90)), Rubber);
            b.Add(Primitives.Cylinder(0.07f, 0.11f, 8), P(new Vector3(x, 0.16f, z), new Vector3(0, 0, 90)), Steel);
        }
        // All fixed parts become one mesh on one object; only the blades stay separate, because
        // they turn.
        MeshObject("Body", root, b.ToMesh("mower" + model), new Material());

        for (int i = 0; i < blades.Length; i++)
        {
            // Needs as many entries in the KnifeMeshIndex row as BladePositions returns, which
            // BladeCount decides. Each blade has its own object, so its mesh can be replaced
            // without touching the body.
            var cut = MeshObject("Cut" + i, root, knives[KnifeMeshIndex[model][i]], new Material(), blades[i]);
            var controller = new AnimatorController("blade");
            var spin = new AnimationClip("spin", WrapMode.Loop);
            // One turn takes 0.25 s, or four per second. 360 degrees looks the same as 0, so the
            // loop has no visible seam.
            spin.Track("", AnimatedProperty.LocalEulerAngles)
                .Key(0, new Vector3(0, 0, 0)).Key(0.125f, new Vector3(0, 180, 0)).Key(0.25f, new Vector3(0, 360, 0));
            controller.AddState("spin", spin);
            var animator = cut.AddComponent<Animator>();
            animator.Controller = controller;
            animator.KeepStateOnDisable = true;
        }
        return root;
    }

    /// <summary>The handle shared by every mower model, from the container's origin up to the hands.</summary>
    public static SceneObject BuildMowerHandle(SceneObject parent)
    {
        var b = new MeshBuilder();
        // The grip is at height 1.22 - 0.22 = 1.0, the height of the hands. With the container's
        // offset of -1.0 its depth becomes -0.52, so moving the arms, the container or the grip
        // means adjusting the others.
        var grip = new Vector3(0, ShoulderY - 0.22f, 0.48f);
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            b.Add(UnitCylinder, Between(new Vector3(x, 0.3f, -0.2f), new Vector3(x, grip.Y, grip.Z), 0.06f), Color.FromRgb(0x50545c));
        }
        // Reaches 0.42 to either side, past the hands at 0.34.
        b.Add(UnitCylinder, Between(new Vector3(-0.42f, grip.Y, grip.Z), new Vector3(0.42f, grip.Y, grip.Z), 0.08f), Rubber);
        return MeshObject("Handle", parent, b.ToMesh("handle"), new Material());
    }

    // ---- backpacks ----------------------------------------------------------------------------------

    static readonly int[] BackpackPalette =
    [
        0x8d6e63, 0x6d8b3a, 0x3f7fbf, 0xc0504d, 0xe08a2e, 0x7e57c2, 0x26a69a, 0x455a64,
        0xd81b60, 0x00897b, 0x5c6bc0, 0xf4511e, 0x6a1b9a, 0x1e88e5, 0x2e7d32,
    ];

    /// <summary>Backpack size index 0..14 (15 is the gold one): height and width grow step by step.</summary>
    public static Vector3 BackpackSize(int index) => new(0.46f + 0.035f * index, 0.5f + 0.045f * index, 0.26f + 0.022f * index);

    /// <summary>Backpack "Backpack{index}" (or "Backpack_G" for the gold one), worn on the back (+Z).</summary>
    public static SceneObject BuildBackpack(SceneObject parent, int index, bool gold = false)
    {
        // An ordinary pack needs an index from 0 to 14, the range of the palette. Gold does not
        // read the palette and takes size step 15, about 0.985 wide, 1.175 high and 0.59 deep.
        var size = BackpackSize(gold ? BACKPACK_MAX : index);
        var color = gold ? Gold : Color.FromRgb(BackpackPalette[index]);
        var trim = gold ? Color.FromRgb(0xfff2a8) : color * 0.65f;
        var b = new MeshBuilder();
        // Half the depth is added to 0.17, the back of the torso, so a pack of any size rests
        // against the back and grows only outwards.
        float cz = 0.17f + size.Z / 2;
        // Taller packs are lowered slightly so they do not rise as far behind the head. Index 0 is
        // centred at 1.08; index 14, at 1.13 high, is centred at 1.017 and spans about 0.45 to
        // 1.58.
        float cy = 1.08f - 0.1f * (size.Y - 0.5f);
        b.Add(UnitBox, P(new Vector3(0, cy, cz), default, size), color);
        // Flap over the top and a front pocket.
        b.Add(UnitBox, P(new Vector3(0, cy + size.Y / 2 - 0.04f, cz + 0.01f), default, new Vector3(size.X + 0.03f, 0.1f, size.Z + 0.04f)), trim);
        b.Add(UnitBox, P(new Vector3(0, cy - size.Y * 0.15f, cz + size.Z / 2 + 0.04f), default, new Vector3(size.X * 0.7f, size.Y * 0.38f, 0.08f)), trim);
        // The pocket ends 0.08 behind the pack and the clasp reaches 0.095, so the gold piece
        // stays visible on its surface.
        b.Add(UnitBox, P(new Vector3(0, cy - size.Y * 0.02f, cz + size.Z / 2 + 0.085f), default, new Vector3(size.X * 0.12f, 0.06f, 0.02f)), Gold);
        // Straps over the shoulders.
        foreach (float x in new[] { -0.17f, 0.17f })
        {
            // The strap is 0.4 deep and the torso 0.34, so it shows by 0.03 at the front and at
            // the back.
            b.Add(UnitBox, P(new Vector3(x, 1.2f, 0f), new Vector3(0, 0, 0), new Vector3(0.07f, 0.06f, 0.4f)), trim);
        }
        // Side pockets start at index 5 and the rolled mat at 10. Gold is tested separately
        // because it is built with index 0 and would otherwise get neither.
        if (index >= 5 || gold)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                b.Add(UnitBox, P(new Vector3(s * (size.X / 2 + 0.05f), cy - size.Y * 0.1f, cz), default, new Vector3(0.1f, size.Y * 0.5f, size.Z * 0.7f)), trim);
            }
        }
        if (index >= 10 || gold)
        {
            // Rolled mat on top of the big ones.
            b.Add(Primitives.Cylinder(0.11f, size.X + 0.1f, 12), P(new Vector3(0, cy + size.Y / 2 + 0.1f, cz), new Vector3(0, 0, 90)), gold ? Color.White : Color.FromRgb(0xe8d5a0));
        }
        var o = MeshObject(gold ? "Backpack_G" : "Backpack" + index, parent, b.ToMesh("backpack"), new Material());
        return o;
    }

    // ---- stock bundles --------------------------------------------------------------------------------

    static readonly Mesh FullMarkerMesh = Primitives.Box(new Vector3(0.68f, 0.46f, 0.48f), Color.FromRgb(0xff3b30));

    /// <summary>One stock display object: mesh child "Stock" and the pulsing full marker "StockFull".</summary>
    public static SceneObject BuildStock(SceneObject parent, string name, Mesh mesh)
    {
        // The mesh comes from the caller and may be shared between displays, while each display
        // gets its own material and marker clips.
        var root = Empty(name, parent);
        MeshObject("Stock", root, mesh, new Material());
        var full = MeshObject("StockFull", root, FullMarkerMesh, new Material { Transparent = true, Unlit = true, Color = new Color(1, 1, 1, 0.45f) },
            new Vector3(0, 0.2f, 0));
        var anim = full.AddComponent<ClipAnimation>();
        var on = new AnimationClip("anim_stock_full_on", WrapMode.Loop);
        // The clip switches the marker on by itself and then swells it to 1.12 and back once per
        // second.
        on.Track("", AnimatedProperty.Active).Key(0, true);
        on.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One, KeyInterpolation.Smooth)
            .Key(0.5f, new Vector3(1.12f), KeyInterpolation.Smooth).Key(1f, Vector3.One, KeyInterpolation.Smooth);
        var off = new AnimationClip("anim_stock_full_off", WrapMode.Once);
        // Returns the scale to 1 before hiding, so the marker does not keep a size from the middle
        // of a pulse.
        off.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One);
        off.Track("", AnimatedProperty.Active).Key(0, false);
        // All keys are at time 0, so a short length is set explicitly to let this one-shot clip
        // finish almost at once.
        off.Length = 0.01f;
        anim.AddClip(on);
        anim.AddClip(off);
        // Marker and root both start hidden: showing the root reveals the bundle alone, and the
        // marker appears only through its own clip or activation.
        full.SetActive(false);
        root.SetActive(false);
        return root;
    }

    // ---- effects, labels and the arrow ----------------------------------------------------------------

    public static ParticleEmitter Emitter(SceneObject parent, string name, Vector3 localPosition, Color color, float rate, float size,
        float speed, float lifetime, float gravity = 0f, float spread = 25f, float shapeRadius = 0f, bool playOnAwake = false)
    {
        var o = Empty(name, parent, localPosition);
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = playOnAwake;
        e.EmissionRate = rate;
        e.StartSize = size;
        e.StartSpeed = speed;
        // The random part scales with the speed, 40 percent of it: a speed of 5 gets 2. Changing
        // the speed alone thus keeps the character of the effect.
        e.StartSpeedRandom = speed * 0.4f;
        e.StartLifetime = lifetime;
        e.StartColor = color;
        // The fade is built from white, so the tint is set in one place, StartColor.
        e.ColorOverLife = Gradient.FadeOut(Color.White);
        e.GravityModifier = gravity;
        e.SpreadAngle = spread;
        e.ShapeRadius = shapeRadius;
        // The emitter starts on creation; effects that wait for their moment are stopped again.
        if (!playOnAwake) e.Stop(false);
        return e;
    }

    /// <summary>A floating label that faces the billboard camera and pops up with "anim_need_upgrade_power_and_spin".</summary>
    public static SceneObject BuildLabel(SceneObject parent, string name, string text, Color color, Vector3 localPosition, bool withPopAnimation)
    {
        var o = Empty(name, parent, localPosition);
        var t = o.AddComponent<TextMesh3D>();
        t.Text = text;
        t.Size = 0.55f;
        t.Color = color;
        o.AddComponent<BillboardCode>();
        // Without the animation the label gets no clip at all, so the caller has to hide it again
        // after showing it.
        if (withPopAnimation)
        {
            // The keys are absolute positions worked out from localPosition now, so a label moved
            // later jumps back here when the clip plays. It rises from 0.4 below, overshoots by
            // 0.15 at 0.25 s and settles at 0.4 s.
            var clip = new AnimationClip("anim_need_upgrade_power_and_spin", WrapMode.Once);
            clip.Track("", AnimatedProperty.LocalPosition)
                .Key(0, localPosition - new Vector3(0, 0.4f, 0), KeyInterpolation.Smooth)
                .Key(0.25f, localPosition + new Vector3(0, 0.15f, 0), KeyInterpolation.Smooth)
                .Key(0.4f, localPosition).Key(1.8f, localPosition);
            clip.Track("", AnimatedProperty.Color).Key(0, color.WithAlpha(0f)).Key(0.2f, color).Key(1.5f, color).Key(1.9f, color.WithAlpha(0f));
            // The label hides itself at 2 s, just after the fade ends at 1.9 s, so the caller only
            // has to start the clip.
            clip.Track("", AnimatedProperty.Active).Key(0, true).Key(2f, false);
            clip.Length = 2f;
            var anim = o.AddComponent<ClipAnimation>();
            anim.AddClip(clip);
        }
        // Hidden from the start with or without the animation.
        o.SetActive(false);
        return o;
    }

    /// <summary>The guide arrow: a root with the turning child "base" that holds a chevron ahead of the feet.</summary>
    public static SceneObject BuildArrow(SceneObject parent, string name = "ArrowLooking")
    {
        // Raised 0.08 so the flat arrow does not lie in the same plane as the ground at the feet.
        var root = Empty(name, parent, new Vector3(0, 0.08f, 0));
        var turn = Empty("base", root);
        var b = new MeshBuilder();
        var yellow = Color.FromRgb(0xffd21f);
        // The shaft runs from z 1.4 to 2.0, where the head takes over. The arrow lies along +Z of
        // "base", opposite to the way the bodies face.
        b.Add(UnitBox, P(new Vector3(0, 0, 1.7f), default, new Vector3(0.22f, 0.05f, 0.6f)), yellow);
        // Three sides make the cone a wedge, and the scale of 0.2 flattens it before the quarter
        // turn about X lays it down as an arrowhead.
        b.Add(Primitives.Cone(0.36f, 0.5f, 3), P(new Vector3(0, 0, 2.0f), new Vector3(90, 0, 0), new Vector3(1f, 1f, 0.2f)), yellow);
        MeshObject("arrow", turn, b.ToMesh("arrow"), new Material { Unlit = true });
        // Only "base" is turned; the root serves as the reference transform and keeps its own
        // rotation. The chevron is offset from the pivot, so it circles the feet as "base" turns.
        turn.AddComponent<LookAtSmoothXZCode>().baseTransform = root.Transform;
        root.SetActive(false);
        return root;
    }
}
