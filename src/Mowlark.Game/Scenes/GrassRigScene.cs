using System.Diagnostics;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Resources;
using Verdix;

namespace Mowlark.Game;

/// <summary>
/// Test rig for the grass: full patches of 30,000 blades and a mower with three cut centres sweeping
/// lane by lane, seen from a camera placed like the game's. "grassrig" has one patch, "grassrig3" three
/// side by side (the worst case of a day). Logs the frame rate it gets.
/// </summary>
public static class GrassRigScene
{
    public const string SceneName = "grassrig";
    public const string SceneNameThree = "grassrig3";
    public const int BLADES = GrassTemplate.GRASS_MAX;

    /// <summary>Patch size: 20 x 30 units (50 blades a square unit), well inside the 50 units a patch may reach from its origin.</summary>
    public static readonly Vector3 PatchExtents = new(10f, 0f, 15f);
    public const float PatchSpacing = 22f;

    public static IReadOnlyList<GameSceneBuilder> Builders { get; } =
    [
        new(SceneName, s => Build(s, 1)),
        new(SceneNameThree, s => Build(s, 3)),
    ];

    public static GrassRigMower Build(Scene scene, int patches)
    {
        SceneLight.Sun(scene, new Vector3(50, 30, 0), new Color(1f, 0.96f, 0.88f), new Color(0.42f, 0.45f, 0.5f));

        var field = new SceneObject("Field", scene);
        float width = patches * PatchSpacing + 40f;
        Ground(field, "Ground", Primitives.Plane(width, 120f), Color.FromRgb(0x5b7d33), new Vector3(0, -0.02f, 0));

        var mowerObject = new SceneObject("Myself", scene);
        var mower = mowerObject.AddComponent<GrassRigMower>();
        var body = new SceneObject("Body", mowerObject);
        body.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        body.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(1.6f, 0.7f, 1.1f), Color.FromRgb(0xd8402c));
        for (int i = 0; i < 3; i++)
        {
            var c = new SceneObject("CutCenter" + i, mowerObject);
            c.Transform.LocalPosition = new Vector3((i - 1) * 0.8f, 0, 0.6f);
            mower.Centres.Add(c.Transform);
        }

        var loader = new MemoryResourceLoader();
        float first = -(patches - 1) * PatchSpacing * 0.5f;
        for (int p = 0; p < patches; p++)
        {
            var centre = new Vector3(first + p * PatchSpacing, 0, 0);
            // Mown ground: short grass, lighter and yellower than the standing blades.
            Ground(field, "Mown" + p, Primitives.Plane(PatchExtents.X * 2 + 0.6f, PatchExtents.Z * 2 + 0.6f), Color.FromRgb(0x9bb45a), centre);
            loader.Add(GrassPatchPrefab.POINT_FOLDER + "/data1_" + p, TiledPoints(new GrassBounds(centre, PatchExtents), BLADES, 11 + p));
            var item = new LayoutObject
            {
                Name = "GrassTemplate" + p,
                Kind = "GrassPatch",
                Position = centre,
                Grass = new GrassPatchSpec
                {
                    Count = BLADES, Height = 0.75f, Size = 0.07f, Day = 1, Group = p, Type = p * 2,
                    BoundsCenter = centre, BoundsExtents = PatchExtents,
                },
            };
            GrassPatchPrefab.Build(field, item, new GrassPatchOptions { Loader = loader, Cutter = mower, SavedGrid = [] });
            mower.Patches.Add(new GrassBounds(centre, PatchExtents));
        }

        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.ClearColor = new Color(0.62f, 0.8f, 0.96f);
        mower.CameraTransform = camera.Transform;
        mower.Place();
        scene.Runtime.Clock.TargetFrameRate = -1;
        new SceneObject("FrameRate", scene).AddComponent<GrassRigFrameRate>();
        return mower;
    }

    static void Ground(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
    }

    /// <summary>Random roots over the box, ordered tile by tile as the shipped point files are.</summary>
    public static byte[] TiledPoints(GrassBounds box, int count, int seed)
    {
        var random = new System.Random(seed);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = new Vector3(
                box.Min.X + (box.Max.X - box.Min.X) * (float)random.NextDouble(),
                box.Center.Y,
                box.Min.Z + (box.Max.Z - box.Min.Z) * (float)random.NextDouble());
        }
        var keys = points.Select((p, i) => (Tile: GrassPointFile.TileOf(p, GrassPointFile.TileSize), I: i))
            .OrderBy(k => k.Tile.Item2).ThenBy(k => k.Tile.Item1).ThenBy(k => k.I)
            .Select(k => points[k.I]).ToArray();
        return GrassPointFile.Write(count, keys);
    }
}

/// <summary>The rig's mower: drives back and forth over the patches in lanes as wide as its cut.</summary>
public sealed class GrassRigMower : Component, IGrassCutterSource
{
    public const float Speed = 7f;
    public const float Lane = 2.4f;

    public readonly List<Transform> Centres = new();
    public readonly List<GrassBounds> Patches = new();
    public Transform? CameraTransform;
    public float distance;

    public IReadOnlyList<Transform> CutCenters => Centres;
    public float CutRadius => 1.0f;

    protected override void Update()
    {
        distance += Speed * Runtime.Clock.DeltaTime;
        Place();
    }

    /// <summary>Puts the mower where <see cref="distance"/> along its lanes takes it, and the camera behind it.</summary>
    public void Place()
    {
        if (Patches.Count == 0) return;
        float minX = Patches.Min(p => p.Min.X) + 1f, maxX = Patches.Max(p => p.Max.X) - 1f;
        float minZ = Patches[0].Min.Z + 1f, maxZ = Patches[0].Max.Z - 1f;
        float laneLength = maxZ - minZ;
        int lanes = Math.Max(1, (int)((maxX - minX) / Lane) + 1);
        int lane = (int)(distance / laneLength) % lanes;
        float along = distance % laneLength;
        bool up = lane % 2 == 0;
        float x = minX + lane * Lane;
        float z = up ? minZ + along : maxZ - along;
        Transform.Position = new Vector3(x, 0, z);
        Transform.EulerAngles = new Vector3(0, up ? 0 : 180, 0);
        if (CameraTransform != null)
        {
            // The game's camera hangs high behind the character and looks down on it.
            CameraTransform.Position = new Vector3(x, 13f, z - 10f);
            CameraTransform.LookAt(new Vector3(x, 0, z + 2f));
        }
    }
}

/// <summary>Logs the frames per second of the real (wall-clock) frame loop every few seconds.</summary>
public sealed class GrassRigFrameRate : Component
{
    const int WarmUpFrames = 30;
    readonly Stopwatch watch = new();
    int frames;
    int measured;
    double lastReport;

    protected override void Update()
    {
        frames++;
        if (frames == WarmUpFrames) watch.Restart();
        if (frames <= WarmUpFrames) return;
        measured++;
        double s = watch.Elapsed.TotalSeconds;
        if (s - lastReport < 3.0) return;
        lastReport = s;
        Report();
    }

    protected override void OnApplicationQuit() => Report();

    void Report()
    {
        if (measured == 0) return;
        double s = watch.Elapsed.TotalSeconds;
        Log.Info($"grassrig: {measured / s:0.0} fps over {measured} frames ({s:0.0} s)");
    }
}
