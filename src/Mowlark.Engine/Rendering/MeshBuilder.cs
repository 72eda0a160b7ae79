using System.Numerics;

namespace Mowlark.Engine;

/// <summary>
/// Builds flat-shaded, vertex-coloured meshes: every triangle gets its own three vertices and its
/// face normal, which gives the faceted look of the game's models. Triangles are given clockwise
/// seen from outside; the <c>...Facing</c> helpers order them from an outward hint instead.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<uint> indices = new();

    /// <summary>Colour of the triangles added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        // Skip slivers: a degenerate face has no normal and draws nothing anyway.
        if (n.LengthSquared() < 1e-14f) return this;
        n = Vector3.Normalize(n);
        uint i = (uint)positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(Color); colors.Add(Color); colors.Add(Color);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        return this;
    }

    /// <summary>Adds a, b, c ordered so that the face normal points along <paramref name="outward"/>.</summary>
    public MeshBuilder AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0 ? AddTriangle(a, b, c) : AddTriangle(a, c, b);

    /// <summary>Quad a-b-c-d given clockwise seen from outside.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(a, b, c);
        return AddTriangle(a, c, d);
    }

    /// <summary>Quad a-b-c-d (in order around its edge) facing <paramref name="outward"/>.</summary>
    public MeshBuilder AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        AddTriangleFacing(a, b, c, outward);
        return AddTriangleFacing(a, c, d, outward);
    }

    /// <summary>
    /// Appends a mesh moved by <paramref name="transform"/> (row-vector, like <see cref="Transform.WorldMatrix"/>);
    /// with <paramref name="color"/> every vertex takes that colour, otherwise its own (or white) times none.
    /// A mirroring transform keeps the faces pointing outwards.
    /// </summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        uint baseIndex = (uint)positions.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        bool mirrored = transform.GetDeterminant() < 0;
        var srcNormals = mesh.Normals ?? Mesh.ComputeNormals(mesh.Positions, mesh.Indices);
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var n = Vector3.TransformNormal(srcNormals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add(color ?? (mesh.Colors != null && i < mesh.Colors.Length ? mesh.Colors[i] : Color.White));
        }
        var src = mesh.Indices;
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            indices.Add(baseIndex + src[i]);
            indices.Add(baseIndex + (mirrored ? src[i + 2] : src[i + 1]));
            indices.Add(baseIndex + (mirrored ? src[i + 1] : src[i + 2]));
        }
        return this;
    }

    public MeshBuilder Add(Mesh mesh, Vector3 position, Color? color = null) =>
        Add(mesh, Matrix4x4.CreateTranslation(position), color);

    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }

    public Mesh ToMesh(string name = "") => new()
    {
        Name = name,
        Positions = positions.ToArray(),
        Normals = normals.ToArray(),
        Colors = colors.ToArray(),
        Indices = indices.ToArray(),
    };
}

