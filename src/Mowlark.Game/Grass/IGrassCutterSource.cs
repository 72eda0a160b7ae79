using Mowlark.Engine;

namespace Verdix;

/// <summary>The mower as the grass sees it: its cut centres (in order 0, 1, 2) and the cut radius.</summary>
public interface IGrassCutterSource
{
    IReadOnlyList<Transform> CutCenters { get; }

    /// <summary>See <see cref="GrassTemplate.CutRadiusFor"/>.</summary>
    float CutRadius { get; }
}

/// <summary>What a grass patch needs from the rest of the game when it is set up.</summary>
public sealed class GrassSetupContext
{
    /// <summary>Loads a shipped data asset by name; null when there is none.</summary>
    public Func<string, byte[]?>? LoadResource { get; init; }

    public IGrassCutterSource? Cutter { get; init; }

    /// <summary>The current day's grass level at a group position of the day table; may throw.</summary>
    public Func<int, int>? GrassLevel { get; init; }

    /// <summary>Random source for the blades; null for the running game's.</summary>
    public GameRandom? Random { get; init; }
}
