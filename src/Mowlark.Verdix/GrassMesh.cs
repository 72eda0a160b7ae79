using System.Numerics;

namespace Verdix;

/// <summary>
/// The drawable form of one patch: positions only (three floats per vertex, 4 per blade), 32-bit
/// triangle indices (12 per blade) and fixed bounds. The vertex data is the simulator's own buffer;
/// <see cref="Version"/> grows with every upload, so a renderer copies it to the GPU only when it moved.
/// The index buffer never changes after construction.
/// </summary>
public sealed unsafe class GrassMesh
{
    readonly GrassSimulator owner;

    internal GrassMesh(GrassSimulator owner) => this.owner = owner;

    /// <summary>False once the simulator is disposed; the pointers are then invalid.</summary>
    public bool IsValid => !owner.IsDisposed;

    public int VertexCount => owner.VertexCount;
    public int IndexCount => owner.IndexCount;

    /// <summary>Size in bytes of one vertex (a single float3 position, stream 0).</summary>
    public static int VertexStride => sizeof(GrassSimulator.CustomVertex);

    /// <summary>The one submesh: triangles over indices [SubMeshIndexStart, SubMeshIndexStart + IndexCount).</summary>
    public int SubMeshIndexStart => 0;

    /// <summary>Centre (0, 0, 0), size 100 on each axis, never recomputed: a patch must fit within 50 units of its origin.</summary>
    public GrassBounds Bounds => new(Vector3.Zero, new Vector3(50f, 50f, 50f));

    /// <summary>Bumped by every vertex upload.</summary>
    public int Version { get; internal set; }

    public ReadOnlySpan<GrassSimulator.CustomVertex> Vertices => owner.VertexSpan;
    public ReadOnlySpan<uint> Indices => owner.IndexSpan;

    public GrassSimulator.CustomVertex* VertexPtr => owner.VertexPointer;
    public uint* IndexPtr => owner.IndexPointer;
}
