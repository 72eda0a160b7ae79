using System.Numerics;
using Verdix;

namespace Mowlark.PointGen;

/// <summary>
/// Scatters blade roots over the ground of a box and orders them tile by tile (rows of
/// <see cref="GrassPointFile.TileSize"/> cells along Z, cells along X within a row), so each tile's
/// blades are one run of the file. Same arguments, same bytes, on any machine.
/// </summary>
public static class TiledPointGenerator
{
    public static Vector3[] Generate(GrassBounds box, int count, ulong seed, float tileSize = GrassPointFile.TileSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (!(tileSize > 0)) throw new ArgumentOutOfRangeException(nameof(tileSize));
        var rng = new SplitMix64(seed);
        Vector3 min = box.Min, max = box.Max;
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float x = min.X + (max.X - min.X) * rng.NextFloat();
            float z = min.Z + (max.Z - min.Z) * rng.NextFloat();
            points[i] = new Vector3(x, box.Center.Y, z);
        }
        var keys = new (int Z, int X, int I)[count];
        for (int i = 0; i < count; i++)
        {
            var (tx, tz) = GrassPointFile.TileOf(points[i], tileSize);
            keys[i] = (tz, tx, i);
        }
        Array.Sort(keys);
        var ordered = new Vector3[count];
        for (int i = 0; i < count; i++) ordered[i] = points[keys[i].I];
        return ordered;
    }

    public static byte[] GenerateFile(GrassBounds box, int count, ulong seed, float tileSize = GrassPointFile.TileSize) =>
        GrassPointFile.Write(count, Generate(box, count, seed, tileSize));

    /// <summary>A fixed, portable generator: the files must not change with the runtime's Random.</summary>
    struct SplitMix64(ulong state)
    {
        ulong state = state;

        public ulong Next()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>Uniform in [0, 1) from the top 24 bits, exactly representable as a float.</summary>
        public float NextFloat() => (Next() >> 40) * (1f / (1 << 24));
    }
}
