/*
 * Builds the travel scene as a tree of objects and keeps its road rolling. Build creates MoveCode
 * first and then hands it the camera, body, mower and backpack, so those references are in place
 * once Build returns. The road is a row of tiles under one object, and MoveRoadScroller shifts
 * that object's children toward positive z every frame, wrapping them by the full length of the
 * row. Tile count and length are shared constants, because the starting layout and the wrap must
 * agree.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The "move" travel interlude: the character runs along a country road that scrolls past, with its mower
/// and backpack dressed as in play.
/// </summary>
public static class MoveScene
{
    public const string SceneName = SceneNames.MOVE;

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
        // The scroller moves the direct children of this object, so an extra child here would
        // slide and wrap too. Trees hang under their tiles and travel with them.
        road.AddComponent<MoveRoadScroller>();
        for (int i = 0; i < MoveRoadScroller.TILE_COUNT; i++)
        {
            // With six tiles of length 8 the centres start at -24, -16 and so on up to 16, which
            // fills the range the scroller wraps in without a gap.
            var tile = Shape("Tile" + i, road, RoadTile(), Color.White, new Vector3(0, 0, (i - MoveRoadScroller.TILE_COUNT / 2) * MoveRoadScroller.TILE_LENGTH));
            if (i % 2 == 0) Shape("Tree", tile, Tree(), Color.White, new Vector3(-4.5f, 0, 1f));
            else Shape("Tree", tile, Tree(), Color.White, new Vector3(4.8f, 0, -1.5f));
        }

        // The same body, mower and backpack models as on the field; local -z is the body's front,
        // so the runner heads down the road away from the camera.
        var myself = new SceneObject("Myself", scene);
        var body = PlayerModels.BuildBody(myself, new Material(Color.White) { Name = "Myself" });
        move.objectHumanMyself = body.Human;
        move.objectHumanOldMyself = body.OldHuman;
        move.objectGrassMower = body.Mower;
        move.objectBackPack = body.Backpack;

        var canvas = new SceneObject("Canvas", scene);
        var c = canvas.AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(1080, 1920);
        c.Expand = true;
        var hint = Ui.CreateText("text", canvas, new Vector2(0, -700), new Vector2(1000, 120), "Click or press a key to skip", 54);
        hint.Color = Color.White;
        hint.OutlineColor = new Color(0, 0, 0, 0.6f);
        hint.OutlineWidth = 4;
    }

    static SceneObject Shape(string name, SceneObject parent, Mesh mesh, Color color, Vector3 localPosition) =>
        FieldModels.Part(parent, name, mesh, color, localPosition);

    static Mesh RoadTile()
    {
        float half = MoveRoadScroller.TILE_LENGTH / 2;
        // The layers are lifted by 0.01 and 0.02 so that the path and its rut do not share a plane
        // with the grass.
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
    /// <summary>
    /// An even count keeps the trees alternating sides across the wrap, where tile 5 meets tile 0.
    /// </summary>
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
            // The span is subtracted instead of resetting to a fixed z, so the overshoot survives:
            // 24.1 becomes -23.9 and the tiles stay 8 apart. One subtraction is enough while a
            // frame moves less than 48.
            if (p.Z > span / 2) p.Z -= span;
            tile.Transform.LocalPosition = p;
        }
    }
}
