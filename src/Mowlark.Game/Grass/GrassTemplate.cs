using System.Numerics;
using Mowlark.Engine;

namespace Verdix;

/// <summary>
/// One patch of grass on a day's field: reads its blade positions from a shipped point file, keeps the
/// blades the day's saved grid marks as cut out of the field, and drives a <see cref="GrassSimulator"/>
/// that the mower's three cut centres cut into every frame.
/// </summary>
public sealed class GrassTemplate : Component
{
    /// <summary>Width of a day's saved grid: no patch holds more blades.</summary>
    public const int GRASS_MAX = 30000;

    /// <summary>Radius while the wide cutter runs, whatever the power level.</summary>
    public const float CUT_RADIUS_SUPER_WIDE = 3.0f;

    /// <summary>Where blades that were cut on an earlier visit are put before their cut is replayed.</summary>
    public static readonly Vector3 CUT_PARKING = new(1000f, 0f, 1000f);

    public readonly List<Transform> _cutCenters = new();
    /// <summary>World-space box that covers the patch (authored with the scene).</summary>
    public GrassBounds _grassBounds;
    /// <summary>The mesh shown for this patch; set by set-up.</summary>
    public GrassMesh? _grassMesh;
    public int _grassCount;
    public float _cutRadius;
    public float _grassHeight;
    public float _grassSize;
    public BoundsGrassPointGenerator? _grassPointGenerator;
    public GrassSimulator? _grassSimulator;
    public int day;
    public int group;
    public int level;
    public int type;
    public bool B;

    IGrassCutterSource? cutter;
    GrassTile[] tiles = [];

    /// <summary>Runs of blades by ground tile, for drawing only what is on screen (mesh space).</summary>
    public IReadOnlyList<GrassTile> Tiles => tiles;

    /// <summary>Whether a blade of <paramref name="tile"/> is flying off after a cut, so the tile's flight box applies.</summary>
    public bool AnyBladeInFlight(in GrassTile tile) => _grassSimulator?.AnyInFlight(tile.FirstBlade, tile.BladeCount) ?? false;

    public bool IsSetUp => _grassSimulator != null;

    /// <summary>The radius of the mower's cut: 3.0 while the wide cutter runs, else <c>PowerWide</c> / 1000.</summary>
    public static float CutRadiusFor(bool wideCutterRunning, float powerWide) =>
        wideCutterRunning ? CUT_RADIUS_SUPER_WIDE : powerWide / 1000f;

    /// <summary>
    /// Builds the patch. <paramref name="savedGrid"/> is the current day's row of the saved grid of this
    /// patch's group (1 = cut); it is ignored when the group is outside 0..2.
    /// </summary>
    public void Setup(GrassSetupContext context, ReadOnlySpan<byte> savedGrid)
    {
        if (_grassSimulator != null) throw new InvalidOperationException("Grass patch is already set up");
        var log = Runtime.Log;
        var random = context.Random ?? Runtime.Random;
        cutter = context.Cutter;
        if (_grassCount > GRASS_MAX)
        {
            log.Error($"grass count {_grassCount} of '{SceneObject.Path}' is above {GRASS_MAX}; using {GRASS_MAX}");
            _grassCount = GRASS_MAX;
        }
        _grassCount = Math.Max(0, _grassCount);

        // The random points are all replaced below, but drawing them keeps the blades' random shapes
        // the same as they have always been for a given seed.
        _grassPointGenerator = new BoundsGrassPointGenerator(_grassBounds, Vector3.Zero, random);
        Vector3[] points = _grassPointGenerator.GeneratePoints(_grassCount);

        try { if (context.GrassLevel != null) level = context.GrassLevel(group); }
        catch (Exception) { }
        try { HideMarkers(); }
        catch (Exception) { }

        UpdateCutter();

        int loaded = LoadPoints(context.LoadResource, points, out Vector3[] filePoints);
        if (loaded < points.Length)
        {
            Array.Resize(ref points, loaded);
            _grassCount = loaded;
        }

        if (group is >= 0 and <= 2)
        {
            int n = Math.Min(points.Length, savedGrid.Length);
            for (int i = 0; i < n; i++)
                if (savedGrid[i] == 1) points[i] = CUT_PARKING;
        }

        Grass[] grasses = GrassGenerator2.GenerateGrassesFromRoots(points, _grassHeight, _grassSize, random);
        _grassSimulator = new GrassSimulator(grasses);
        _grassMesh = _grassSimulator.Mesh;
        _grassSimulator.AutoCut(CUT_PARKING, 1f);

        var runs = GrassTiles.FindRuns(filePoints.AsSpan(0, loaded));
        var found = new List<GrassTile>(runs.Count);
        foreach (var (first, count) in runs)
            if (_grassSimulator.MeasureTile(first, count) is { } t) found.Add(t);
        tiles = found.ToArray();
    }

