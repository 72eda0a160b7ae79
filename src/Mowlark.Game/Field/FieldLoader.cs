using Mowlark.Engine;
using Mowlark.Engine.Resources;

namespace Mowlark.Game;

/// <summary>Where layout documents come from: a resource name ("layouts/first/day00.json") to its text, or null.</summary>
public sealed class LayoutSource
{
    public LayoutSource(Func<string, string?> readText) => ReadText = readText;

    public Func<string, string?> ReadText { get; }

    /// <summary>The content folder next to the executable.</summary>
    public static LayoutSource Folder(string? root = null)
    {
        string dir = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "content"));
        return new LayoutSource(name =>
        {
            // Names are built by the loader from a day index and a set, never taken from outside.
            string path = Path.Combine(dir, name);
            try
            {
                return File.Exists(path) ? File.ReadAllText(path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GameRuntime.CurrentOrNull?.Log.Error($"layout '{name}' could not be read: {e.Message}");
                return null;
            }
        });
    }
}

/// <summary>Builds a day's field from its layout document.</summary>
public static class FieldLoader
{
    /// <summary>Name of the field's root object.</summary>
    public const string FIELD_ROOT = "Field";
    public const string ENVIRONMENT_ROOT = "Environment";

    static readonly LayoutSource defaultSource = LayoutSource.Folder();

    /// <summary>A source registered on the runtime, else its resource loader, else the content folder.</summary>
    public static LayoutSource Source
    {
        get
        {
            var services = GameRuntime.CurrentOrNull?.Services;
            if (services?.TryGet<LayoutSource>() is { } own) return own;
            if (services?.TryGet<IResourceLoader>() is { } loader) return new LayoutSource(loader.LoadText);
            return defaultSource;
        }
    }

    /// <summary>The set a day is played from: the second where DAY_MAP_TYPE asks for it and the day has one.</summary>
    public static int SetFor(int day, int dayMapType) => dayMapType != 0 && Exists(day, 1) ? 1 : 0;

    /// <summary>Layout set 0 is the first set (every day), 1 the second (some days).</summary>
    public static bool Exists(int day, int set) =>
        LayoutSets.Path(day, set) is { } path && Read(path) != null;

    /// <summary>The parsed document, or null (logged) when it is missing or broken.</summary>
    public static LayoutDocument? Load(int day, int set)
    {
        var log = GameRuntime.CurrentOrNull?.Log;
        if (LayoutSets.Path(day, set) is not { } path)
        {
            log?.Error($"layout: no layout for day {day} in set {set}");
            return null;
        }
        var text = Read(path);
        if (text == null)
        {
            log?.Error($"layout: {path} is missing");
            return null;
        }
        var doc = LayoutJson.Parse(text, out var error);
        if (doc == null) log?.Error($"layout: {path} is broken: {error}");
        return doc;
    }

    /// <summary>The day's field under <paramref name="parent"/>, or null when the layout is missing or broken.</summary>
    public static SceneObject? Build(int day, int set, SceneObject parent)
    {
        var doc = Load(day, set);
        return doc == null ? null : Build(doc, parent);
    }

    /// <summary>
    /// Creates every object of <paramref name="doc"/> through its kind's prefab; the scenery is merged into
    /// a few meshes unless <paramref name="mergeScenery"/> is false (for comparing the two).
    /// </summary>
    public static SceneObject Build(LayoutDocument doc, SceneObject parent, bool mergeScenery = true)
    {
        var root = new SceneObject(FIELD_ROOT, parent);
        using var style = FieldStyle.Use(doc.Palette);
        var props = MakePropModels(doc);
        var env = new SceneObject(ENVIRONMENT_ROOT, root);
        foreach (var item in doc.Environment) Place(env, item, props);
        // Scenery never moves: a few merged meshes draw it instead of one per prop.
        if (mergeScenery) StaticBatch.Merge(env);
        foreach (var item in doc.Objects) Place(root, item, props);
        return root;
    }

    /// <summary>
    /// The meshes of the document's props, made side by side on workers: they are most of a field's build and need
    /// nothing of the scene. A prop whose model fails is left out and made again in place, where the failure is logged.
    /// </summary>
    static Dictionary<LayoutObject, PropModel> MakePropModels(LayoutDocument doc)
    {
        var items = doc.Environment.Concat(doc.Objects).Where(o => o.Kind == LayoutKinds.PROP).ToArray();
        var made = new PropModel?[items.Length];
        Parallel.For(0, items.Length, i =>
        {
            try { made[i] = PropPrefab.Model(items[i], doc.Palette); }
            catch (Exception) { made[i] = null; }
        });
        var byItem = new Dictionary<LayoutObject, PropModel>(items.Length);
        for (int i = 0; i < items.Length; i++)
            if (made[i] is { } m) byItem[items[i]] = m;
        return byItem;
    }

