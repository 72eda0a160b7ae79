using System.Numerics;

namespace Mowlark.Game;

/// <summary>One placed object of a day's layout document.</summary>
public sealed class LayoutObject
{
    /// <summary>Scene-object name, or a path under the field ("EnergyPutPoints/2").</summary>
    public string Name { get; set; } = "";
    /// <summary>Prefab kind ("GrassPatch", "DustBox", "UpgradeSpot", "Marker", "Trigger", "Wall", "Prop", ...).</summary>
    public string Kind { get; set; } = "";
    public Vector3 Position { get; set; }
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    /// <summary>Box size of walls, triggers, zones, paths and the ground (zero for the others).</summary>
    public Vector3 Size { get; set; }
    /// <summary>Control points (rails, bush paths), in field coordinates.</summary>
    public List<Vector3> Points { get; set; } = new();
    /// <summary>Free-form settings of the kind, as text.</summary>
    public Dictionary<string, string> Props { get; set; } = new();
    /// <summary>Set for grass patches.</summary>
    public GrassPatchSpec? Grass { get; set; }

    /// <summary>The text setting <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public string Prop(string key, string fallback = "") => Props.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>A number setting; a missing or unreadable one gives <paramref name="fallback"/>.</summary>
    public float PropFloat(string key, float fallback = 0f) =>
        Props.TryGetValue(key, out var v) && float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public int PropInt(string key, int fallback = 0) =>
        Props.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;
}

/// <summary>What a grass patch of a layout needs: the blades come from its point file.</summary>
public sealed class GrassPatchSpec
{
    /// <summary>Number of blades (at most 30,000), also the point count of the point file.</summary>
    public int Count { get; set; }
    public float Height { get; set; } = 1f;
    public float Size { get; set; } = 0.3f;
    /// <summary>Day number of the point file's name ("data" + day + "_" + group).</summary>
    public int Day { get; set; }
    /// <summary>0, 1 or 2: the saved grid and the GrassLevel entry.</summary>
    public int Group { get; set; }
    /// <summary>Lot type made from this patch's grass (0..11).</summary>
    public int Type { get; set; }
    /// <summary>Alternative point file ("dataB").</summary>
    public bool B { get; set; }
    /// <summary>Tint of the blades, "#RRGGBB", from the day's palette and the patch's grass level.</summary>
    public string Tint { get; set; } = "";
    /// <summary>World-space box over which the blades were generated.</summary>
    public Vector3 BoundsCenter { get; set; }
    public Vector3 BoundsExtents { get; set; }
}