    /// <summary>Takes the cut centres and radius from the mower again (after an upgrade or equipment change).</summary>
    public void UpdateCutter()
    {
        _cutCenters.Clear();
        if (cutter == null) return;
        _cutCenters.AddRange(cutter.CutCenters);
        _cutRadius = cutter.CutRadius;
    }

    public void SetActiveCut(bool _flag) => _grassSimulator?.SetActiveCut(_flag);

    /// <summary>Blades whose cut has finished.</summary>
    public int CheckTotalCuttedNum() => _grassSimulator?.CheckTotalEnabledNum() ?? 0;

    /// <summary>One flag per blade, true where its cut has finished (what the saved grid stores).</summary>
    public bool[] GetCuttedArray() => _grassSimulator?.GetEnabledArray() ?? [];

    protected override void Update()
    {
        var sim = _grassSimulator;
        if (sim == null) return;
        sim.Simulate(Runtime.Clock.DeltaTime);
        Vector3 p = Transform.Position;
        foreach (var centre in _cutCenters)
        {
            Vector3 t = centre.Position;
            sim.Cut(new Vector3(t.X - p.X, t.Y, t.Z - p.Z), _cutRadius);
        }
    }

    protected override void OnDestroy()
    {
        _grassSimulator?.Dispose();
        _grassSimulator = null;
        _grassMesh = null;
        tiles = [];
    }

    void HideMarkers()
    {
        // The bounds box and the on/off markers are authoring aids, never shown in play.
        SceneObject.Find("Grass Bounds")?.SetActive(false);
        foreach (var child in SceneObject.Children)
            if (child.Name is "GrassOff" or "GrassOn") child.SetActive(false);
    }

    /// <summary>
    /// Overwrites <paramref name="points"/> with the file's points made relative to the patch in X and Z;
    /// returns how many the file held (a missing file holds none).
    /// </summary>
    int LoadPoints(Func<string, byte[]?>? loadResource, Vector3[] points, out Vector3[] filePoints)
    {
        var log = Runtime.Log;
        string name = GrassPointFile.ResourceName(day, group, B);
        filePoints = new Vector3[points.Length];
        byte[]? data = null;
        try { data = loadResource?.Invoke(name); }
        catch (Exception e) { log.Error($"grass point file {name} could not be loaded: {e.Message}"); }
        if (data == null)
        {
            log.Error($"grass point file {name} is missing; the patch has no blades");
            return 0;
        }
        if (!GrassPointFile.HasHeader(data))
        {
            log.Error($"grass point file {name} has no header; the patch has no blades");
            return 0;
        }
        log.Debug("header:" + GrassPointFile.ReadHeader(data));
        int n = GrassPointFile.ReadPoints(data, filePoints);
        if (n < points.Length)
            log.Error($"grass point file {name} holds {n} points, {points.Length} wanted; the patch has {n} blades");

        Vector3 p = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            Vector3 f = filePoints[i];
            points[i] = new Vector3(f.X - p.X, f.Y, f.Z - p.Z);
        }
        return n;
    }
}
