using System.Numerics;

namespace Mowlark.Engine;

/// <summary>
/// Triangle mesh data: positions, optional normals and vertex colours, 32-bit indices.
/// Triangles wind clockwise seen from their front side (the engine is left-handed), so a front
/// face's normal is <c>Cross(b - a, c - a)</c>. Renderers re-upload the mesh when
/// <see cref="Version"/> changes: call <see cref="MarkDirty"/> after editing arrays in place.
/// </summary>
public sealed class Mesh
{
    Vector3[] positions = [];
    Vector3[]? normals;
    Color[]? colors;
    uint[] indices = [];
    Bounds bounds;
    int boundsVersion = -1;

    public string Name { get; set; } = "";

    public Vector3[] Positions { get => positions; set { positions = value; MarkDirty(); } }
    public Vector3[]? Normals { get => normals; set { normals = value; MarkDirty(); } }
    public Color[]? Colors { get => colors; set { colors = value; MarkDirty(); } }
    public uint[] Indices { get => indices; set { indices = value; MarkDirty(); } }

    /// <summary>Changes with every edit; a renderer compares it with the version it uploaded.</summary>
    public int Version { get; private set; }

    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;

    public void MarkDirty() => Version++;

    /// <summary>Local-space box around every vertex (recomputed after a change).</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsVersion != Version) RecalculateBounds();
            return bounds;
        }
    }

    public void RecalculateBounds()
    {
        if (positions.Length == 0)
        {
            bounds = default;
        }
        else
        {
            var min = positions[0];
            var max = positions[0];
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            bounds = Bounds.FromMinMax(min, max);
        }
        boundsVersion = Version;
    }

    /// <summary>Per-vertex normals from the faces that use each vertex, weighted by face area.</summary>
    public void RecalculateNormals()
    {
        normals = ComputeNormals(positions, indices);
        MarkDirty();
    }

    public static Vector3[] ComputeNormals(Vector3[] positions, uint[] indices)
    {
        var n = new Vector3[positions.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            // Unnormalised cross product: longer for bigger faces, which is the weighting we want.
            var f = Vector3.Cross(b - a, c - a);
            n[indices[i]] += f;
            n[indices[i + 1]] += f;
            n[indices[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        return n;
    }

    public Mesh Clone() => new()
    {
        Name = Name,
        positions = (Vector3[])positions.Clone(),
        normals = (Vector3[]?)normals?.Clone(),
        colors = (Color[]?)colors?.Clone(),
        indices = (uint[])indices.Clone(),
    };
}
