/*
 * Checks that StaticBatch.Merge joins the meshes of still props under a root into batch meshes and
 * turns the source renderers off. Prop builds a box renderer with a given placement, and Batches
 * collects the renderers found below the batch object that Merge adds. The tests compare merged
 * geometry with the sources in world space, check which props are taken and how they are grouped,
 * and feed in incomplete meshes. Each test creates a GameRuntime before its scene objects and
 * disposes it at the end.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Engine.Tests.Rendering;

public class StaticBatchTests
{
    /// <summary>
    /// Has no behaviour of its own; its presence on an object or a parent is enough to keep the
    /// props there out of a batch.
    /// </summary>
    sealed class Spinner : Component { }

    /// <summary>
    /// Every call builds its own Box mesh, and without a material the renderer keeps its default
    /// one.
    /// </summary>
    static MeshRenderer Prop(SceneObject parent, string name, Vector3 position, Vector3 euler, Vector3 scale, Material? material = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(1, 2, 3), new Color(0.2f, 0.5f, 0.8f));
        if (material != null) r.Material = material;
        return r;
    }

    /// <summary>
    /// Gives an empty list when the root has no batch object, so callers can assert on the count
    /// without a null check.
    /// </summary>
    static List<MeshRenderer> Batches(SceneObject root) =>
        root.Find(StaticBatch.BATCH_NAME)?.GetComponentsInChildren<MeshRenderer>() ?? new();

    [Fact]
    public void Merged_vertices_land_where_the_renderer_would_have_drawn_them()
    {
        using var rt = new GameRuntime();
        var field = new SceneObject("field");
        // The offset parent keeps the root away from the world origin, so mixing up root space and
        // world space would show as shifted vertices.
        field.Transform.Position = new Vector3(5, 0, -3);
        var root = new SceneObject("env", field);
        // Turned, stretched unevenly and mirrored: the cases where a plain rotation of normals goes wrong.
        var a = Prop(root, "a", new Vector3(1, 0, 2), new Vector3(0, 30, 10), new Vector3(1, 2, 0.5f));
        var b = Prop(root, "b", new Vector3(2, 1, 4), new Vector3(15, -70, 0), new Vector3(-1, 1, 1));
        // World matrices and meshes are taken before merging, so the expected values don't depend
        // on what Merge does to the sources.
        var worlds = new[] { a.Transform.WorldMatrix, b.Transform.WorldMatrix };
        var meshes = new[] { a.Mesh!, b.Mesh! };

        Assert.Equal(2, StaticBatch.Merge(root));

        var batch = Assert.Single(Batches(root));
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        var merged = batch.Mesh!;
        var batchWorld = batch.Transform.WorldMatrix;
        Assert.Equal(meshes.Sum(m => m.TriangleCount), merged.TriangleCount);
        // Index of the current part's first vertex in the merged mesh. The parts are expected one
        // after another in the order a, b.
        int at = 0;
        for (int k = 0; k < 2; k++)
        {
            var m = meshes[k];
            Matrix4x4.Invert(worlds[k], out var inv);
            for (int i = 0; i < m.VertexCount; i++)
            {
                var expected = Vector3.Transform(m.Positions[i], worlds[k]);
                var actual = Vector3.Transform(merged.Positions[at + i], batchWorld);
                Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"vertex {i} of {k}: {actual} != {expected}");
                // Normals need the inverse transpose of the world matrix to stay at right angles
                // to a surface under uneven scale. For a scale of (1, 2, 0.5) the plain matrix
                // would tilt them the wrong way.
                var n = Vector3.Normalize(Vector3.TransformNormal(m.Normals![i], Matrix4x4.Transpose(inv)));
                Assert.True(Vector3.Distance(n, Vector3.Normalize(merged.Normals![at + i])) < 1e-4f, $"normal {i} of {k}");
                Assert.Equal(m.Colors![i], merged.Colors![at + i]);
            }
            // Same triangles in the same order and winding, offset to the part's vertices.
            for (int i = 0; i < m.Indices.Length; i++)
                Assert.Equal(m.Indices[i] + (uint)at, merged.Indices[(at == 0 ? 0 : meshes[0].Indices.Length) + i]);
            at += m.VertexCount;
        }
    }

    [Fact]
    public void Only_still_opaque_visible_props_are_merged_and_materials_and_cells_stay_apart()
    {
        using var rt = new GameRuntime();
        var root = new SceneObject("env");
        var red = new Material(new Color(1, 0, 0));
        var plain = new[] { Prop(root, "p1", new Vector3(1, 0, 1), default, Vector3.One), Prop(root, "p2", new Vector3(3, 0, 2), default, Vector3.One) };
        var tinted = new[] { Prop(root, "t1", new Vector3(2, 0, 1), default, Vector3.One, red), Prop(root, "t2", new Vector3(4, 0, 4), default, Vector3.One, red) };
        // At x = 100 these fall into another cell than the props near the origin, so they get a
        // batch of their own despite sharing the default material.
        var far = new[] { Prop(root, "f1", new Vector3(100, 0, 1), default, Vector3.One), Prop(root, "f2", new Vector3(101, 0, 2), default, Vector3.One) };
        var glass = Prop(root, "glass", new Vector3(1, 0, 3), default, Vector3.One, new Material { Transparent = true });
        var hidden = Prop(root, "hidden", new Vector3(1, 0, 3), default, Vector3.One);
        hidden.Visible = false;
        var scripted = Prop(root, "scripted", new Vector3(1, 0, 3), default, Vector3.One);
        scripted.SceneObject.AddComponent<Spinner>();
        var group = new SceneObject("group", root);
        group.AddComponent<Spinner>();
        // The prop itself has no script, but its parent does, and that also excludes it.
        var underScript = Prop(group, "child", new Vector3(1, 0, 3), default, Vector3.One);
        var off = Prop(root, "off", new Vector3(1, 0, 3), default, Vector3.One);
        // Only the object is switched off. Its renderer stays enabled, and the later check shows
        // that Merge leaves that flag alone.
        off.SceneObject.SetActive(false);

        // Three pairs are merged: plain, tinted and far. The return value counts source renderers,
        // not batches.
        Assert.Equal(6, StaticBatch.Merge(root));

        var batches = Batches(root);
        Assert.Equal(3, batches.Count);
        Assert.Single(batches, r => r.Material.Color == red.Color);
        Assert.All(plain.Concat(tinted).Concat(far), r => Assert.False(r.Enabled));
        Assert.All(new[] { glass, hidden, scripted, underScript }, r => Assert.True(r.Enabled));
        Assert.True(off.Enabled);
        // Two boxes went into each batch, so each has twice the triangles of one box.
        Assert.All(batches, r => Assert.Equal(plain[0].Mesh!.TriangleCount * 2, r.Mesh!.TriangleCount));
    }

    [Fact]
    public void Broken_triangles_are_dropped_and_missing_normals_and_colours_filled_as_on_upload()
    {
        using var rt = new GameRuntime();
        var root = new SceneObject("env");
        Vector3[] corners = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)];
        // One triangle pointing past the vertices; the other mesh ends in a half-given one and has no normals.
        var pastTheEnd = new Mesh { Positions = corners, Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX], Indices = [0, 1, 2, 0, 1, 7] };
        var halfGiven = new Mesh { Positions = corners, Indices = [0, 1, 2, 2, 1] };
        var o1 = new SceneObject("a", root);
        o1.AddComponent<MeshRenderer>().Mesh = pastTheEnd;
        var o2 = new SceneObject("b", root);
        o2.Transform.LocalPosition = new Vector3(2, 0, 0);
        o2.AddComponent<MeshRenderer>().Mesh = halfGiven;

        StaticBatch.Merge(root);

        var merged = Assert.Single(Batches(root)).Mesh!;
        // One triangle survives from each mesh: the out-of-range one and the trailing pair 2, 1
        // are gone. The second mesh's indices are moved up by the first mesh's three vertices.
        Assert.Equal(new uint[] { 0, 1, 2, 3, 4, 5 }, merged.Indices);
        Assert.All(merged.Colors!, c => Assert.Equal(Color.White, c));
        var face = Mesh.ComputeNormals(corners, [0, 1, 2])[0];
        Assert.Equal(new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, face, face, face }, merged.Normals!);
    }
}
