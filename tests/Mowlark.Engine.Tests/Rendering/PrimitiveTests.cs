/*
 * Checks the generated meshes of Primitives, and the bounds, normals and version of Mesh, by
 * geometry instead of stored vertex lists. Closed shapes are built by name in Make, tested for
 * matching edges, and then measured against the ideal volume that Volume gives for the same name.
 * Flat shapes have no volume, so their triangle directions are compared with a given axis. Snap
 * rounds positions wherever computed corners have to compare as equal.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Engine.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>
    /// Each name here needs an arm in both Make and Volume, otherwise the theory fails with an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "cylinder", "cone", "capsule", "torus", "frustum", "merged-mirrored" };

    /// <summary>
    /// The merged case uses scales with a negative factor. Such a matrix reverses triangle winding,
    /// so the edge and volume tests fail unless Merge turns the triangles back.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(2, 3, 4)),
        "sphere" => Primitives.Sphere(1.5f, 24, 16),
        "cylinder" => Primitives.Cylinder(1f, 2f, 32),
        "cone" => Primitives.Cone(1f, 3f, 32),
        "capsule" => Primitives.Capsule(0.5f, 3f, 24, 6),
        "torus" => Primitives.Torus(2f, 0.5f, 32, 16),
        "frustum" => Primitives.Frustum(1f, 0.4f, 2f, 16),
        "merged-mirrored" => Primitives.Merge(
            (Primitives.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1), null),
            (Primitives.Sphere(0.5f), Matrix4x4.CreateScale(1, 1, -2) * Matrix4x4.CreateTranslation(5, 0, 0), Color.Red)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Ideal volumes for the sizes used in Make, so both must change together. The capsule's height
    /// of 3 includes its caps: radius 0.5 leaves a cylinder of length 2 plus one full sphere. In
    /// the merged case the sphere's volume is doubled by the Z scale of -2, while mirroring the
    /// unit box leaves its volume at 1.
    /// </summary>
    static double Volume(string name) => name switch
    {
        "box" => 24,
        "sphere" => 4.0 / 3 * Math.PI * Math.Pow(1.5, 3),
        "cylinder" => Math.PI * 2,
        "cone" => Math.PI * 3 / 3,
        "capsule" => Math.PI * 0.25 * 2 + 4.0 / 3 * Math.PI * 0.125,
        "torus" => 2 * Math.PI * Math.PI * 2 * 0.25,
        "frustum" => Math.PI * 2 / 3 * (1 + 0.4 + 0.16),
        "merged-mirrored" => 1 + 4.0 / 3 * Math.PI * 0.125 * 2,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_watertight_with_consistent_winding(string name)
    {
        var m = Make(name);
        // Weld by position: in a closed, consistently wound surface each directed edge appears once
        // and its reverse appears exactly once.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var a = Snap(m.Positions[m.Indices[i + k]]);
                // The modulo closes the triangle: for k = 2 the edge runs from the third corner
                // back to the first.
                var b = Snap(m.Positions[m.Indices[i + (k + 1) % 3]]);
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        foreach (var ((a, b), n) in edges)
        {
            Assert.True(n == 1, $"{name}: edge {a}->{b} used {n} times in the same direction");
            // A missing reverse edge means a hole, or a neighbour wound the other way.
            Assert.True(edges.GetValueOrDefault((b, a)) == 1, $"{name}: edge {a}->{b} has no opposite");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Faces_point_outwards_and_enclose_the_expected_volume(string name)
    {
        var m = Make(name);
        double volume = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // Clockwise front faces: the winding normal is Cross(b - a, c - a), and it matches the stored normal.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(face, m.Normals![m.Indices[i]]) > 0.999f, $"{name}: stored normal disagrees with winding");
            // Adds the signed volume of the tetrahedron between the origin and this triangle. Over
            // a closed surface the parts outside the shape cancel, so the sum holds wherever the
            // shape lies, even for the sphere moved to x = 5.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        // Outward faces give a positive signed volume; facetting makes it a little smaller than the ideal.
        double expected = Volume(name);
        Assert.InRange(volume, expected * 0.9, expected * 1.0001);
    }

    [Theory]
    [InlineData("plane", 0, 1, 0)]
    [InlineData("disc", 0, 1, 0)]
    [InlineData("quad", 0, 0, -1)]
    public void Flat_shapes_face_their_documented_side(string name, float x, float y, float z)
    {
        var m = name switch
        {
            "plane" => Primitives.Plane(4, 2),
            "disc" => Primitives.Disc(1f, 12),
            _ => Primitives.Quad(2, 1),
        };
        var expected = new Vector3(x, y, z);
        Assert.NotEmpty(m.Indices);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            // The direction comes from the winding alone, without the stored normals, so a
            // triangle with swapped corners fails here.
            var a = m.Positions[m.Indices[i]];
            var n = Vector3.Cross(m.Positions[m.Indices[i + 1]] - a, m.Positions[m.Indices[i + 2]] - a);
            Assert.True(Vector3.Dot(Vector3.Normalize(n), expected) > 0.999f, $"{name} triangle {i / 3} faces {n}");
        }
    }

    [Fact]
    public void Merge_moves_and_recolours_parts()
    {
        // A null colour keeps the part's own blue, while the second part is recoloured red. The
        // boxes lie on opposite sides of x = 0, so the sign of X later tells which part a vertex
        // came from.
        var m = Primitives.Merge(
            (Primitives.Box(Vector3.One, Color.Blue), Matrix4x4.CreateTranslation(10, 0, 0), null),
            (Primitives.Box(Vector3.One, Color.Blue), Matrix4x4.CreateTranslation(-10, 0, 0), Color.Red));
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), m.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), m.Bounds.Max);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(m.Positions[i].X > 0 ? Color.Blue : Color.Red, m.Colors![i]);
        }
    }

    [Fact]
    public void Edits_bump_the_version_and_refresh_bounds_and_normals()
    {
        var m = Primitives.Plane(2, 2);
        int v = m.Version;
        // Setting Y to X tilts the plane by 45 degrees. It spans -1 to 1 in X, so Y now covers the
        // same range. These writes go straight into the array, and MarkDirty is what announces
        // them to the mesh.
        for (int i = 0; i < m.Positions.Length; i++) m.Positions[i].Y = m.Positions[i].X;
        m.MarkDirty();
        Assert.NotEqual(v, m.Version);
        Assert.Equal(-1f, m.Bounds.Min.Y, 5);
        Assert.Equal(1f, m.Bounds.Max.Y, 5);

        m.RecalculateNormals();
        // The surface y = x rises towards +X, so its upward normal leans back towards -X.
        var expected = Vector3.Normalize(new Vector3(-1, 1, 0));
        foreach (var n in m.Normals!) Assert.True(Vector3.Dot(n, expected) > 0.999f, $"{n}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, 45f, 10f, 2f, 1f, 0.5f)]
    [InlineData(90f, 0f, 0f, -1f, 3f, 1f)]
    public void Transformed_bounds_match_the_box_of_the_moved_corners(float x, float y, float z, float sx, float sy, float sz)
    {
        var local = Bounds.FromMinMax(new Vector3(-1, 0, 2), new Vector3(3, 1, 5));
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(new Vector3(x, y, z)))
            * Matrix4x4.CreateTranslation(4, -2, 7);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The three low bits of i choose min or max per axis, which visits all eight corners: i =
        // 5 takes max X, min Y and max Z.
        for (int i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(new Vector3(
                (i & 1) == 0 ? local.Min.X : local.Max.X,
                (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                (i & 4) == 0 ? local.Min.Z : local.Max.Z), m);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        var moved = local.Transformed(m);
        Assert.Equal(Snap(min), Snap(moved.Min));
        Assert.Equal(Snap(max), Snap(moved.Max));
    }

    /// <summary>
    /// Rounds to four decimals so that corners computed along different paths, such as the two
    /// sides of a seam, become equal keys.
    /// </summary>
    static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
