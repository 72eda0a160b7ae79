using System.Numerics;

namespace Mowlark.Engine;

/// <summary>
/// Merges the renderers under a root that never move into a few meshes, one per material and area
/// cell, so a field's scenery costs a handful of draws instead of one per prop. The vertices are
/// moved into the root's space and the normals by the inverse transpose, unnormalised, exactly as the
/// renderer would move them; triangle order and winding stay as they were, so the picture is the same.
/// The merged renderers are switched off, their objects (and colliders) stay.
/// </summary>
public static class StaticBatch
{
    /// <summary>Name of the object holding the merged meshes, a child of the root.</summary>
    public const string BATCH_NAME = "StaticBatch";

    /// <summary>Cell edge in metres: big enough for few draws, small enough for culling to still drop most.</summary>
    public const float DEFAULT_CELL = 32f;

    /// <summary>
    /// Merges every active, visible, opaque renderer under <paramref name="root"/> whose object carries
    /// nothing that could move or hide it (only renderers and colliders, down from the root). Returns the
    /// merged renderers' count.
    /// </summary>
    public static int Merge(SceneObject root, float cell = DEFAULT_CELL)
    {
        if (!Matrix4x4.Invert(root.Transform.WorldMatrix, out var toRoot)) return 0;
        var groups = new Dictionary<(Color Color, bool Unlit, bool DoubleSided, int CellX, int CellZ), List<(MeshRenderer R, Matrix4x4 M)>>();
        int merged = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Mergeable(r, root)) continue;
            var m = r.Transform.WorldMatrix * toRoot;
            var centre = r.Mesh!.Bounds.Transformed(m).Center;
            var key = (r.Material.Color, r.Material.Unlit, r.Material.DoubleSided,
                (int)MathF.Floor(centre.X / cell), (int)MathF.Floor(centre.Z / cell));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
            list.Add((r, m));
        }
        if (groups.Count == 0) return 0;
        var holder = new SceneObject(BATCH_NAME, root);
        // The merged meshes are plain arrays made from meshes nobody changes meanwhile: they are made side by side
        // on workers, the objects after, in the groups' order.
        var batches = groups.Where(g => g.Value.Count >= 2).ToArray();
        var meshes = new Mesh[batches.Length];
        Parallel.For(0, batches.Length, i => meshes[i] = Combine(batches[i].Value));
        for (int b = 0; b < batches.Length; b++)
        {
            var (key, list) = (batches[b].Key, batches[b].Value);
            var o = new SceneObject($"{BATCH_NAME} {key.CellX},{key.CellZ}", holder);
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes[b];
            renderer.Material = new Material(key.Color) { Name = BATCH_NAME, Unlit = key.Unlit, DoubleSided = key.DoubleSided };
            foreach (var (r, _) in list) r.Enabled = false;
            merged += list.Count;
        }
        return merged;
    }

    static bool Mergeable(MeshRenderer r, SceneObject root)
    {
        if (!r.IsActiveAndEnabled || !r.Visible || r.Mesh == null || r.Mesh.TriangleCount == 0 || r.Material.Transparent) return false;
        for (var o = r.SceneObject; o != root && o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is not MeshRenderer and not Collider) return false;
        return true;
    }

    /// <summary>One mesh of the given meshes, each moved by its matrix into a common space.</summary>
    public static Mesh Combine(IReadOnlyList<(MeshRenderer R, Matrix4x4 M)> parts)
    {
        int vertices = 0, indices = 0;
        foreach (var (r, _) in parts)
        {
            vertices += r.Mesh!.VertexCount;
            indices += r.Mesh.Indices.Length - r.Mesh.Indices.Length % 3;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var col = new Color[vertices];
        var idx = new List<uint>(indices);
        int at = 0;
        foreach (var (r, m) in parts)
        {
            var mesh = r.Mesh!;
            var src = mesh.Positions;
            // The same normals the renderer would have uploaded for the mesh on its own.
            var normals = mesh.Normals is { } n && n.Length == src.Length ? n : Mesh.ComputeNormals(src, mesh.Indices);
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            var colors = mesh.Colors;
            for (int i = 0; i < src.Length; i++)
            {
                pos[at + i] = Vector3.Transform(src[i], m);
                nrm[at + i] = Vector3.TransformNormal(normals[i], normalMatrix);
                col[at + i] = colors != null && i < colors.Length ? colors[i] : Color.White;
            }
            var tri = mesh.Indices;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                // A triangle pointing past the vertices is dropped, as an upload on its own would.
                if (tri[i] >= src.Length || tri[i + 1] >= src.Length || tri[i + 2] >= src.Length) continue;
                idx.Add((uint)at + tri[i]); idx.Add((uint)at + tri[i + 1]); idx.Add((uint)at + tri[i + 2]);
            }
            at += src.Length;
        }
        return new Mesh { Name = BATCH_NAME, Positions = pos, Normals = nrm, Colors = col, Indices = idx.ToArray() };
    }
}
