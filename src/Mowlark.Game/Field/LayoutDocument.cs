using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>One day's field as stored in content/layouts/&lt;set&gt;/dayNN.json.</summary>
public sealed class LayoutDocument
{
    /// <summary>Day index 0..31.</summary>
    public int Day { get; set; }
    /// <summary>"first" or "second".</summary>
    public string Set { get; set; } = LayoutSets.FIRST;
    /// <summary>Theme key ("lawn", "garden", "market", ...): picks the look of the surroundings.</summary>
    public string Theme { get; set; } = "";
    /// <summary>Short place name, for tools and the preview.</summary>
    public string Title { get; set; } = "";
    /// <summary>Walkable field, centred on the origin: X from -Width/2 to Width/2, Z likewise with Depth.</summary>
    public float Width { get; set; } = 60f;
    public float Depth { get; set; } = 60f;
    public LayoutPalette Palette { get; set; } = new();
    /// <summary>Named objects the game looks up (patches, dust box, markers, carts, ...).</summary>
    public List<LayoutObject> Objects { get; set; } = new();
    /// <summary>Scenery that frames the field: fences, trees, paths, buildings, rocks, flowers.</summary>
    public List<LayoutObject> Environment { get; set; } = new();

    public IEnumerable<LayoutObject> GrassPatches => Objects.Where(o => o.Kind == LayoutKinds.GRASS_PATCH && o.Grass != null);
}

/// <summary>The colours of a theme, as "#RRGGBB" text so the documents stay readable.</summary>
public sealed class LayoutPalette
{
    public string Sky { get; set; } = "#9CCBEA";
    public string Ground { get; set; } = "#7FB24A";
    public string Outside { get; set; } = "#6E9E3F";
    public string Path { get; set; } = "#D8C08A";
    public string Fence { get; set; } = "#F2EEE4";
    public string Wood { get; set; } = "#8A5A33";
    public string Leaves { get; set; } = "#3E8A3A";
    public string Leaves2 { get; set; } = "#5FA843";
    public string Wall { get; set; } = "#F0E2C8";
    public string Roof { get; set; } = "#C2543F";
    public string Rock { get; set; } = "#9A9A94";
    public string Water { get; set; } = "#4FA3D9";
    public string Flower { get; set; } = "#F26B8A";
    public string Accent { get; set; } = "#F5C542";
    /// <summary>Sunlight: warmer in the evening, greyer on a dull day.</summary>
    public string Sun { get; set; } = "#FFF7E6";
    /// <summary>Blade tint per grass level 0..7.</summary>
    public List<string> Grass { get; set; } = new();

    public static Color Parse(string? hex, Color fallback)
    {
        if (string.IsNullOrEmpty(hex)) return fallback;
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        return s.Length == 6 && int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb)
            ? Color.FromRgb(rgb)
            : fallback;
    }

    public static string ToHex(Color c) =>
        "#" + ((int)MathF.Round(MathUtil.Clamp01(c.R) * 255)).ToString("X2", CultureInfo.InvariantCulture)
            + ((int)MathF.Round(MathUtil.Clamp01(c.G) * 255)).ToString("X2", CultureInfo.InvariantCulture)
            + ((int)MathF.Round(MathUtil.Clamp01(c.B) * 255)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>Tint of grass of <paramref name="level"/>; levels past the list take its last entry.</summary>
    public Color GrassTint(int level)
    {
        if (Grass.Count == 0) return Parse(Ground, new Color(0.4f, 0.7f, 0.3f));
        return Parse(Grass[Math.Clamp(level, 0, Grass.Count - 1)], new Color(0.4f, 0.7f, 0.3f));
    }
}

public static class LayoutSets
{
    public const string FIRST = "first";
    public const string SECOND = "second";

    /// <summary>Folder name of set 0 (first) or 1 (second); other numbers have none.</summary>
    public static string? Name(int set) => set switch { 0 => FIRST, 1 => SECOND, _ => null };

    /// <summary>Resource name of a day's layout document.</summary>
    public static string? Path(int day, int set) =>
        Name(set) is { } n && day is >= 0 and < DataCode.DAY_MAX ? $"layouts/{n}/day{day:00}.json" : null;
}