    /// <summary>Sum of the blade counts of the day's grass patches "GrassTemplate0".."GrassTemplate2".</summary>
    public static int GetGrassPointTotal(int day, int set)
    {
        var doc = Load(day, set);
        return doc == null ? 0 : GetGrassPointTotal(doc);
    }

    public static int GetGrassPointTotal(LayoutDocument doc)
    {
        int total = 0;
        foreach (var o in doc.GrassPatches)
            if (o.Name is "GrassTemplate0" or "GrassTemplate1" or "GrassTemplate2") total += o.Grass!.Count;
        return total;
    }

    static string? Read(string path)
    {
        try
        {
            return Source.ReadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            GameRuntime.CurrentOrNull?.Log.Error($"layout: {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// One object: a name with slashes ("EnergyPutPoints/2") goes under group objects made on the way.
    /// A prefab that fails is logged and skipped so one bad object does not cost the whole field.
    /// </summary>
    static SceneObject? Place(SceneObject root, LayoutObject item, Dictionary<LayoutObject, PropModel> props)
    {
        var parent = root;
        var parts = item.Name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length - 1; i++)
            parent = parent.Children.FirstOrDefault(c => c.Name == parts[i]) ?? new SceneObject(parts[i], parent);
        var leaf = parts.Length > 1 ? Clone(item, parts[^1]) : item;
        SceneObject? made;
        try
        {
            made = Create(parent, leaf, props.TryGetValue(item, out var model) ? model : null);
        }
        catch (Exception e)
        {
            root.Runtime.Log.Error($"layout: '{item.Name}' ({item.Kind}) could not be built: {e.Message}");
            return null;
        }
        if (made == null)
        {
            root.Runtime.Log.Warning($"layout: unknown kind '{item.Kind}' of '{item.Name}'");
            return null;
        }
        made.Transform.LocalPosition = item.Position;
        made.Transform.LocalEulerAngles = item.Rotation;
        made.Transform.LocalScale = item.Scale;
        return made;
    }

    static SceneObject? Create(SceneObject parent, LayoutObject item, PropModel? prop) => item.Kind switch
    {
        LayoutKinds.GRASS_PATCH => GrassPatchPrefab.Build(parent, item),
        LayoutKinds.DUST_BOX => DustBoxPrefab.Build(parent, item),
        LayoutKinds.UPGRADE_SPOT => UpgradeSpotPrefab.Build(parent, item),
        LayoutKinds.MARKER => MarkerPrefab.Build(parent, item),
        LayoutKinds.ENERGY_POINT => EnergyPointPrefab.Build(parent, item),
        LayoutKinds.TRIGGER => TriggerPrefab.Build(parent, item),
        LayoutKinds.WALL => WallPrefab.Build(parent, item),
        LayoutKinds.GROUND => GroundPrefab.Build(parent, item),
        LayoutKinds.PROP => PropPrefab.Build(parent, item, prop),
        LayoutKinds.CART => CartPrefab.Build(parent, item),
        LayoutKinds.BUSH_PATH => BushPathPrefab.Build(parent, item),
        LayoutKinds.ITEM => ItemPrefab.Build(parent, item),
        LayoutKinds.DISCOVERY => DiscoveryPrefab.Build(parent, item),
        LayoutKinds.BOOTH => BoothPrefab.Build(parent, item),
        LayoutKinds.PET_HOUSE => PetHousePrefab.Build(parent, item),
        LayoutKinds.REQUEST => RequestPrefab.Build(parent, item),
        LayoutKinds.ROTATE_PUZZLE => RotatePuzzlePrefab.Build(parent, item),
        LayoutKinds.ZONE => ZonePrefab.Build(parent, item),
        _ => null,
    };

    static LayoutObject Clone(LayoutObject o, string name) => new()
    {
        Name = name,
        Kind = o.Kind,
        Position = o.Position,
        Rotation = o.Rotation,
        Scale = o.Scale,
        Size = o.Size,
        Points = o.Points,
        Props = o.Props,
        Grass = o.Grass,
    };
}
