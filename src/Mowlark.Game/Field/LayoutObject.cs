using System.Numerics;

namespace Mowlark.Game;

/// <summary>One placed object of a day's layout document. Owner: layouts (extend freely, keep these members).</summary>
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
    /// <summary>Control points (rails, bush paths), in field coordinates.</summary>
    public List<Vector3> Points { get; set; } = new();
    /// <summary>Free-form settings of the kind, as text.</summary>
    public Dictionary<string, string> Props { get; set; } = new();
    /// <summary>Set for grass patches.</summary>
    public GrassPatchSpec? Grass { get; set; }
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
    /// <summary>World-space box over which the blades were generated.</summary>
    public Vector3 BoundsCenter { get; set; }
    public Vector3 BoundsExtents { get; set; }
}
