using System.Numerics;
using System.Runtime.InteropServices;
using Verdix.Jobs;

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

    /// <summary>
    /// A vertex for a drawer that swings the tips itself: a standing blade's tip sits at its swing's start
    /// with the swing (end minus start) and phase coefficient beside it; every other vertex has no swing.
    /// Drawn at <see cref="SwungPosition"/>, which is what the simulator's own vertices hold.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct DrawVertex
    {
        public Vector3 Position;
        public Vector4 Swing;
    }

    public static int DrawVertexStride => sizeof(DrawVertex);

    /// <summary>What every standing blade's phase is its coefficient times (grows with each simulated frame).</summary>
    public float SwingTime => owner.SwingTime;

    /// <summary>
    /// Per block of <see cref="GrassSimulator.ChangeBlockSize"/> blades, the <see cref="Version"/> at which a
    /// blade of it last changed other than by swinging (a cut started or a cut blade moved). Blocks whose
    /// stamp has not moved need not be sent again to a drawer that swings the tips itself.
    /// </summary>
    public ReadOnlySpan<int> ChangeStamps => owner.ChangeStampSpan;

    /// <summary>Fills <paramref name="destination"/> with the draw vertices of blades [firstBlade, firstBlade + count).</summary>
    public void WriteDrawVertices(int firstBlade, int count, Span<DrawVertex> destination)
    {
        if (firstBlade < 0 || count < 0 || firstBlade + count > owner.GrassCount) throw new ArgumentOutOfRangeException(nameof(count));
        if (destination.Length < count * GrassSimulator.VerticesPerBlade) throw new ArgumentException("Destination is too short", nameof(destination));
        var grasses = owner.Grasses.Slice(firstBlade, count);
        var vertices = owner.VertexSpan.Slice(firstBlade * GrassSimulator.VerticesPerBlade, count * GrassSimulator.VerticesPerBlade);
        for (int k = 0; k < count; k++)
        {
            ref readonly var g = ref grasses[k];
            int v = k * GrassSimulator.VerticesPerBlade;
            bool standing = g.Enabled != 0 && g.Cutting == 0;
            destination[v] = standing
                ? new DrawVertex { Position = g.FlutteringFrom, Swing = new Vector4(g.FlutteringTo - g.FlutteringFrom, g.ProgressCoefficient) }
                : new DrawVertex { Position = vertices[v].Position };
            destination[v + 1] = new DrawVertex { Position = vertices[v + 1].Position };
            destination[v + 2] = new DrawVertex { Position = vertices[v + 2].Position };
            destination[v + 3] = new DrawVertex { Position = vertices[v + 3].Position };
        }
    }

    /// <summary>Where a draw vertex is drawn at <paramref name="swingTime"/>; the grass shader does the same sums.</summary>
    public static Vector3 SwungPosition(in DrawVertex vertex, float swingTime)
    {
        float t = ApplyGrassFlutteringJob.Remainder2(vertex.Swing.W * swingTime);
        if (t > 1f) t = 2f - t;
        return vertex.Position + new Vector3(vertex.Swing.X, vertex.Swing.Y, vertex.Swing.Z) * t;
    }
}
