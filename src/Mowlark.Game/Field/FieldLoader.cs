using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Builds a day's field from its layout document. Owner: layouts.</summary>
public static class FieldLoader
{
    /// <summary>Layout set 0 is the first set (every day), 1 the second (some days).</summary>
    public static bool Exists(int day, int set) => false;

    /// <summary>The day's field under <paramref name="parent"/>, or null when the layout is missing or broken.</summary>
    public static SceneObject? Build(int day, int set, SceneObject parent) => null;

    /// <summary>Sum of the blade counts of the day's grass patches "GrassTemplate0".."GrassTemplate2".</summary>
    public static int GetGrassPointTotal(int day, int set) => 0;
}