/// <summary>The object kinds a layout may hold.</summary>
public static class LayoutKinds
{
    public const string GRASS_PATCH = "GrassPatch";
    public const string DUST_BOX = "DustBox";
    public const string UPGRADE_SPOT = "UpgradeSpot";
    /// <summary>An invisible point: focus targets, the start position.</summary>
    public const string MARKER = "Marker";
    /// <summary>An energy spot, "EnergyPutPoints/" + n, with a marker mesh that the pickup replaces.</summary>
    public const string ENERGY_POINT = "EnergyPoint";
    /// <summary>A trigger box ("AreaInTriggerCode1", ...).</summary>
    public const string TRIGGER = "Trigger";
    /// <summary>A static box the character slides along; drawn as a fence or hedge or not at all.</summary>
    public const string WALL = "Wall";
    public const string GROUND = "Ground";
    public const string PROP = "Prop";
    public const string CART = "Cart";
    public const string BUSH_PATH = "BushPath";
    public const string ITEM = "Item";
    public const string DISCOVERY = "Discovery";
    public const string BOOTH = "Booth";
    public const string PET_HOUSE = "PetHouse";
    public const string REQUEST = "Request";
    public const string ROTATE_PUZZLE = "RotatePuzzle";
    public const string ZONE = "Zone";

    public static readonly IReadOnlyList<string> All =
    [
        GRASS_PATCH, DUST_BOX, UPGRADE_SPOT, MARKER, ENERGY_POINT, TRIGGER, WALL, GROUND, PROP,
        CART, BUSH_PATH, ITEM, DISCOVERY, BOOTH, PET_HOUSE, REQUEST, ROTATE_PUZZLE, ZONE,
    ];
}

/// <summary>Reading and writing layout documents. Vectors are [x, y, z] arrays.</summary>
public static class LayoutJson
{
    public static readonly JsonSerializerOptions Options = MakeOptions(true);
    static readonly JsonSerializerOptions compact = MakeOptions(false);

    static JsonSerializerOptions MakeOptions(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = indented,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        };
        o.Converters.Add(new Vector3ArrayConverter());
        // Compiled metadata: building it by reflection on the first read cost a start-up some 20 ms.
        o.TypeInfoResolver = LayoutJsonContext.Default;
        return o;
    }

    /// <summary>The document in <paramref name="json"/>, or null with <paramref name="error"/> set.</summary>
    public static LayoutDocument? Parse(string json, out string error)
    {
        LayoutDocument? doc;
        try
        {
            doc = JsonSerializer.Deserialize<LayoutDocument>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
        if (doc == null) { error = "empty document"; return null; }
        if (doc.Objects == null || doc.Environment == null || doc.Palette == null) { error = "objects, environment or palette missing"; return null; }
        foreach (var o in doc.Objects.Concat(doc.Environment))
        {
            if (o == null) { error = "null object"; return null; }
            if (string.IsNullOrWhiteSpace(o.Name)) { error = "object without a name"; return null; }
            o.Points ??= new();
            o.Props ??= new();
            if (o.Kind == LayoutKinds.GRASS_PATCH && o.Grass == null) { error = $"grass patch '{o.Name}' has no grass settings"; return null; }
        }
        error = "";
        return doc;
    }

    /// <summary>The document with one object per line, which keeps the files short and their diffs readable.</summary>
    public static string Write(LayoutDocument doc)
    {
        var head = new LayoutDocument
        {
            Day = doc.Day, Set = doc.Set, Theme = doc.Theme, Title = doc.Title, Width = doc.Width, Depth = doc.Depth, Palette = doc.Palette,
        };
        string text = JsonSerializer.Serialize(head, Options).Replace("\r\n", "\n");
        text = text.Replace("\"objects\": []", "\"objects\": " + Lines(doc.Objects))
                   .Replace("\"environment\": []", "\"environment\": " + Lines(doc.Environment));
        return text;
    }

    // Members left at their defaults (unit scale, no points, no settings) are dropped; reading restores them.
    static string Line(LayoutObject item) =>
        JsonSerializer.Serialize(item, compact).Replace(",\"scale\":[1,1,1]", "").Replace(",\"points\":[]", "").Replace(",\"props\":{}", "");

    static string Lines(List<LayoutObject> items) =>
        items.Count == 0 ? "[]" : "[\n    " + string.Join(",\n    ", items.Select(Line)) + "\n  ]";
}

/// <summary>The serializer's compiled metadata for layout documents; the options above still decide names and vectors.</summary>
[JsonSerializable(typeof(LayoutDocument))]
[JsonSerializable(typeof(LayoutObject))]
internal sealed partial class LayoutJsonContext : JsonSerializerContext;

/// <summary>System.Numerics vectors keep their components in fields, which the serializer skips.</summary>
public sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a vector is an array [x, y, z]");
        Span<float> v = stackalloc float[3];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n >= 3) throw new JsonException("a vector is an array of three numbers");
            float f = reader.GetSingle();
            if (!float.IsFinite(f)) throw new JsonException("vector components must be finite");
            v[n++] = f;
        }
        if (n != 3) throw new JsonException("a vector is an array of three numbers");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(Round(value.X));
        writer.WriteNumberValue(Round(value.Y));
        writer.WriteNumberValue(Round(value.Z));
        writer.WriteEndArray();
    }

    // Three decimals keep the documents short and diffs quiet.
    static double Round(float f) => Math.Round((double)f, 3);
}