/// <summary>
/// Primitive meshes, centred on the origin unless noted, +Y up. Each is flat shaded in one colour;
/// combine them with <see cref="Merge"/> or a <see cref="MeshBuilder"/> to build models.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, Color? color = null) => Build(color, b => AddBox(b, Vector3.Zero, size * 0.5f));

    public static Mesh Cube(float size = 1f, Color? color = null) => Box(new Vector3(size), color);

    /// <summary>UV sphere with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, Color? color = null) =>
        Build(color, b =>
        {
            segments = Math.Max(3, segments);
            rings = Math.Max(2, rings);
            for (int r = 0; r < rings; r++)
            {
                float t0 = MathF.PI * r / rings;
                float t1 = MathF.PI * (r + 1) / rings;
                for (int s = 0; s < segments; s++)
                {
                    float p0 = 2 * MathF.PI * s / segments;
                    float p1 = 2 * MathF.PI * (s + 1) / segments;
                    var a = SpherePoint(radius, t0, p0);
                    var bb = SpherePoint(radius, t0, p1);
                    var c = SpherePoint(radius, t1, p1);
                    var d = SpherePoint(radius, t1, p0);
                    var mid = (a + bb + c + d) * 0.25f;
                    if (r == 0) b.AddTriangleFacing(a, c, d, mid);
                    else if (r == rings - 1) b.AddTriangleFacing(a, bb, c, mid);
                    else b.AddQuadFacing(a, bb, c, d, mid);
                }
            }
        });

    static Vector3 SpherePoint(float r, float theta, float phi) =>
        new(r * MathF.Sin(theta) * MathF.Cos(phi), r * MathF.Cos(theta), r * MathF.Sin(theta) * MathF.Sin(phi));

    /// <summary>Closed cylinder along Y, from -height/2 to +height/2.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, Color? color = null) =>
        Frustum(radius, radius, height, segments, color);

    /// <summary>Closed cylinder whose radius goes from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 16, Color? color = null) =>
        Build(color, b => AddFrustum(b, bottomRadius, topRadius, -height / 2, height / 2, Math.Max(3, segments), true, true));

    /// <summary>Cone with its base disc at y = 0 and its tip at y = <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, Color? color = null) =>
        Build(color, b =>
        {
            segments = Math.Max(3, segments);
            var tip = new Vector3(0, height, 0);
            for (int s = 0; s < segments; s++)
            {
                var p0 = Ring(radius, s, segments, 0);
                var p1 = Ring(radius, s + 1, segments, 0);
                var side = (p0 + p1) * 0.5f;
                b.AddTriangleFacing(p0, p1, tip, side with { Y = 0 } + Vector3.UnitY * (radius * radius / MathF.Max(height, 1e-6f)));
                b.AddTriangleFacing(Vector3.Zero, p0, p1, -Vector3.UnitY);
            }
        });

    /// <summary>Capsule along Y with total height <paramref name="height"/> (at least the diameter).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int capRings = 4, Color? color = null) =>
        Build(color, b =>
        {
            segments = Math.Max(3, segments);
            capRings = Math.Max(1, capRings);
            float half = MathF.Max(0f, height / 2 - radius);
            int rings = capRings * 2;
            for (int r = 0; r < rings; r++)
            {
                float t0 = MathF.PI * r / rings;
                float t1 = MathF.PI * (r + 1) / rings;
                // The upper hemisphere sits at +half, the lower one at -half.
                float o0 = r < capRings ? half : -half;
                float o1 = r + 1 <= capRings ? half : -half;
                for (int s = 0; s < segments; s++)
                {
                    float p0 = 2 * MathF.PI * s / segments;
                    float p1 = 2 * MathF.PI * (s + 1) / segments;
                    var a = SpherePoint(radius, t0, p0) + new Vector3(0, o0, 0);
                    var bb = SpherePoint(radius, t0, p1) + new Vector3(0, o0, 0);
                    var c = SpherePoint(radius, t1, p1) + new Vector3(0, o1, 0);
                    var d = SpherePoint(radius, t1, p0) + new Vector3(0, o1, 0);
                    var centre = new Vector3(0, r < capRings ? half : -half, 0);
                    var hint = (a + bb + c + d) * 0.25f - centre;
                    if (r == 0) b.AddTriangleFacing(a, c, d, hint);
                    else if (r == rings - 1) b.AddTriangleFacing(a, bb, c, hint);
                    else b.AddQuadFacing(a, bb, c, d, hint);
                }
            }
            if (half > 0) AddFrustum(b, radius, radius, -half, half, segments, false, false);
        });

    /// <summary>Flat plane in XZ facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, Color? color = null) =>
        Build(color, b =>
        {
            float x = width / 2, z = depth / 2;
            b.AddQuadFacing(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), Vector3.UnitY);
        });

    /// <summary>Flat quad in XY facing -Z, so a camera looking along +Z sees its front.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Color? color = null) =>
        Build(color, b =>
        {
            float x = width / 2, y = height / 2;
            b.AddQuadFacing(new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0), -Vector3.UnitZ);
        });

    /// <summary>Flat disc in XZ facing +Y.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 24, Color? color = null) =>
        Build(color, b =>
        {
            segments = Math.Max(3, segments);
            for (int s = 0; s < segments; s++)
            {
                b.AddTriangleFacing(Vector3.Zero, Ring(radius, s, segments, 0), Ring(radius, s + 1, segments, 0), Vector3.UnitY);
            }
        });

    /// <summary>Ring torus lying in XZ around the Y axis.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int majorSegments = 24, int minorSegments = 12, Color? color = null) =>
        Build(color, b =>
        {
            majorSegments = Math.Max(3, majorSegments);
            minorSegments = Math.Max(3, minorSegments);
            for (int i = 0; i < majorSegments; i++)
            {
                for (int j = 0; j < minorSegments; j++)
                {
                    var a = TorusPoint(majorRadius, minorRadius, i, j, majorSegments, minorSegments);
                    var bb = TorusPoint(majorRadius, minorRadius, i + 1, j, majorSegments, minorSegments);
                    var c = TorusPoint(majorRadius, minorRadius, i + 1, j + 1, majorSegments, minorSegments);
                    var d = TorusPoint(majorRadius, minorRadius, i, j + 1, majorSegments, minorSegments);
                    float u = 2 * MathF.PI * (i + 0.5f) / majorSegments;
                    var tube = new Vector3(MathF.Cos(u), 0, MathF.Sin(u)) * majorRadius;
                    b.AddQuadFacing(a, bb, c, d, (a + bb + c + d) * 0.25f - tube);
                }
            }
        });

    static Vector3 TorusPoint(float R, float r, int i, int j, int ni, int nj)
    {
        float u = 2 * MathF.PI * i / ni;
        float v = 2 * MathF.PI * j / nj;
        float d = R + r * MathF.Cos(v);
        return new Vector3(d * MathF.Cos(u), r * MathF.Sin(v), d * MathF.Sin(u));
    }

    /// <summary>One mesh from several parts, each moved and optionally recoloured.</summary>
    public static Mesh Merge(params (Mesh Mesh, Matrix4x4 Transform, Color? Color)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (m, t, c) in parts) b.Add(m, t, c);
        return b.ToMesh();
    }

    /// <summary>Matrix for a part: scale, then rotation (Euler degrees), then position.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    static void AddBox(MeshBuilder b, Vector3 c, Vector3 h)
    {
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.AddQuadFacing(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        b.AddQuadFacing(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX);
        b.AddQuadFacing(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        b.AddQuadFacing(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        b.AddQuadFacing(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        b.AddQuadFacing(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
    }

    static void AddFrustum(MeshBuilder b, float r0, float r1, float y0, float y1, int segments, bool bottomCap, bool topCap)
    {
        for (int s = 0; s < segments; s++)
        {
            var a = Ring(r0, s, segments, y0);
            var bb = Ring(r0, s + 1, segments, y0);
            var c = Ring(r1, s + 1, segments, y1);
            var d = Ring(r1, s, segments, y1);
            var mid = (a + bb + c + d) * 0.25f;
            b.AddQuadFacing(a, bb, c, d, mid with { Y = 0 });
            if (bottomCap) b.AddTriangleFacing(new Vector3(0, y0, 0), a, bb, -Vector3.UnitY);
            if (topCap) b.AddTriangleFacing(new Vector3(0, y1, 0), d, c, Vector3.UnitY);
        }
    }

    static Vector3 Ring(float r, int s, int segments, float y)
    {
        float a = 2 * MathF.PI * (s % segments) / segments;
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    static Mesh Build(Color? color, Action<MeshBuilder> body)
    {
        var b = new MeshBuilder { Color = color ?? Color.White };
        body(b);
        return b.ToMesh();
    }
}
