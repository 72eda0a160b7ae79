using Mowlark.Engine;
using Mowlark.Engine.Resources;
using Verdix;

namespace Mowlark.Game;

/// <summary>Where a patch takes what it needs from; every member null means "from the running game".</summary>
public sealed class GrassPatchOptions
{
    /// <summary>Shipped assets; null takes the runtime's <see cref="IResourceLoader"/>.</summary>
    public IResourceLoader? Loader { get; init; }
    /// <summary>The mower; null follows the player once there is one.</summary>
    public IGrassCutterSource? Cutter { get; init; }
    public GameRandom? Random { get; init; }
    /// <summary>The day's saved row; null reads MainCode's grid of the patch's group for the current day.</summary>
    public byte[]? SavedGrid { get; init; }
}

/// <summary>A grass patch ("GrassTemplate" + n) from a layout entry.</summary>
public static class GrassPatchPrefab
{
    /// <summary>Folder of the content where the point files are shipped.</summary>
    public const string POINT_FOLDER = "points";

    public static SceneObject Build(SceneObject parent, LayoutObject item) => Build(parent, item, null);

    public static SceneObject Build(SceneObject parent, LayoutObject item, GrassPatchOptions? options)
    {
        var spec = item.Grass;
        string name = item.Name.Length > 0 ? item.Name : "GrassTemplate" + (spec?.Group ?? 0);
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = item.Position;
        o.Transform.LocalEulerAngles = item.Rotation;
        o.Transform.LocalScale = item.Scale;
        var runtime = o.Runtime;
        if (spec == null)
        {
            runtime.Log.Error($"grass patch '{o.Path}' has no grass settings; left empty");
            return o;
        }

        var template = o.AddComponent<GrassTemplate>();
        template._grassCount = spec.Count;
        template._grassHeight = spec.Height;
        template._grassSize = spec.Size;
        template._grassBounds = new GrassBounds(spec.BoundsCenter, spec.BoundsExtents);
        template.day = spec.Day;
        template.group = spec.Group;
        template.type = spec.Type;
        template.B = spec.B;

        var main = runtime.Scenes.FindObject("MainCode")?.GetComponent<MainCode>();
        var data = main?.dataCode ?? runtime.Scenes.FindObject("DataCode")?.GetComponent<DataCode>();
        int dayIndex = main?.data_day_index ?? 0;
        // Without a registered loader (tools, bare test runtimes) the shipped content folder serves.
        var loader = options?.Loader ?? runtime.Services.TryGet<IResourceLoader>() ?? new FolderResourceLoader(null, runtime.Log);
        var cutter = options?.Cutter ?? new PlayerGrassCutter(runtime);

        var context = new GrassSetupContext
        {
            LoadResource = loader == null ? null : n => LoadPoints(loader, n),
            Cutter = cutter,
            GrassLevel = data == null ? null : g => data.GetDataDay_GrassLevel(dayIndex, g),
            Random = options?.Random,
        };
        byte[] grid = options?.SavedGrid ?? SavedRow(main, spec.Group, dayIndex);
        template.Setup(context, grid);

        // The player may come after the field: pick its cut centres up as soon as it is there.
        if (cutter is PlayerGrassCutter follow) o.AddComponent(new GrassCutterLink(template, follow));
        return o;
    }

    /// <summary>The point file from the points folder, else from the content root.</summary>
    static byte[]? LoadPoints(IResourceLoader loader, string name) =>
        loader.Load(POINT_FOLDER + "/" + name) ?? loader.Load(name);

    /// <summary>A copy of the current day's row of the group's grid; empty for an unknown group or without MainCode.</summary>
    public static byte[] SavedRow(MainCode? main, int group, int dayIndex)
    {
        if (main == null || group is < 0 or > 2 || dayIndex is < 0 or >= DataCode.DAY_MAX) return [];
        var grid = group switch { 0 => main.data_grass0, 1 => main.data_grass1, _ => main.data_grass2 };
        int width = grid.GetLength(1);
        var row = new byte[width];
        Buffer.BlockCopy(grid, dayIndex * width, row, 0, width);
        return row;
    }
}

/// <summary>
/// The player's cut centres as the grass sees them: a registered <see cref="IGrassCutterSource"/>, else
/// the first component of the scene that is one. Looked up on each use, so a patch built before the
/// player follows it once it exists.
/// </summary>
public sealed class PlayerGrassCutter(GameRuntime runtime) : IGrassCutterSource
{
    IGrassCutterSource? found;

    public IGrassCutterSource? Source
    {
        get
        {
            if (found is Component { IsDestroyed: true }) found = null;
            found ??= runtime.Services.TryGet<IGrassCutterSource>()
                      ?? runtime.Lifecycle.All<IGrassCutterSource>().FirstOrDefault();
            return found;
        }
    }

    public IReadOnlyList<Transform> CutCenters => Source?.CutCenters ?? [];
    public float CutRadius => Source?.CutRadius ?? 0f;
}

/// <summary>Takes the mower's cut centres into the patch once the player has them (a no-op after that).</summary>
public sealed class GrassCutterLink(GrassTemplate template, PlayerGrassCutter cutter) : Component
{
    const int CheckEveryFrames = 15;
    int frames;

    public GrassCutterLink() : this(null!, null!) { }

    protected override void Update()
    {
        if (template == null || template._cutCenters.Count > 0) return;
        if (frames++ % CheckEveryFrames != 0) return;
        if (cutter.CutCenters.Count > 0) template.UpdateCutter();
    }
}
