/*
 * Assembles the dust box scene objects from primitive shapes and wires them to a DustBoxCode.
 * Build creates the housing, throw points and trigger pad, then calls BuildTransporter three times
 * for the workers, carts and walking clips. Meshes and the worker animations are made on first use
 * and then shared between boxes. DustBoxCode finds workers by object path and starts clips and
 * poses by name, so those strings must stay equal on both sides.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Builds the dust box: a grass shredder with a hopper on top, a chute that throws the money
/// parcels, the trigger pad in front (+Z) and three transporters (workers with a hand cart).
///
/// </summary>
public static class DustBoxPrefab
{
    /// <summary>Where the transporters stand, by place: 0 at the box, 1 waiting, 2 away.</summary>
    public static readonly Vector3[] SPOT = [new(2.9f, 0f, 2.6f), new(5.0f, 0f, 1.0f), new(5.6f, 0f, -4.2f)];
    /// <summary>
    /// Facing in degrees at each place, in the same order as SPOT.
    /// </summary>
    static readonly float[] SpotYaw = [-70f, -60f, 150f];

    static readonly Color BodyColor = new(0.22f, 0.55f, 0.42f);
    static readonly Color TrimColor = new(0.95f, 0.74f, 0.18f);
    static readonly Color DarkColor = new(0.18f, 0.2f, 0.23f);
    static readonly Color MetalColor = new(0.72f, 0.75f, 0.78f);
    static readonly Color PadColor = new(0.98f, 0.86f, 0.3f);

    /// <summary>
    /// One colour per stock type. The position in this list is the type number, so inserting a
    /// colour shifts the types after it.
    /// </summary>
    static readonly Color[] BundleColors =
    [
        new(0.46f, 0.78f, 0.28f), new(0.3f, 0.66f, 0.24f), new(0.62f, 0.82f, 0.3f), new(0.78f, 0.74f, 0.3f),
        new(0.36f, 0.58f, 0.3f), new(0.55f, 0.7f, 0.2f), new(0.85f, 0.6f, 0.3f), new(0.6f, 0.5f, 0.35f),
        new(0.4f, 0.75f, 0.55f), new(0.7f, 0.45f, 0.6f), new(0.45f, 0.5f, 0.8f), new(0.9f, 0.8f, 0.5f),
    ];

    /// <summary>
    /// Must stay below BundleColors, because static fields are set in textual order and this one
    /// reads its length at once. The meshes themselves wait until a type is first asked for.
    /// </summary>
    static readonly Lazy<Mesh>[] Bundles = Enumerable.Range(0, BundleColors.Length)
        .Select(i => new Lazy<Mesh>(() => MakeBundle(BundleColors[i]))).ToArray();

    static readonly Lazy<Mesh> Shredder = new(MakeShredder);
    static readonly Lazy<Mesh> Cart = new(MakeCart);
    static readonly Lazy<Mesh> Pad = new(() => Primitives.Merge(
        (Primitives.Box(new Vector3(3.2f, 0.06f, 2.6f)), Primitives.Place(new Vector3(0, 0.03f, 0)), PadColor),
        (Primitives.Box(new Vector3(2.6f, 0.07f, 2.0f)), Primitives.Place(new Vector3(0, 0.04f, 0)), new Color(0.96f, 0.62f, 0.16f)),
        (Primitives.Cone(0.45f, 0.1f, 3), Primitives.Place(new Vector3(0, 0.09f, -0.2f), new Vector3(0, 0, 0), new Vector3(1, 1, 1.4f)), Color.White)));

    /// <summary>A bundle of cut grass, tinted by its stock type.</summary>
    public static Mesh BundleMesh(int type) => Bundles[(uint)type < (uint)Bundles.Length ? type : 0].Value;

    /// <summary>
    /// Creates one box under parent at the layout's position, rotation and scale, and returns its
    /// root. Children are placed in local space, so they follow the layout item.
    /// </summary>
    public static SceneObject Build(SceneObject parent, LayoutObject item)
    {
        var root = new SceneObject(item.Name, parent);
        root.Transform.LocalPosition = item.Position;
        root.Transform.LocalEulerAngles = item.Rotation;
        root.Transform.LocalScale = item.Scale;

        var body = new SceneObject("Body", root);
        body.AddComponent<MeshRenderer>().Mesh = Shredder.Value;
        var solid = body.AddComponent<BoxCollider>();
        // The block rests on the ground, from 0 to 2.6 in height. It covers the housing; the upper
        // hopper and the outer part of the chute stick out of it.
        solid.Center = new Vector3(0, 1.3f, -0.2f);
        solid.Size = new Vector3(3.2f, 2.6f, 2.8f);

        // Lies at the mouth of the side chute in MakeShredder, so moving the chute means moving
        // this point. UpdatePayout reads both points in world space when it throws.
        var throwPoint = new SceneObject("ThrowPoint", root);
        throwPoint.Transform.LocalPosition = new Vector3(-1.9f, 1.5f, 0.6f);
        var throwTo = new SceneObject("ThrowToPoint", root);
        throwTo.Transform.LocalPosition = new Vector3(-3.6f, 0.3f, 2.8f);

        var pad = new SceneObject("DustBoxTrigger", root);
        // The pad's collider spans Z 1.7 to 4.3 and the solid block ends at 1.2, so the character
        // can stand on the pad without being pushed out by the box.
        pad.Transform.LocalPosition = new Vector3(0, 0, 3.0f);
        pad.AddComponent<MeshRenderer>().Mesh = Pad.Value;
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1f, 0);
        trigger.Size = new Vector3(3.2f, 2f, 2.6f);

        // The component is added first and its fields are filled afterwards; they must be complete
        // before Start or Setup, because the bundles are made once from these transporters and
        // anchors.
        var code = root.AddComponent<DustBoxCode>();
        pad.AddComponent<DustBoxTriggerCode>().dustBoxCode = code;
        code.objectThrowPoint = throwPoint;
        code.objectThrowToPoint = throwTo;

        for (int k = 0; k < DustBoxCode.TRANSPORTER_MAX; k++)
        {
            var t = BuildTransporter(root, k);
            code.objectTransporter[k] = t;
            // The anchor arrays are separate fields, so the switch picks the one for transporter
            // k, matching TransporterOffsets in DustBoxCode.
            var offsets = k switch { 0 => code.objectTransporterStockOffset0, 1 => code.objectTransporterStockOffset1, _ => code.objectTransporterStockOffset2 };
            for (int c = 0; c < 3; c++) offsets[c] = t.Find("Cart/StockOffset" + c);
        }
        return root;
    }

    /// <summary>
    /// Builds transporter k at place k, which agrees with the starting values of
    /// transporter_on_index. Both worker models are made, and the cart carries three anchors for
    /// the bundle columns.
    /// </summary>
    static SceneObject BuildTransporter(SceneObject root, int k)
    {
        var t = new SceneObject("Transporter" + k, root);
        t.Transform.LocalPosition = SPOT[k];
        t.Transform.LocalEulerAngles = new Vector3(0, SpotYaw[k], 0);
        // Each transporter gets the three clips, since in turn it passes through the three places.
        // The clips hold positions local to the box root, the same space as SPOT.
        var anim = t.AddComponent<ClipAnimation>();
        anim.AddClip(PlaceClip("anim_transporter_1_to_0", 1, 0, 0.45f, 0.1f));
        anim.AddClip(PlaceClip("anim_transporter_0_to_2", 0, 2, 1.3f, 0.2f));
        anim.AddClip(PlaceClip("anim_transporter_2_to_1", 2, 1, 1.1f, 0.2f));

        BuildWorker(t, "Male_05_Playable", "Male_05_Playable2",
            shirt: new Color(0.2f, 0.45f, 0.85f), trousers: new Color(0.25f, 0.28f, 0.4f), skin: new Color(0.96f, 0.78f, 0.62f),
            hair: new Color(0.3f, 0.2f, 0.12f), cap: new Color(0.95f, 0.45f, 0.15f));
        BuildWorker(t, "humanOld", "human",
            shirt: new Color(0.55f, 0.42f, 0.3f), trousers: new Color(0.35f, 0.33f, 0.3f), skin: new Color(0.9f, 0.72f, 0.58f),
            hair: new Color(0.85f, 0.85f, 0.85f), cap: new Color(0.45f, 0.6f, 0.35f));
        // Just the mesh child is hidden. Its parent with the Animator stays active, so poses reach
        // both models and Setup can swap them at any time.
        t.Find("humanOld/human")!.SetActive(false);

        var cart = new SceneObject("Cart", t);
        cart.Transform.LocalPosition = new Vector3(0, 0, 1.1f);
        cart.AddComponent<MeshRenderer>().Mesh = Cart.Value;
        for (int c = 0; c < 3; c++)
        {
            var a = new SceneObject("StockOffset" + c, cart);
            // Columns stand at X -0.42, 0 and 0.42. With straps 0.42 wide they fill 1.26 of the
            // 1.32 between the side walls, and 0.78 is just above the cart floor at 0.77.
            a.Transform.LocalPosition = new Vector3((c - 1) * 0.42f, 0.78f, 0.05f);
        }
        return t;
    }

    /// <summary>A walk between two spots: turn towards the target, walk, turn to the spot's facing.</summary>
    static AnimationClip PlaceClip(string name, int from, int to, float length, float turn)
    {
        var clip = new AnimationClip(name, WrapMode.Once);
        var d = SPOT[to] - SPOT[from];
        // Atan2 takes X before Z because yaw 0 looks along +Z and grows towards +X.
        float walkYaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float startYaw = SpotYaw[from];
        float endYaw = SpotYaw[to];
        // Shortest way round, since the track interpolates the raw numbers.
        walkYaw = startYaw + Wrap(walkYaw - startYaw);
        // From place 0 to 2 the start is -70 and the walk direction 158.3; the raw difference of
        // 228.3 wraps to -131.7, giving -201.7. The end, 150, then becomes -210, the same facing
        // only 8.3 degrees on. Raw values would spin the worker the long way.
        endYaw = walkYaw + Wrap(endYaw - walkYaw);
        var pos = clip.Track("", AnimatedProperty.LocalPosition);
        // The walk begins halfway through the first turn and stops halfway through the last. In
        // the 1.3 s clip with a 0.2 s turn, it moves from 0.1 s to 1.2 s.
        pos.Key(0, SPOT[from]).Key(turn * 0.5f, SPOT[from]).Key(length - turn * 0.5f, SPOT[to]).Key(length, SPOT[to]);
        var rot = clip.Track("", AnimatedProperty.LocalEulerAngles);
        rot.Key(0, new Vector3(0, startYaw, 0)).Key(turn, new Vector3(0, walkYaw, 0))
            .Key(length - turn, new Vector3(0, walkYaw, 0)).Key(length, new Vector3(0, endYaw, 0));
        return clip;
    }

    /// <summary>
    /// Brings an angle into -180 to 180. The remainder keeps its sign and stays within one full
    /// turn, so a single correction is enough: 228.3 gives -131.7.
    /// </summary>
    static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    /// <summary>
    /// One controller serves the workers of every transporter; its clips therefore hold tracks for
    /// both mesh names.
    /// </summary>
    static readonly Lazy<AnimatorController> WorkerController = new(MakeWorkerController);

    /// <summary>
    /// Builds one worker as model, mesh child and body parts. The Animator sits on the model, so
    /// track paths begin with the mesh name, and the part names are the ones MakeWorkerController
    /// addresses.
    /// </summary>
    static void BuildWorker(SceneObject t, string modelName, string meshName, Color shirt, Color trousers, Color skin, Color hair, Color cap)
    {
        var model = new SceneObject(modelName, t);
        var mesh = new SceneObject(meshName, model);
        Part(mesh, "Body", Primitives.Merge(
            (Primitives.Capsule(0.32f, 1.0f, 12), Primitives.Place(new Vector3(0, 0, 0)), shirt),
            (Primitives.Box(new Vector3(0.5f, 0.12f, 0.36f)), Primitives.Place(new Vector3(0, -0.3f, 0)), trousers)),
            new Vector3(0, 1.25f, 0));
        Part(mesh, "Head", Primitives.Merge(
            (Primitives.Sphere(0.26f, 14, 10), Primitives.Place(Vector3.Zero), skin),
            (Primitives.Sphere(0.27f, 14, 10), Primitives.Place(new Vector3(0, 0.06f, -0.03f), default, new Vector3(1, 0.7f, 1)), hair),
            (Primitives.Cylinder(0.28f, 0.1f, 14), Primitives.Place(new Vector3(0, 0.2f, 0)), cap),
            (Primitives.Box(new Vector3(0.36f, 0.04f, 0.22f)), Primitives.Place(new Vector3(0, 0.17f, 0.22f)), cap),
            (Primitives.Sphere(0.04f, 6, 4), Primitives.Place(new Vector3(-0.09f, 0.02f, 0.24f)), DarkColor),
            (Primitives.Sphere(0.04f, 6, 4), Primitives.Place(new Vector3(0.09f, 0.02f, 0.24f)), DarkColor)),
            new Vector3(0, 1.98f, 0));
        // Limbs are shifted down inside their own mesh, which leaves the origin at the joint.
        // Rotating the part then swings it from hip or shoulder instead of about its middle.
        var limb = Primitives.Capsule(0.11f, 0.7f, 8);
        var leg = Primitives.Merge((Primitives.Capsule(0.13f, 0.75f, 8), Primitives.Place(new Vector3(0, -0.37f, 0)), trousers),
            (Primitives.Box(new Vector3(0.2f, 0.12f, 0.3f)), Primitives.Place(new Vector3(0, -0.72f, 0.05f)), DarkColor));
        var arm = Primitives.Merge((limb, Primitives.Place(new Vector3(0, -0.3f, 0)), shirt),
            (Primitives.Sphere(0.11f, 8, 6), Primitives.Place(new Vector3(0, -0.62f, 0)), skin));
        // The hip height comes from the leg: the shoe's underside lies 0.72 + 0.06 = 0.78 below
        // the joint, so the feet meet the ground. The left and right legs can share one mesh.
        Part(mesh, "LegL", leg, new Vector3(-0.15f, 0.78f, 0));
        Part(mesh, "LegR", leg, new Vector3(0.15f, 0.78f, 0));
        // Arms reach forward to the cart handle.
        Part(mesh, "ArmL", arm, new Vector3(-0.38f, 1.55f, 0), new Vector3(-55f, 0, 0));
        Part(mesh, "ArmR", arm, new Vector3(0.38f, 1.55f, 0), new Vector3(-55f, 0, 0));
        var animator = model.AddComponent<Animator>();
        animator.Controller = WorkerController.Value;
    }

    /// <summary>
    /// Adds a child with its own transform, so that a track can move it apart from the rest of the
    /// body.
    /// </summary>
    static void Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 euler = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    /// <summary>
    /// Makes the idle and run loops under the state names that UpdateTransporter asks for. In each
    /// loop the first and last keys are equal, so it repeats without a jump.
    /// </summary>
    static AnimatorController MakeWorkerController()
    {
        var c = new AnimatorController("transporter");
        var idle = new AnimationClip("STATE_IDLE", WrapMode.Loop);
        // A model has one of these two children, so half of the tracks apply to it.
        foreach (var name in new[] { "Male_05_Playable2", "human" })
        {
            // The body track writes the whole local position, so 1.25 must match the height given
            // in BuildWorker, or the body would jump when a pose starts. Idle lifts it by 0.03
            // over a 1.6 s breath.
            idle.Track(name + "/Body", AnimatedProperty.LocalPosition)
                .Key(0, new Vector3(0, 1.25f, 0), KeyInterpolation.Smooth).Key(0.8f, new Vector3(0, 1.28f, 0), KeyInterpolation.Smooth)
                .Key(1.6f, new Vector3(0, 1.25f, 0), KeyInterpolation.Smooth);
            // Holds the legs straight, so that they return from the swing of the run when the
            // worker stops.
            foreach (var leg in new[] { "LegL", "LegR" })
                idle.Track(name + "/" + leg, AnimatedProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1.6f, Vector3.Zero);
        }
        var run = new AnimationClip("STATE_RUN", WrapMode.Loop);
        foreach (var name in new[] { "Male_05_Playable2", "human" })
        {
            // The body rises twice in the 0.6 s loop, once for each step, while each leg swings
            // forward and back once.
            run.Track(name + "/Body", AnimatedProperty.LocalPosition)
                .Key(0, new Vector3(0, 1.25f, 0)).Key(0.15f, new Vector3(0, 1.33f, 0)).Key(0.3f, new Vector3(0, 1.25f, 0))
                .Key(0.45f, new Vector3(0, 1.33f, 0)).Key(0.6f, new Vector3(0, 1.25f, 0));
            run.Track(name + "/LegL", AnimatedProperty.LocalEulerAngles)
                .Key(0, new Vector3(35, 0, 0), KeyInterpolation.Smooth).Key(0.3f, new Vector3(-35, 0, 0), KeyInterpolation.Smooth)
                .Key(0.6f, new Vector3(35, 0, 0), KeyInterpolation.Smooth);
            // The same swing as the left leg with the signs reversed, which keeps the legs
            // opposite each other.
            run.Track(name + "/LegR", AnimatedProperty.LocalEulerAngles)
                .Key(0, new Vector3(-35, 0, 0), KeyInterpolation.Smooth).Key(0.3f, new Vector3(35, 0, 0), KeyInterpolation.Smooth)
                .Key(0.6f, new Vector3(-35, 0, 0), KeyInterpolation.Smooth);
        }
        c.AddState("STATE_IDLE", idle);
        c.AddState("STATE_RUN", run);
        return c;
    }

    /// <summary>
    /// The bundle's base is at its origin, so MakeBundles can place it right on an anchor. With
    /// straps 0.44 high and layers 0.5 apart, the stacked blocks do not overlap.
    /// </summary>
    static Mesh MakeBundle(Color color)
    {
        var dark = new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f);
        return Primitives.Merge(
            (Primitives.Box(new Vector3(0.4f, 0.42f, 0.55f)), Primitives.Place(new Vector3(0, 0.21f, 0)), color),
            (Primitives.Box(new Vector3(0.42f, 0.44f, 0.07f)), Primitives.Place(new Vector3(0, 0.21f, -0.14f)), new Color(0.85f, 0.62f, 0.3f)),
            (Primitives.Box(new Vector3(0.42f, 0.44f, 0.07f)), Primitives.Place(new Vector3(0, 0.21f, 0.14f)), new Color(0.85f, 0.62f, 0.3f)),
            (Primitives.Cone(0.12f, 0.2f, 5), Primitives.Place(new Vector3(0.08f, 0.48f, 0.1f)), dark),
            (Primitives.Cone(0.1f, 0.18f, 5), Primitives.Place(new Vector3(-0.1f, 0.47f, -0.05f)), dark));
    }

    /// <summary>
    /// The origin is on the ground below the cart: wheels of radius 0.3 have their centre at height
    /// 0.3. The anchors in BuildTransporter depend on the floor height set here.
    /// </summary>
    static Mesh MakeCart()
    {
        var wood = new Color(0.72f, 0.5f, 0.3f);
        var woodDark = new Color(0.55f, 0.36f, 0.2f);
        return Primitives.Merge(
            (Primitives.Box(new Vector3(1.4f, 0.1f, 1.1f)), Primitives.Place(new Vector3(0, 0.72f, 0.05f)), wood),
            (Primitives.Box(new Vector3(1.4f, 0.35f, 0.08f)), Primitives.Place(new Vector3(0, 0.92f, 0.58f)), woodDark),
            (Primitives.Box(new Vector3(1.4f, 0.35f, 0.08f)), Primitives.Place(new Vector3(0, 0.92f, -0.48f)), woodDark),
            (Primitives.Box(new Vector3(0.08f, 0.35f, 1.1f)), Primitives.Place(new Vector3(0.7f, 0.92f, 0.05f)), woodDark),
            (Primitives.Box(new Vector3(0.08f, 0.35f, 1.1f)), Primitives.Place(new Vector3(-0.7f, 0.92f, 0.05f)), woodDark),
            (Primitives.Cylinder(0.3f, 0.1f, 14), Primitives.Place(new Vector3(-0.78f, 0.3f, 0.05f), new Vector3(0, 0, 90)), DarkColor),
            (Primitives.Cylinder(0.3f, 0.1f, 14), Primitives.Place(new Vector3(0.78f, 0.3f, 0.05f), new Vector3(0, 0, 90)), DarkColor),
            (Primitives.Cylinder(0.05f, 1.6f, 6), Primitives.Place(new Vector3(0, 0.3f, 0.05f), new Vector3(0, 0, 90)), MetalColor),
            (Primitives.Box(new Vector3(0.06f, 0.06f, 0.7f)), Primitives.Place(new Vector3(-0.4f, 0.85f, -0.8f)), woodDark),
            (Primitives.Box(new Vector3(0.06f, 0.06f, 0.7f)), Primitives.Place(new Vector3(0.4f, 0.85f, -0.8f)), woodDark),
            (Primitives.Box(new Vector3(0.9f, 0.06f, 0.06f)), Primitives.Place(new Vector3(0, 0.85f, -1.15f)), woodDark));
    }

    /// <summary>
    /// Merges the fixed machine into one mesh with its origin on the ground and its front towards
    /// +Z. Nothing in it moves, so one renderer is enough.
    /// </summary>
    static Mesh MakeShredder()
    {
        // Parts in front are stepped outwards to keep their faces apart: the housing ends at Z
        // 1.1, the dark window at 1.14, and the teeth are centred at 1.2. The trim bands likewise
        // stand 0.05 out from the housing on each side.
        return Primitives.Merge(
            // Feet and the main housing.
            (Primitives.Box(new Vector3(3.4f, 0.25f, 3.0f)), Primitives.Place(new Vector3(0, 0.12f, -0.2f)), DarkColor),
            (Primitives.Box(new Vector3(3.0f, 1.6f, 2.6f)), Primitives.Place(new Vector3(0, 1.05f, -0.2f)), BodyColor),
            (Primitives.Box(new Vector3(3.1f, 0.16f, 2.7f)), Primitives.Place(new Vector3(0, 1.9f, -0.2f)), TrimColor),
            (Primitives.Box(new Vector3(3.1f, 0.16f, 2.7f)), Primitives.Place(new Vector3(0, 0.35f, -0.2f)), TrimColor),
            // Hopper: a wide funnel that takes the bundles.
            (Primitives.Frustum(0.8f, 1.55f, 1.2f, 4), Primitives.Place(new Vector3(0, 2.55f, -0.2f), new Vector3(0, 45, 0)), TrimColor),
            (Primitives.Frustum(0.7f, 1.4f, 1.1f, 4), Primitives.Place(new Vector3(0, 2.62f, -0.2f), new Vector3(0, 45, 0)), DarkColor),
            // Grinder drum with teeth seen through the front window.
            (Primitives.Box(new Vector3(1.9f, 0.8f, 0.06f)), Primitives.Place(new Vector3(0, 1.1f, 1.11f)), DarkColor),
            (Primitives.Cylinder(0.3f, 1.7f, 12), Primitives.Place(new Vector3(0, 1.1f, 1.12f), new Vector3(0, 0, 90)), MetalColor),
            (Primitives.Box(new Vector3(0.08f, 0.7f, 0.12f)), Primitives.Place(new Vector3(-0.5f, 1.1f, 1.2f), new Vector3(0, 0, 30)), MetalColor),
            (Primitives.Box(new Vector3(0.08f, 0.7f, 0.12f)), Primitives.Place(new Vector3(0.0f, 1.1f, 1.2f), new Vector3(0, 0, -30)), MetalColor),
            (Primitives.Box(new Vector3(0.08f, 0.7f, 0.12f)), Primitives.Place(new Vector3(0.5f, 1.1f, 1.2f), new Vector3(0, 0, 30)), MetalColor),
            // Side chute that spits out the money parcels.
            (Primitives.Box(new Vector3(0.9f, 0.5f, 0.8f)), Primitives.Place(new Vector3(-1.75f, 1.45f, 0.4f), new Vector3(0, 0, -25)), TrimColor),
            (Primitives.Box(new Vector3(0.7f, 0.3f, 0.6f)), Primitives.Place(new Vector3(-1.85f, 1.43f, 0.4f), new Vector3(0, 0, -25)), DarkColor),
            // Exhaust pipe and warning light.
            (Primitives.Cylinder(0.16f, 1.2f, 10), Primitives.Place(new Vector3(1.1f, 2.5f, -1.1f)), MetalColor),
            (Primitives.Cylinder(0.2f, 0.12f, 10), Primitives.Place(new Vector3(1.1f, 3.12f, -1.1f)), DarkColor),
            (Primitives.Sphere(0.2f, 10, 8), Primitives.Place(new Vector3(-1.1f, 2.1f, -1.1f)), new Color(0.95f, 0.3f, 0.25f)),
            // Coin badge on the front.
            (Primitives.Cylinder(0.32f, 0.08f, 16), Primitives.Place(new Vector3(1.05f, 1.45f, 1.12f), new Vector3(90, 0, 0)), new Color(1f, 0.82f, 0.2f)),
            (Primitives.Box(new Vector3(0.08f, 0.32f, 0.04f)), Primitives.Place(new Vector3(1.05f, 1.45f, 1.17f)), new Color(0.85f, 0.6f, 0.1f)));
    }
}
