using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;

namespace Verdix;

/// <summary>
/// The shipped blade-position files: a little-endian int32 header, then x, y, z float32 per blade.
/// Our generator writes the points tile by tile (<see cref="TileSize"/> cells, row by row) so a
/// renderer can skip whole runs of blades that are off screen.
/// </summary>
public static class GrassPointFile
{
    public const int HeaderSize = 4;
    public const int PointSize = 12;

    /// <summary>Edge of the square ground cells the point generator groups blades by.</summary>
    public const float TileSize = 8f;

    /// <summary>"data3_1" for day 3, group 1; "dataB3_1" for the alternative set.</summary>
    public static string ResourceName(int day, int group, bool alternative) =>
        (alternative ? "dataB" : "data") + day.ToString(CultureInfo.InvariantCulture) + "_" + group.ToString(CultureInfo.InvariantCulture);

    public static bool HasHeader(ReadOnlySpan<byte> data) => data.Length >= HeaderSize;

    public static int ReadHeader(ReadOnlySpan<byte> data) => BinaryPrimitives.ReadInt32LittleEndian(data);

    /// <summary>Whole points in <paramref name="data"/>; a trailing partial point does not count.</summary>
    public static int PointCount(ReadOnlySpan<byte> data) => data.Length < HeaderSize ? 0 : (data.Length - HeaderSize) / PointSize;

    /// <summary>Reads up to <c>destination.Length</c> points; returns how many the data held.</summary>
    public static int ReadPoints(ReadOnlySpan<byte> data, Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, PointCount(data));
        for (int i = 0; i < n; i++)
        {
            var p = data.Slice(HeaderSize + PointSize * i, PointSize);
            destination[i] = new Vector3(
                BinaryPrimitives.ReadSingleLittleEndian(p),
                BinaryPrimitives.ReadSingleLittleEndian(p[4..]),
                BinaryPrimitives.ReadSingleLittleEndian(p[8..]));
        }
        return n;
    }

    public static byte[] Write(int header, ReadOnlySpan<Vector3> points)
    {
        var data = new byte[HeaderSize + PointSize * points.Length];
        BinaryPrimitives.WriteInt32LittleEndian(data, header);
        for (int i = 0; i < points.Length; i++)
        {
            var p = data.AsSpan(HeaderSize + PointSize * i, PointSize);
            BinaryPrimitives.WriteSingleLittleEndian(p, points[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(p[4..], points[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(p[8..], points[i].Z);
        }
        return data;
    }

    /// <summary>The ground cell of a point, for grouping by tile.</summary>
    public static (int X, int Z) TileOf(Vector3 p, float tileSize = TileSize) =>
        ((int)MathF.Floor(p.X / tileSize), (int)MathF.Floor(p.Z / tileSize));
}
