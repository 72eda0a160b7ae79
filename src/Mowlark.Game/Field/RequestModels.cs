/*
 * Builds the customers and their mood bubble in code, from coloured primitives and key-framed
 * clips. A row of the look table drives the body builder, which bakes all but the arms and cane
 * into one mesh whose origin lies on the ground between the feet. Arms are separate children hung
 * at the shoulders, so the two looping clips can swing them while the body leans or bounces.
 * Object names are a contract: the clips address children by path, and RequestCode finds the
 * figures, their "body" or "human" mesh and the two faces by name, so a rename must be made on
 * both sides.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// The request givers' figures, built from primitives as the player is: eight customers ("Request0".."7"),
/// the plain old figure ("Request"), each with a mesh "body" (or "human") carrying its arms, and the
/// crying and happy idles; and the mood bubble with its two faces. Figures face -Z.
/// </summary>
public static class RequestModels
{
    static readonly Color Skin = Color.FromRgb(0xf1c29a);
    static readonly Color SkinDark = Color.FromRgb(0xb98157);
    static readonly Color Ink = Color.FromRgb(0x202020);

    /// <summary>
    /// None draws nothing, while Bald still draws side tufts and a moustache in the hair colour.
    /// </summary>
    enum Hat { None, Cap, Chef, Straw, Band }
    enum Hair { Short, Bun, Pigtails, Ponytail, Bald }

    /// <summary>What sets one customer apart from the others.</summary>
    sealed record Look(string Name, int Shirt, int Legs, int HairColor, Hair Hair, Hat Hat, int HatColor, bool Skirt,
        float Height, bool Dark = false, bool Glasses = false, bool Beard = false, int Tie = 0, bool Cane = false);

    /// <summary>
    /// The row index is the customer type, so reordering rows changes who appears for a given day
    /// value. RequestCode clamps the type with its own HUMAN_TYPE_MAX of 8, which has to match the
    /// number of rows. Legs is the skirt colour when Skirt is set, HatColor is not used with
    /// Hat.None, and a Tie of 0 means no tie, so pure black cannot be chosen for one.
    /// </summary>
    static readonly Look[] Looks =
    [
        new("granny", 0xb39ddb, 0x7e57c2, 0xd8d8d8, Hair.Bun, Hat.None, 0, Skirt: true, Height: 0.95f, Glasses: true),
        new("schoolboy", 0xe53935, 0x1e3a6e, 0x5d4037, Hair.Short, Hat.Cap, 0x1e88e5, Skirt: false, Height: 0.8f),
        new("girl", 0xfdd835, 0xf48fb1, 0xa0522d, Hair.Pigtails, Hat.None, 0, Skirt: true, Height: 0.82f),
        new("clerk", 0x607080, 0x37474f, 0x212121, Hair.Short, Hat.None, 0, Skirt: false, Height: 1.05f, Dark: true, Tie: 0xd32f2f),
        new("chef", 0xfafafa, 0x424242, 0x3e2723, Hair.Short, Hat.Chef, 0xffffff, Skirt: false, Height: 1f),
        new("farmer", 0x43a047, 0x3b5f9a, 0x8d6e63, Hair.Short, Hat.Straw, 0xe9cf7a, Skirt: false, Height: 1.02f, Beard: true),
        new("jogger", 0x26a69a, 0x212121, 0xff8f00, Hair.Ponytail, Hat.Band, 0xec407a, Skirt: false, Height: 0.98f, Dark: true),
        new("grandpa", 0x8d6e63, 0x5d4037, 0xeeeeee, Hair.Bald, Hat.None, 0, Skirt: false, Height: 0.92f, Glasses: true, Cane: true),
    ];

    public static int FigureCount => Looks.Length;

    /// <summary>
    /// There is no clamp here: a type outside the table throws.
    /// </summary>
    public static string FigureName(int type) => Looks[type].Name;

    /// <summary>
    /// Takes scale before rotation, the reverse of Primitives.Place, so a part that is only turned
    /// passes null for the scale first.
    /// </summary>
    static Matrix4x4 P(float x, float y, float z, Vector3? scale = null, Vector3 euler = default) =>
        Primitives.Place(new Vector3(x, y, z), euler, scale);

    /// <summary>
    /// One centred box of size 1 serves for all box parts: the scale given to P is the full size. A
    /// leg at y 0.37 with height 0.7 therefore spans 0.02 to 0.72.
    /// </summary>
    static readonly Mesh UnitBox = Primitives.Box(Vector3.One);

    /// <summary>
    /// The torso spans y 0.71 to 1.29, so the arms pivot 0.07 below its top. At x 0.36 an arm 0.15
    /// wide starts at 0.285, just inside the torso's side at 0.3, which leaves no gap.
    /// </summary>
    const float ShoulderY = 1.22f;

    /// <summary>Customer <paramref name="type"/> (0..7) named "Request" + type: a root with its animator, the mesh "body" and arms under it.</summary>
    public static SceneObject BuildFigure(SceneObject parent, int type)
    {
        // Indexing comes first, so a bad type throws before any object has been added to the
        // parent.
        var look = Looks[type];
        var root = new SceneObject("Request" + type, parent);
        // Height scales the root, which no clip animates, so playing a motion cannot overwrite it.
        // The bounce shrinks or grows with it: 0.18 becomes 0.144 for the schoolboy at 0.8.
        root.Transform.LocalScale = new Vector3(look.Height);
        var material = new Material { Name = "customer_" + look.Name };
        var body = PlayerModels.MeshObject("body", root, BodyMesh(look), material);
        var sleeve = Color.FromRgb(look.Shirt);
        var skin = look.Dark ? SkinDark : Skin;
        // Both arms share this mesh; it is symmetric from left to right, so no mirrored copy is
        // needed.
        var arm = ArmMesh(sleeve, skin);
        // Arms hang under the body, not the root, so they follow its lean and bounce. The names
        // are the last step of the clip paths in AddAnimator.
        PlayerModels.MeshObject("ArmL", body, arm, material, new Vector3(-0.36f, ShoulderY, 0));
        PlayerModels.MeshObject("ArmR", body, arm, material, new Vector3(0.36f, ShoulderY, 0));
        if (look.Cane)
        {
            var cane = Primitives.Merge(
                (UnitBox, P(0, -0.55f, -0.05f, new Vector3(0.05f, 0.9f, 0.05f)), Color.FromRgb(0x6d4c41)),
                (UnitBox, P(0, -0.08f, -0.1f, new Vector3(0.05f, 0.05f, 0.16f)), Color.FromRgb(0x6d4c41)));
            // Hung under ArmR, so that arm must exist by now, and the cane swings with it in both
            // idles.
            PlayerModels.MeshObject("cane", body.Find("ArmR")!, cane, material, new Vector3(0, -0.05f, -0.05f));
        }
        AddAnimator(root, "body");
        return root;
    }

    /// <summary>The plain figure "Request" with its mesh child "human" (the other look the globals can pick).</summary>
    public static SceneObject BuildOldFigure(SceneObject parent)
    {
        var root = new SceneObject("Request", parent);
        var material = new Material { Name = "customer_old" };
        // This look stays outside the table, so it has no type number and does not count in
        // FigureCount. Its Height is not applied to the root.
        var look = new Look("old", 0xcf3b3b, 0x3b5f9a, 0x4a3020, Hair.Short, Hat.Straw, 0xe9cf7a, Skirt: false, Height: 1f);
        var human = PlayerModels.MeshObject("human", root, BodyMesh(look), material);
        var arm = ArmMesh(Color.FromRgb(look.Shirt), Skin);
        PlayerModels.MeshObject("ArmL", human, arm, material, new Vector3(-0.36f, ShoulderY, 0));
        PlayerModels.MeshObject("ArmR", human, arm, material, new Vector3(0.36f, ShoulderY, 0));
        // The path must equal the mesh child's name, which is "human" here and "body" for the
        // numbered customers.
        AddAnimator(root, "human");
        return root;
    }

    /// <summary>Shows or hides every mesh under <paramref name="root"/> (the figure sets the globals choose between).</summary>
    public static void SetFiguresDrawn(SceneObject root, bool drawn)
    {
        // Only the renderers' visibility changes, not the active state. RequestCode picks one
        // customer by activating it and picks the figure set through this, so the two switches do
        // not disturb each other. Arms and cane are reached as children of the mesh passed in.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) r.Visible = drawn;
    }

    /// <summary>
    /// The origin is the shoulder: the sleeve runs from y 0.01 down to -0.49 and the hand ends at
    /// -0.61. Rotating the object therefore swings the arm from its top; a centred mesh would spin
    /// about the elbow.
    /// </summary>
    static Mesh ArmMesh(Color sleeve, Color skin) => Primitives.Merge(
        (UnitBox, P(0, -0.24f, 0, new Vector3(0.15f, 0.5f, 0.16f)), sleeve),
        (Primitives.Sphere(0.09f, 8, 6), P(0, -0.52f, 0), skin));

    /// <summary>
    /// Appends the parts from the feet up, each with its own colour, so a single material can draw
    /// the whole figure. Heights are those of an unscaled figure, and -Z is the front. Since the
    /// origin is at ground level, the body's lean in the crying clip turns about the feet.
    /// </summary>
    static Mesh BodyMesh(Look look)
    {
        var b = new MeshBuilder();
        var shirt = Color.FromRgb(look.Shirt);
        var legs = Color.FromRgb(look.Legs);
        var hair = Color.FromRgb(look.HairColor);
        var skin = look.Dark ? SkinDark : Skin;
        var shoe = Color.FromRgb(0x3a2a22);
        // Legs, or a skirt over short legs.
        if (look.Skirt)
        {
            // The skirt spans y 0.34 to 0.76, overlapping both the legs, which end at 0.4, and the
            // torso, which starts at 0.71.
            b.Add(Primitives.Frustum(0.36f, 0.26f, 0.42f, 14), P(0, 0.55f, 0), legs);
            b.Add(UnitBox, P(-0.12f, 0.2f, 0, new Vector3(0.14f, 0.4f, 0.16f)), skin);
            b.Add(UnitBox, P(0.12f, 0.2f, 0, new Vector3(0.14f, 0.4f, 0.16f)), skin);
        }
        else
        {
            b.Add(UnitBox, P(-0.14f, 0.37f, 0, new Vector3(0.2f, 0.7f, 0.22f)), legs);
            b.Add(UnitBox, P(0.14f, 0.37f, 0, new Vector3(0.2f, 0.7f, 0.22f)), legs);
        }
        // Shoes are shared by both leg styles and reach from z -0.21 to 0.11, so the toes point
        // forward.
        b.Add(UnitBox, P(-0.14f, 0.04f, -0.05f, new Vector3(0.22f, 0.1f, 0.32f)), shoe);
        b.Add(UnitBox, P(0.14f, 0.04f, -0.05f, new Vector3(0.22f, 0.1f, 0.32f)), shoe);
        // Torso and neck.
        b.Add(UnitBox, P(0, 1.0f, 0, new Vector3(0.6f, 0.58f, 0.36f)), shirt);
        // Dark selects the white chest panel as well as the darker skin, so the clerk and the
        // jogger get both.
        if (look.Dark)
        {
            // Open jacket over a white shirt.
            b.Add(UnitBox, P(0, 1.05f, -0.181f, new Vector3(0.16f, 0.46f, 0.01f)), Color.White);
        }
        // Depths are layered to avoid flicker: the torso front is at z -0.18, the white panel
        // reaches -0.186 and the tie -0.2.
        if (look.Tie != 0) b.Add(UnitBox, P(0, 1.02f, -0.19f, new Vector3(0.07f, 0.36f, 0.02f)), Color.FromRgb(look.Tie));
        b.Add(UnitBox, P(0, 1.33f, 0, new Vector3(0.16f, 0.1f, 0.16f)), skin);
        // Head with a face toward -Z.
        b.Add(Primitives.Sphere(0.25f, 14, 10), P(0, 1.56f, 0), skin);
        // The eye centres lie about 0.25 from the head's centre, which is its radius, so half of
        // each eye stands out. Moving the head means moving all face parts too.
        b.Add(Primitives.Sphere(0.04f, 6, 4), P(-0.09f, 1.6f, -0.23f), Ink);
        b.Add(Primitives.Sphere(0.04f, 6, 4), P(0.09f, 1.6f, -0.23f), Ink);
        b.Add(Primitives.Sphere(0.05f, 6, 4), P(0, 1.53f, -0.25f), Color.FromRgb(0xe8a880));
        if (look.Glasses)
        {
            // The ring is turned 90 degrees about X so that its opening faces forward, around the
            // eye at the same x and y.
            b.Add(Primitives.Torus(0.055f, 0.012f, 12, 4), P(-0.09f, 1.6f, -0.245f, null, new Vector3(90, 0, 0)), Ink);
            b.Add(Primitives.Torus(0.055f, 0.012f, 12, 4), P(0.09f, 1.6f, -0.245f, null, new Vector3(90, 0, 0)), Ink);
        }
        if (look.Beard) b.Add(UnitBox, P(0, 1.42f, -0.17f, new Vector3(0.3f, 0.14f, 0.14f)), hair);
        // A moustache that comes with Bald, independent of the Beard flag.
        if (look.Hair == Hair.Bald) b.Add(UnitBox, P(0, 1.43f, -0.225f, new Vector3(0.18f, 0.04f, 0.04f)), hair);
        // Hair.
        switch (look.Hair)
        {
            // The hair is a slightly larger, flattened sphere moved up and back, so it covers the
            // crown but not the face. At y 1.75 it reaches z -0.175, in front of the skin at
            // -0.163; at y 1.5 it reaches only -0.203 and the skin at -0.243 shows.
            case Hair.Short:
                b.Add(Primitives.Sphere(0.262f, 14, 8), P(0, 1.61f, 0.02f, new Vector3(1f, 0.8f, 1f)), hair);
                break;
            case Hair.Bun:
                b.Add(Primitives.Sphere(0.262f, 14, 8), P(0, 1.62f, 0.03f, new Vector3(1f, 0.75f, 1f)), hair);
                b.Add(Primitives.Sphere(0.13f, 10, 8), P(0, 1.84f, 0.12f), hair);
                break;
            case Hair.Pigtails:
                b.Add(Primitives.Sphere(0.262f, 14, 8), P(0, 1.62f, 0.02f, new Vector3(1f, 0.75f, 1f)), hair);
                b.Add(Primitives.Sphere(0.11f, 10, 8), P(-0.28f, 1.5f, 0.05f, new Vector3(0.8f, 1.5f, 0.8f)), hair);
                b.Add(Primitives.Sphere(0.11f, 10, 8), P(0.28f, 1.5f, 0.05f, new Vector3(0.8f, 1.5f, 0.8f)), hair);
                break;
            case Hair.Ponytail:
                b.Add(Primitives.Sphere(0.262f, 14, 8), P(0, 1.62f, 0.02f, new Vector3(1f, 0.75f, 1f)), hair);
                b.Add(Primitives.Sphere(0.1f, 10, 8), P(0, 1.55f, 0.3f, new Vector3(0.8f, 1.8f, 0.8f)), hair);
                break;
            case Hair.Bald:
                b.Add(Primitives.Sphere(0.1f, 8, 6), P(-0.24f, 1.56f, 0.04f), hair);
                b.Add(Primitives.Sphere(0.1f, 8, 6), P(0.24f, 1.56f, 0.04f), hair);
                break;
        }
        var hatColor = Color.FromRgb(look.HatColor);
        // Hats are added over the hair, so they must enclose it: the cap's top is at 1.827, the
        // short hair's at 1.820. Hat.None matches no case.
        switch (look.Hat)
        {
            case Hat.Cap:
                b.Add(Primitives.Sphere(0.27f, 14, 8), P(0, 1.66f, 0.01f, new Vector3(1f, 0.62f, 1f)), hatColor);
                b.Add(UnitBox, P(0, 1.67f, -0.3f, new Vector3(0.36f, 0.04f, 0.24f), new Vector3(-8, 0, 0)), hatColor);
                break;
            case Hat.Chef:
                b.Add(Primitives.Cylinder(0.22f, 0.36f, 14), P(0, 1.92f, 0), hatColor);
                b.Add(Primitives.Sphere(0.27f, 14, 8), P(0, 2.12f, 0, new Vector3(1f, 0.6f, 1f)), hatColor);
                break;
            case Hat.Straw:
                b.Add(Primitives.Cylinder(0.48f, 0.04f, 18), P(0, 1.74f, 0), hatColor);
                b.Add(Primitives.Frustum(0.24f, 0.2f, 0.22f, 14), P(0, 1.85f, 0), hatColor);
                b.Add(Primitives.Cylinder(0.245f, 0.05f, 14), P(0, 1.78f, 0), Color.FromRgb(0xc0392b));
                break;
            case Hat.Band:
                b.Add(Primitives.Cylinder(0.27f, 0.07f, 14), P(0, 1.64f, 0), hatColor);
                break;
        }
        return b.ToMesh("customer");
    }

    /// <summary>Crying (bowed, hands to the face, shaking) and happy (bouncing, both arms waving) idles.</summary>
    static void AddAnimator(SceneObject root, string bodyPath)
    {
        // Paths start below the root that carries the animator, for example "body/ArmL".
        string armL = bodyPath + "/ArmL", armR = bodyPath + "/ArmR";
        // In both clips the last key repeats the first and Length equals its time, so the loop
        // closes without a jump.
        var cry = new AnimationClip(RequestCode.IDLE_CRY, WrapMode.Loop);
        cry.Track(bodyPath, AnimatedProperty.LocalEulerAngles)
            .Key(0, new Vector3(14, 0, -3), KeyInterpolation.Smooth).Key(0.3f, new Vector3(16, 0, 3), KeyInterpolation.Smooth)
            .Key(0.6f, new Vector3(14, 0, -3), KeyInterpolation.Smooth);
        // A constant track, kept because both clips key the same four properties: each one then
        // sets whatever the other moves, and the bounce cannot linger while the customer cries.
        cry.Track(bodyPath, AnimatedProperty.LocalPosition).Key(0, Vector3.Zero).Key(0.6f, Vector3.Zero);
        cry.Track(armL, AnimatedProperty.LocalEulerAngles)
            .Key(0, new Vector3(-150, 0, 18), KeyInterpolation.Smooth).Key(0.3f, new Vector3(-140, 0, 22), KeyInterpolation.Smooth)
            .Key(0.6f, new Vector3(-150, 0, 18), KeyInterpolation.Smooth);
        // Runs opposite to the left arm: one goes from -150 to -140 while the other goes from -140
        // to -150, which gives the shaking.
        cry.Track(armR, AnimatedProperty.LocalEulerAngles)
            .Key(0, new Vector3(-140, 0, -22), KeyInterpolation.Smooth).Key(0.3f, new Vector3(-150, 0, -18), KeyInterpolation.Smooth)
            .Key(0.6f, new Vector3(-140, 0, -22), KeyInterpolation.Smooth);
        cry.Length = 0.6f;

        var happy = new AnimationClip(RequestCode.IDLE_HAPPY, WrapMode.Loop);
        happy.Track(bodyPath, AnimatedProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(0.5f, Vector3.Zero);
        happy.Track(bodyPath, AnimatedProperty.LocalPosition)
            .Key(0, Vector3.Zero, KeyInterpolation.Smooth).Key(0.25f, new Vector3(0, 0.18f, 0), KeyInterpolation.Smooth)
            .Key(0.5f, Vector3.Zero, KeyInterpolation.Smooth);
        // The arms use mirrored Z angles, so they wave together and are at 120 degrees when the
        // bounce peaks at 0.25 s.
        happy.Track(armL, AnimatedProperty.LocalEulerAngles)
            .Key(0, new Vector3(0, 0, -150), KeyInterpolation.Smooth).Key(0.25f, new Vector3(0, 0, -120), KeyInterpolation.Smooth)
            .Key(0.5f, new Vector3(0, 0, -150), KeyInterpolation.Smooth);
        happy.Track(armR, AnimatedProperty.LocalEulerAngles)
            .Key(0, new Vector3(0, 0, 150), KeyInterpolation.Smooth).Key(0.25f, new Vector3(0, 0, 120), KeyInterpolation.Smooth)
            .Key(0.5f, new Vector3(0, 0, 150), KeyInterpolation.Smooth);
        happy.Length = 0.5f;

        var controller = new AnimatorController(root.Name);
        // State names are the strings RequestCode passes to CrossFade, so both sides use its
        // constants.
        controller.AddState(RequestCode.IDLE_CRY, cry);
        controller.AddState(RequestCode.IDLE_HAPPY, happy);
        // Agrees with RequestCode.Setup, which sets the crying status without starting a motion.
        controller.DefaultState = RequestCode.IDLE_CRY;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        // RequestCode.Setup switches figures on and off, so the animator is told to keep its state
        // through that.
        animator.KeepStateOnDisable = true;
    }

    /// <summary>The mood bubble "Info": a speech bubble turned to the camera with a "Cry" and a "Happy" face.</summary>
    public static SceneObject BuildMoodBubble(SceneObject parent, Vector3 localPosition)
    {
        // Both faces are left active here. RequestCode.Setup hides them, and CheckAndChangeStatus
        // then shows exactly one.
        var info = new SceneObject("Info", parent);
        info.Transform.LocalPosition = localPosition;
        info.AddComponent<BillboardCode>();
        var material = new Material { Name = "mood", Unlit = true, DoubleSided = true };
        var back = new MeshBuilder();
        // The layers of the bubble are ordered by z, with more negative values nearer the viewer:
        // 0 for the back, -0.005 for its tint, -0.01 for the face and -0.015 to -0.02 for
        // features. A new part needs a depth in front of what it covers.
        back.Add(FacingDisc(0.5f, 28), Matrix4x4.Identity, Color.White);
        // The bubble's tail points down at the customer.
        back.Add(Primitives.Quad(0.16f, 0.26f), P(0.12f, -0.5f, 0, null, new Vector3(0, 0, 30)), Color.White);
        // Radius 0.44 on a disc of 0.5 leaves a white rim 0.06 wide.
        back.Add(FacingDisc(0.44f, 28), P(0, 0, -0.005f), Color.FromRgb(0xeef6ff));
        PlayerModels.MeshObject("back", info, back.ToMesh("mood_back"), material);

        var cry = new MeshBuilder();
        cry.Add(FacingDisc(0.36f, 24), P(0, 0, -0.01f), Color.FromRgb(0x90caf9));
        cry.Add(Primitives.Quad(0.1f, 0.04f), P(-0.12f, 0.08f, -0.02f, null, new Vector3(0, 0, -15)), Ink);
        cry.Add(Primitives.Quad(0.1f, 0.04f), P(0.12f, 0.08f, -0.02f, null, new Vector3(0, 0, 15)), Ink);
        // Tears are discs stretched to ovals, 0.063 wide and 0.135 high, with the right one set
        // 0.02 lower.
        cry.Add(FacingDisc(0.045f, 10), P(-0.13f, -0.04f, -0.02f, new Vector3(0.7f, 1.5f, 1f)), Color.FromRgb(0x1e88e5));
        cry.Add(FacingDisc(0.045f, 10), P(0.13f, -0.06f, -0.02f, new Vector3(0.7f, 1.5f, 1f)), Color.FromRgb(0x1e88e5));
        // A frown: two short bars bent down.
        cry.Add(Primitives.Quad(0.12f, 0.035f), P(-0.05f, -0.16f, -0.02f, null, new Vector3(0, 0, 25)), Ink);
        // Opposite tilts raise the inner ends into an arch. Each bar covers about 0.054 to either
        // side of its centre at 0.05, so the two meet in the middle.
        cry.Add(Primitives.Quad(0.12f, 0.035f), P(0.05f, -0.16f, -0.02f, null, new Vector3(0, 0, -25)), Ink);
        PlayerModels.MeshObject("Cry", info, cry.ToMesh("mood_cry"), material);

        var happy = new MeshBuilder();
        happy.Add(FacingDisc(0.36f, 24), P(0, 0, -0.01f), Color.FromRgb(0xffe082));
        happy.Add(FacingDisc(0.05f, 10), P(-0.12f, 0.08f, -0.02f, new Vector3(1f, 1.3f, 1f)), Ink);
        happy.Add(FacingDisc(0.05f, 10), P(0.12f, 0.08f, -0.02f, new Vector3(1f, 1.3f, 1f)), Ink);
        // The cheeks sit at z -0.015, in front of the face disc and behind the eyes and mouth.
        happy.Add(FacingDisc(0.055f, 10), P(-0.22f, -0.04f, -0.015f), Color.FromRgb(0xff8a80));
        happy.Add(FacingDisc(0.055f, 10), P(0.22f, -0.04f, -0.015f), Color.FromRgb(0xff8a80));
        // A smile: two short bars bent up, meeting below the middle.
        happy.Add(Primitives.Quad(0.13f, 0.04f), P(-0.055f, -0.13f, -0.02f, null, new Vector3(0, 0, -25)), Ink);
        // The tilt signs are the reverse of the frown's, which lowers the inner ends and turns the
        // same two-bar shape into a smile.
        happy.Add(Primitives.Quad(0.13f, 0.04f), P(0.055f, -0.13f, -0.02f, null, new Vector3(0, 0, 25)), Ink);
        PlayerModels.MeshObject("Happy", info, happy.ToMesh("mood_happy"), material);
        return info;
    }

    /// <summary>A disc in the XY plane facing -Z (toward a camera looking along +Z).</summary>
    static Mesh FacingDisc(float radius, int segments) =>
        Primitives.Merge((Primitives.Disc(radius, segments), Matrix4x4.CreateRotationX(-MathF.PI / 2), (Color?)null));
}
