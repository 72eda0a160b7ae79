/*
 * Builds the player in code: a root object with the mover, a separately turning body below it, a
 * camera rig, labels and effects, plus a stock root and a steering stick that stand apart in the
 * scene. Build runs BuildPlayer and then links the results with the game code in both directions.
 * BuildPlayer fills one MyselfCode with references as the objects appear, attaches it near the
 * end, and calls BuildSwipe last. The camera pose fields feed both the starting camera transform
 * and the animator clips, so a change to one moves both together.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>The character, its camera rig, "Billboard Camera" and the steering stick.</summary>
public static class PlayerPrefab
{
    /// <summary>Camera poses relative to the rig: the normal view and the two angles (A, B) with their shifts.</summary>
    public static readonly (Vector3 Position, Vector3 Euler) CameraPoseA = (new Vector3(0, 9.5f, -7.6f), new Vector3(50, 0, 0));
    /// <summary>
    /// Angle B sits 2 units lower and 1.2 farther back than A and pitches 40 degrees instead of 50,
    /// giving a flatter view.
    /// </summary>
    public static readonly (Vector3 Position, Vector3 Euler) CameraPoseB = (new Vector3(0, 7.5f, -8.8f), new Vector3(40, 0, 0));
    // While a window covers the lower screen the camera backs off, so the character rides higher.
    public static readonly (Vector3 Position, Vector3 Euler) CameraShiftA = (new Vector3(0, 10.5f, -12f), new Vector3(50, 0, 0));
    /// <summary>
    /// Each shift keeps the pitch of its base pose, so blending B from (0, 7.5, -8.8) to (0, 8.5,
    /// -13) moves the camera without tilting it.
    /// </summary>
    public static readonly (Vector3 Position, Vector3 Euler) CameraShiftB = (new Vector3(0, 8.5f, -13f), new Vector3(40, 0, 0));
    /// <summary>
    /// Shared end pose for both angles; the pitch rises by 28 degrees from A and by 38 from B.
    /// </summary>
    public static readonly (Vector3 Position, Vector3 Euler) CameraTopView = (new Vector3(0, 16f, -3f), new Vector3(78, 0, 0));

    public static readonly Color SkyColor = new(0.56f, 0.78f, 0.95f);

    public static void Build(GameSceneContext ctx)
    {
        var (myself, swipe) = BuildPlayer(ctx.Scene, ctx.Canvas);
        // The component is already on its object here, so code that runs during attachment cannot
        // count on gameCode being set.
        myself.gameCode = ctx.GameCode;
        ctx.GameCode.myselfCode = myself;
        ctx.GameCode.swipeAngleCode = swipe;
    }

    /// <summary>Builds everything; <paramref name="canvas"/> receives the stick images.</summary>
    public static (MyselfCode Myself, SwipeAngleCode Swipe) BuildPlayer(Scene scene, SceneObject? canvas)
    {
        var runtime = scene.Runtime;
        // Done before the body is built. With no MainCode object or component the pattern fails,
        // the skin names stay as they are and building goes on.
        if (runtime.Scenes.FindObject("MainCode")?.GetComponent<MainCode>() is { } mainCode)
        {
            PlayerModels.ApplySkinNames(mainCode.strSkinName);
        }

        var root = new SceneObject("Myself", scene);
        var mover = root.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1f, 0);
        mover.Radius = 0.45f;
        mover.Height = 2f;

        // The body hangs below Angle while the camera rig and labels hang off the root, so turning
        // Angle turns the character without swinging the view.
        var angle = PlayerModels.Empty("Angle", root);
        var inner = PlayerModels.Empty("MyselfInner", angle);
        var body = inner.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Center = new Vector3(0, 1f, 0);
        body.Radius = 0.5f;
        body.Height = 2f;
        AddUpgradePop(inner);
        PlayerModels.Empty("EffectCenter", inner, new Vector3(0, 1f, 0));
        PlayerModels.Empty("LotAdd", inner, new Vector3(0, 1f, -0.9f));
        PlayerModels.Empty("LotTarget", inner, new Vector3(0, 0f, -1.8f));

        // One material instance goes both to the body builder and to materialMyself, so keep them
        // the same object if this is rearranged.
        var material = new Material { Name = "materialMyself" };
        var parts = PlayerModels.BuildBody(inner, material);
        var (human, oldHuman, mower, backpack) = (parts.Human, parts.OldHuman, parts.Mower, parts.Backpack);
        var (knives, goldKnives) = (parts.KnifeNormal, parts.KnifeGold);

        var stockOffset = PlayerModels.Empty("StockOffset", inner, new Vector3(0, 1.4f, 0.7f));
        var smoke = PlayerModels.Emitter(inner, "SmokeTrail", new Vector3(0.2f, 0.7f, -1.25f), new Color(0.8f, 0.8f, 0.82f, 0.45f),
            rate: 5f, size: 0.15f, speed: 0.6f, lifetime: 1.1f, gravity: -0.05f, spread: 20f, playOnAwake: true);
        smoke.EndSizeMultiplier = 2.2f;

        var myself = new MyselfCode
        {
            characterMover = mover,
            objectAngle = angle,
            objectMyselfInner = inner,
            objectHumanMyself = human,
            objectHumanOldMyself = oldHuman,
            objectSpeedBoots = human.Find("SpeedBoots"),
            objectPowerGlove = human.Find("PowerGlove"),
            objectSpeedBootsOld = oldHuman.Find("SpeedBootsOld"),
            objectPowerGloveOld = oldHuman.Find("PowerGloveOld"),
            objectGrassMower = mower,
            objectBackPack = backpack,
            objectStockOffset = stockOffset,
            objectSmokeTrail = smoke.SceneObject,
            materialMyself = material,
        };
        // Copies exactly five knife levels; the source and target arrays must each hold at least
        // five entries or the indexing throws.
        for (int i = 0; i < 5; i++)
        {
            myself.meshKnifeNormal[i] = knives[i];
            myself.meshKnifeGold[i] = goldKnives[i];
        }
        for (int i = 0; i < 3; i++)
        {
            var centre = PlayerModels.Empty("CutCenter" + i, inner);
            // Sets the world position, unlike the local offsets used for the neighbouring empties,
            // so the parking spot does not depend on where the character stands.
            centre.Transform.Position = MyselfCode.CUT_CENTER_PARKING;
            myself.objectCutCenter[i] = centre;
            var sparks = PlayerModels.Emitter(centre, "EffectCutCenter", new Vector3(0, 0.2f, 0), Color.FromRgb(0xffe066),
                rate: 30f, size: 0.14f, speed: 2.5f, lifetime: 0.45f, gravity: 0.6f, spread: 70f, shapeRadius: 0.6f);
            myself.effectCutCenter[i] = sparks;
        }

        // Camera rig: moved in world space by the focus pans; the camera's own states do the shifts.
        var rig = PlayerModels.Empty("CameraBase", root);
        var cameraObject = new SceneObject("Main Camera", rig) { Tag = Camera.MainCameraTag };
        // Matches time 0 of STATE_SIFT_NORMAL_A, so entering that state at its start causes no
        // jump.
        cameraObject.Transform.LocalPosition = CameraPoseA.Position;
        cameraObject.Transform.LocalEulerAngles = CameraPoseA.Euler;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = MyselfCode.FIELD_OF_VIEW_NEAR;
        camera.ClearColor = SkyColor;
        camera.Far = 400f;
        AddCameraStates(cameraObject);
        new SceneObject("Billboard Camera", cameraObject);
        myself.objectCameraBase = rig;
        myself.objectMainCamera = cameraObject;

        myself.objectLabelFull = PlayerModels.BuildLabel(root, "LabelFull", "FULL!", Color.FromRgb(0xff3b30), new Vector3(0, 3.3f, 0), false);
        myself.objectLabelNeedUpgradePower = PlayerModels.BuildLabel(root, "LabelNeedUpgradePower", "POWER UP!", Color.FromRgb(0xff9f1a),
            new Vector3(0, 3.9f, 0), true);
        myself.objectLabelNeedUpgradeSpin = PlayerModels.BuildLabel(root, "LabelNeedUpgradeSpin", "SPIN UP!", Color.FromRgb(0x2fa8ff),
            new Vector3(0, 3.9f, 0), true);

        var levelUp = PlayerModels.Emitter(root, "LevelupCylinderYellow", new Vector3(0, 1f, 0), Color.FromRgb(0xffd21f),
            rate: 0f, size: 0.25f, speed: 4.5f, lifetime: 0.9f, gravity: 0.3f, spread: 35f, shapeRadius: 0.7f);
        // With a rate of 0 the particles come from the bursts alone: 40 at once and 25 more at
        // 0.15 s. Both times must stay inside the 0.3 s duration for the full 65 to appear.
        levelUp.Looping = false;
        levelUp.Duration = 0.3f;
        levelUp.Bursts.Add((0f, 40));
        levelUp.Bursts.Add((0.15f, 25));
        myself.objectLevelupCylinderYellow = levelUp.SceneObject;
        myself.effectMagnet = PlayerModels.Emitter(root, "EffectMagnet", new Vector3(0, 0.4f, 0), Color.FromRgb(0x62d0ff),
            rate: 24f, size: 0.16f, speed: 0.8f, lifetime: 0.8f, spread: 10f, shapeRadius: 1.6f);
        myself.objectArrowLooking = PlayerModels.BuildArrow(root);

        // The bundles are placed in world space by the stock column, so they hang off a root of their own.
        var stockRoot = new SceneObject("MyselfStock", scene);
        myself.objectStockRoot = stockRoot;
        // The lambda runs later, once per bundle requested, and asks for StockMesh(0) at that
        // moment; index 3 gives an object named "Stock3".
        myself.stockTemplate = (parent, i) => PlayerModels.BuildStock(parent, "Stock" + i, myself.StockMesh(0));
        // Attached after the references above are filled in; swipeAngleCode is set only
        // afterwards.
        root.AddComponent(myself);

        var swipe = BuildSwipe(scene, canvas);
        myself.swipeAngleCode = swipe;
        return (myself, swipe);
    }

    static void AddUpgradePop(SceneObject inner)
    {
        // Squashes to 1.3 wide and 0.8 high, stretches to 0.9 and 1.2, then settles. The first and
        // last keys are both scale one, so a finished pop leaves no lasting change in size.
        var clip = new AnimationClip("anim_myself_upgrade", WrapMode.Once);
        clip.Track("", AnimatedProperty.LocalScale)
            .Key(0f, Vector3.One, KeyInterpolation.Smooth).Key(0.15f, new Vector3(1.3f, 0.8f, 1.3f), KeyInterpolation.Smooth)
            .Key(0.32f, new Vector3(0.9f, 1.2f, 0.9f), KeyInterpolation.Smooth).Key(0.5f, Vector3.One, KeyInterpolation.Smooth);
        inner.AddComponent<ClipAnimation>().AddClip(clip);
    }

    /// <summary>The four shift states: each a one-second pose blend that is held still at a chosen time.</summary>
    static void AddCameraStates(SceneObject cameraObject)
    {
        // Speed 0 stops the states from advancing, so the time given on entry selects the blend.
        // Time 0 is the base pose and 1 the shifted one; halfway through NORMAL_A the camera is at
        // about (0, 10, -9.8).
        var controller = new AnimatorController("camera");
        controller.AddState("STATE_SIFT_NORMAL_A", PoseClip("sift_normal_a", CameraPoseA, CameraShiftA), speed: 0f);
        controller.AddState("STATE_SIFT_NORMAL_B", PoseClip("sift_normal_b", CameraPoseB, CameraShiftB), speed: 0f);
        controller.AddState("STATE_SIFT_TOP_VIEW_A", PoseClip("sift_top_a", CameraPoseA, CameraTopView), speed: 0f);
        controller.AddState("STATE_SIFT_TOP_VIEW_B", PoseClip("sift_top_b", CameraPoseB, CameraTopView), speed: 0f);
        var animator = cameraObject.AddComponent<Animator>();
        animator.Controller = controller;
        // The held time is what defines the camera pose, so it has to survive the object being
        // switched off and on.
        animator.KeepStateOnDisable = true;
    }

    /// <summary>
    /// The empty track path targets the animated object itself, and the values are local, so the
    /// rig can be moved in the world while a pose is held.
    /// </summary>
    static AnimationClip PoseClip(string name, (Vector3 Position, Vector3 Euler) from, (Vector3 Position, Vector3 Euler) to)
    {
        var clip = new AnimationClip(name, WrapMode.ClampForever);
        clip.Track("", AnimatedProperty.LocalPosition).Key(0f, from.Position, KeyInterpolation.Smooth).Key(1f, to.Position, KeyInterpolation.Smooth);
        clip.Track("", AnimatedProperty.LocalEulerAngles).Key(0f, from.Euler, KeyInterpolation.Smooth).Key(1f, to.Euler, KeyInterpolation.Smooth);
        // A length of one second makes seconds and the normalised fraction the same number.
        clip.Length = 1f;
        return clip;
    }

    /// <summary>The steering controller, its screen-point camera and the stick drawn on the canvas.</summary>
    public static SwipeAngleCode BuildSwipe(Scene scene, SceneObject? canvas)
    {
        var inputCameraObject = new SceneObject("Input Camera", scene);
        var inputCamera = inputCameraObject.AddComponent<Camera>();
        // It only converts screen points; the game camera draws.
        inputCamera.Enabled = false;

        // These plain objects share their names with the canvas images below, so use the
        // references held by swipe rather than a lookup by name.
        var baseObject = new SceneObject("SwipeController", scene);
        var knobObject = new SceneObject("SwipeControllerIn", scene);
        var swipe = new SwipeAngleCode
        {
            cameraInput = inputCamera,
            objectSwipeController = baseObject,
            objectSwipeControllerIn = knobObject,
        };
        // Without a canvas the controller is still built, but both image fields stay unassigned.
        if (canvas != null)
        {
            var ring = Ui.CreateImage("SwipeController", canvas, Vector2.Zero, new Vector2(300), new Color(1f, 1f, 1f, 0.22f));
            ring.Sprite = "circle";
            ring.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
            ring.OutlineWidth = 8f;
            // Keeps the picture from catching pointer hits meant for what lies beneath it.
            ring.RaycastTarget = false;
            // Leaving outlines aside, the radii are 70 and 150, so the knob can move 80 units from
            // the centre before its edge crosses the ring.
            var knob = Ui.CreateImage("SwipeControllerIn", canvas, Vector2.Zero, new Vector2(140), new Color(1f, 1f, 1f, 0.9f));
            knob.Sprite = "circle";
            knob.OutlineColor = new Color(0.2f, 0.45f, 0.2f, 0.9f);
            knob.OutlineWidth = 6f;
            knob.RaycastTarget = false;
            swipe.imageSwipeController = ring;
            swipe.imageSwipeControllerIn = knob;
            ring.SceneObject.SetActive(false);
            knob.SceneObject.SetActive(false);
        }
        baseObject.SetActive(false);
        knobObject.SetActive(false);
        // The component gets an object of its own that stays active, because the stick objects
        // start switched off and would keep it from running.
        new SceneObject("SwipeAngleCode", scene).AddComponent(swipe);
        return swipe;
    }
}
