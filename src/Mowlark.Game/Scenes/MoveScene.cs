using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The "move" travel interlude: the character runs along a country road that scrolls past, with its mower
/// and backpack dressed as in play. Owner: gamecore.
/// </summary>
public static class MoveScene
{
    public const string SceneName = SceneNames.MOVE;

    /// <summary>Name of skin mesh <paramref name="index"/> when the main controller names none.</summary>
    public static string DefaultSkinName(int index) => "skin" + index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    static readonly Color[] SkinPalette =
    [
        Color.FromRgb(0x3f7fd8), Color.FromRgb(0xe05050), Color.FromRgb(0x40b060), Color.FromRgb(0xf0b030),
        Color.FromRgb(0x9050c8), Color.FromRgb(0x30b8c0), Color.FromRgb(0xf07830), Color.FromRgb(0xe070b0),
        Color.FromRgb(0x607080), Color.FromRgb(0x8a5a2b), Color.FromRgb(0x202830), Color.FromRgb(0xf0f0f0),
        Color.FromRgb(0xa0c030), Color.FromRgb(0xd03070), Color.FromRgb(0x3050a0), Color.FromRgb(0xd0a070),
    ];

    public static void Build(Scene scene)
    {
        var codeObject = new SceneObject("MoveCode", scene);
        var move = codeObject.AddComponent<MoveCode>();

        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(4.2f, 3.2f, 6.5f);
        camera.Transform.LookAt(new Vector3(0, 1.1f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.ClearColor = Color.FromRgb(0x9fd4f5);
        move.objectMainCamera = camera;

        SceneLight.Sun(scene, new Vector3(50, -30, 0), new Color(1f, 0.96f, 0.88f), new Color(0.38f, 0.4f, 0.46f));

        var road = new SceneObject("Road", scene);
        road.AddComponent<MoveRoadScroller>();
        for (int i = 0; i < MoveRoadScroller.TILE_COUNT; i++)
        {
            var tile = Shape("Tile" + i, road, RoadTile(), Color.White, new Vector3(0, 0, (i - MoveRoadScroller.TILE_COUNT / 2) * MoveRoadScroller.TILE_LENGTH));
            if (i % 2 == 0) Shape("Tree", tile, Tree(), Color.White, new Vector3(-4.5f, 0, 1f));
            else Shape("Tree", tile, Tree(), Color.White, new Vector3(4.8f, 0, -1.5f));
        }

        var myself = new SceneObject("Myself", scene);
        // The runner faces along -Z, the way the road moves under it.
        myself.Transform.EulerAngles = new Vector3(0, 180, 0);

        var human = new SceneObject("HumanMyself", myself);
        for (int i = 0; i < DataCode.SKIN_MAX; i++)
        {
            var skin = Shape(DefaultSkinName(i), human, Body(SkinPalette[i]), Color.White, Vector3.Zero);
            skin.SetActive(false);
        }
        AddRunAnimator(human);
        move.objectHumanMyself = human;

        var old = new SceneObject("HumanOldMyself", myself);
        Shape("human", old, Body(Color.FromRgb(0x708090)), Color.White, Vector3.Zero).SetActive(false);
        AddRunAnimator(old);
        move.objectHumanOldMyself = old;

        var mower = new SceneObject("GrassMower", myself);
        mower.Transform.LocalPosition = new Vector3(0, 0, 0.9f);
        for (int i = 0; i < MoveCode.MOWER_MODEL_MAX; i++) MowerModel(mower, i).SetActive(false);
        move.objectGrassMower = mower;

        var pack = new SceneObject("BackPack", myself);
        pack.Transform.LocalPosition = new Vector3(0, 1.25f, -0.38f);
        for (int i = 0; i < MoveCode.BACKPACK_MODEL_MAX; i++) BackpackModel(pack, i).SetActive(false);
        move.objectBackPack = pack;

        var canvas = new SceneObject("Canvas", scene);
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1080, 1920);
        var hint = Ui.CreateText("text", canvas, new Vector2(0, -700), new Vector2(1000, 120), "Tap to skip", 54);
        hint.Color = Color.White;
        hint.OutlineColor = new Color(0, 0, 0, 0.6f);
        hint.OutlineWidth = 4;
    }

    static SceneObject Shape(string name, SceneObject parent, Mesh mesh, Color color, Vector3 localPosition) =>
        FieldModels.Part(parent, name, mesh, color, localPosition);

    static Mesh Body(Color shirt) => Primitives.Merge(
        (Primitives.Capsule(0.16f, 0.8f, 10, 3), Primitives.Place(new Vector3(-0.17f, 0.4f, 0)), Color.FromRgb(0x34495e)),
        (Primitives.Capsule(0.16f, 0.8f, 10, 3), Primitives.Place(new Vector3(0.17f, 0.4f, 0)), Color.FromRgb(0x34495e)),
        (Primitives.Capsule(0.34f, 0.9f, 14, 4), Primitives.Place(new Vector3(0, 1.15f, 0)), shirt),
        (Primitives.Capsule(0.11f, 0.7f, 8, 3), Primitives.Place(new Vector3(-0.42f, 1.2f, 0.1f), new Vector3(-30, 0, 10)), shirt),
        (Primitives.Capsule(0.11f, 0.7f, 8, 3), Primitives.Place(new Vector3(0.42f, 1.2f, 0.1f), new Vector3(-30, 0, -10)), shirt),
        (Primitives.Sphere(0.27f, 14, 10), Primitives.Place(new Vector3(0, 1.85f, 0)), Color.FromRgb(0xf2c9a0)),
        (Primitives.Cylinder(0.3f, 0.12f, 14), Primitives.Place(new Vector3(0, 2.05f, 0)), Color.FromRgb(0xf0d040)),
        (Primitives.Cylinder(0.42f, 0.03f, 16), Primitives.Place(new Vector3(0, 2.0f, 0.05f)), Color.FromRgb(0xf0d040)));

    /// <summary>A running bob: the body rises twice per stride and leans into the run.</summary>
    static void AddRunAnimator(SceneObject model)
    {
        var idle = new AnimationClip("STATE_IDLE", WrapMode.Loop);
        idle.Track("", AnimatedProperty.LocalPosition).Key(0f, Vector3.Zero).Key(1f, Vector3.Zero);
        var run = new AnimationClip(MoveCode.STATE_RUN, WrapMode.Loop);
        var p = run.Track("", AnimatedProperty.LocalPosition);
        p.Key(0f, Vector3.Zero, KeyInterpolation.Smooth);
        p.Key(0.15f, new Vector3(0, 0.12f, 0), KeyInterpolation.Smooth);
        p.Key(0.3f, Vector3.Zero, KeyInterpolation.Smooth);
        p.Key(0.45f, new Vector3(0, 0.12f, 0), KeyInterpolation.Smooth);
        p.Key(0.6f, Vector3.Zero, KeyInterpolation.Smooth);
        var r = run.Track("", AnimatedProperty.LocalEulerAngles);
        r.Key(0f, new Vector3(8, 0, -3), KeyInterpolation.Smooth);
        r.Key(0.3f, new Vector3(8, 0, 3), KeyInterpolation.Smooth);
        r.Key(0.6f, new Vector3(8, 0, -3), KeyInterpolation.Smooth);
        var controller = new AnimatorController();
        controller.AddState(idle.Name, idle);
        controller.AddState(run.Name, run);
        model.AddComponent<Animator>().Controller = controller;
    }

    /// <summary>Mower model n: a deck that grows and changes colour with the model, and its spinning blades.</summary>
    static SceneObject MowerModel(SceneObject mower, int n)
    {
        var palette = new[] { 0xd03030, 0xe07020, 0xe0b020, 0x40a040, 0x3070d0, 0x8040c0, 0x303030, 0xd4af37 };
        var color = Color.FromRgb(palette[n]);
        float width = 0.7f + n * 0.08f;
        var model = Shape("GrassMower" + n, mower, Primitives.Merge(
            (Primitives.Box(new Vector3(width, 0.22f, 0.6f)), Primitives.Place(new Vector3(0, 0.2f, 0)), color),
            (Primitives.Cylinder(0.03f, 0.9f, 6), Primitives.Place(new Vector3(0, 0.6f, -0.35f), new Vector3(-40, 0, 0)), Color.FromRgb(0x505050)),
            (Primitives.Cylinder(0.12f, 0.08f, 12), Primitives.Place(new Vector3(-width / 2, 0.12f, 0.22f), new Vector3(0, 0, 90)), Color.FromRgb(0x202020)),
            (Primitives.Cylinder(0.12f, 0.08f, 12), Primitives.Place(new Vector3(width / 2, 0.12f, 0.22f), new Vector3(0, 0, 90)), Color.FromRgb(0x202020))),
            Color.White, Vector3.Zero);
        int cutters = n == 0 ? 1 : n == 4 ? 3 : n <= 4 ? 2 : 3;
        for (int c = 0; c < cutters; c++)
        {
            float x = cutters == 1 ? 0 : (c - (cutters - 1) / 2f) * (width / cutters);
            var blade = Shape("Cut" + c, model, Primitives.Merge(
                (Primitives.Box(new Vector3(0.36f, 0.02f, 0.05f)), Matrix4x4.Identity, Color.FromRgb(0xc0c8d0)),
                (Primitives.Box(new Vector3(0.05f, 0.02f, 0.36f)), Matrix4x4.Identity, Color.FromRgb(0xc0c8d0))),
                Color.White, new Vector3(x, 0.06f, 0.05f));
            var spin = new AnimationClip("STATE_DEFAULT", WrapMode.Loop);
            var t = spin.Track("", AnimatedProperty.LocalEulerAngles);
            t.Key(0f, Vector3.Zero).Key(0.25f, new Vector3(0, 180, 0)).Key(0.5f, new Vector3(0, 360, 0));
            var controller = new AnimatorController();
            controller.AddState(spin.Name, spin);
            blade.AddComponent<Animator>().Controller = controller;
        }
        return model;
    }

    /// <summary>Backpack model n: a bigger pack for each capacity star.</summary>
    static SceneObject BackpackModel(SceneObject pack, int n)
    {
        float s = 1f + n * 0.06f;
        var color = n >= 10 ? Color.FromRgb(0xd4af37) : Color.FromRgb(0x8a5a2b);
        return Shape("Backpack" + n, pack, Primitives.Merge(
            (Primitives.Box(new Vector3(0.55f * s, 0.7f * s, 0.3f * s)), Matrix4x4.Identity, color),
            (Primitives.Box(new Vector3(0.45f * s, 0.25f * s, 0.08f * s)), Primitives.Place(new Vector3(0, -0.12f * s, -0.18f * s)), Color.FromRgb(0x6b4420))),
            Color.White, Vector3.Zero);
    }

    static Mesh RoadTile()
    {
        float half = MoveRoadScroller.TILE_LENGTH / 2;
        return Primitives.Merge(
            (Primitives.Plane(16f, MoveRoadScroller.TILE_LENGTH), Matrix4x4.Identity, Color.FromRgb(0x74c24c)),
            (Primitives.Plane(2.6f, MoveRoadScroller.TILE_LENGTH), Primitives.Place(new Vector3(0, 0.01f, 0)), Color.FromRgb(0xc9a86a)),
            (Primitives.Box(new Vector3(0.3f, 0.02f, half * 0.6f)), Primitives.Place(new Vector3(-0.9f, 0.02f, 0)), Color.FromRgb(0xb89458)));
    }

    static Mesh Tree() => Primitives.Merge(
        (Primitives.Cylinder(0.22f, 1.2f, 8), Primitives.Place(new Vector3(0, 0.6f, 0)), Color.FromRgb(0x8a5a2b)),
        (Primitives.Sphere(1.1f, 12, 8), Primitives.Place(new Vector3(0, 1.9f, 0)), Color.FromRgb(0x2f8f3a)));
}

/// <summary>Moves the road tiles past the runner and wraps them round, so the road never ends.</summary>
public sealed class MoveRoadScroller : Component
{
    public const int TILE_COUNT = 6;
    public const float TILE_LENGTH = 8f;
    public float speed = 6f;

    protected override void Update()
    {
        float dz = speed * Runtime.Clock.DeltaTime;
        float span = TILE_COUNT * TILE_LENGTH;
        foreach (var tile in SceneObject.Children)
        {
            var p = tile.Transform.LocalPosition;
            p.Z += dz;
            if (p.Z > span / 2) p.Z -= span;
            tile.Transform.LocalPosition = p;
        }
    }
}
