using System.Numerics;
using Mowlark.Engine;

namespace Verdix;

internal static class UnitDisc
{
    /// <summary>A uniform point inside the unit disc, by rejection from the enclosing square.</summary>
    public static Vector2 Sample(GameRandom random)
    {
        while (true)
        {
            float u = random.Value * 2f - 1f;
            float v = random.Value * 2f - 1f;
            if (u * u + v * v <= 1f) return new Vector2(u, v);
        }
    }
}
