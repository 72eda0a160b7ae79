using System.Numerics;
using System.Runtime.InteropServices;
using Mowlark.Engine;
using Raylib_cs;
using Mesh = Mowlark.Engine.Mesh;

namespace Mowlark.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: one vertex array with position, normal and colour buffers and a 32-bit index
/// buffer. raylib's own mesh path only knows 16-bit indices, so this loads the buffers through rlgl.
/// </summary>
sealed unsafe class GpuMesh : IDisposable
{
    const int GlFloat = 0x1406;
    public const int PositionLocation = 0;
    public const int NormalLocation = 2;
    public const int ColorLocation = 3;

    uint vao;
    uint vboPositions;
    uint vboNormals;
    uint vboColors;
    uint ebo;
    int vertexCount;
    int indexCapacity;

    public int IndexCount { get; private set; }
    public int UploadedVersion { get; private set; } = int.MinValue;
    public int LastUsedFrame { get; set; }
    public uint VertexArray => vao;

    /// <summary>
    /// Uploads the mesh, reusing the buffers when the sizes did not change. The colours are converted in
    /// <paramref name="scratch"/>, grown when too small, so meshes sent every frame (particles) allocate nothing.
    /// </summary>
    public void Upload(Mesh mesh, bool dynamic, ref Vector4[] scratch)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals is { } n && n.Length == positions.Length ? n : Mesh.ComputeNormals(positions, mesh.Indices);
        if (scratch.Length < positions.Length) scratch = new Vector4[positions.Length];
        var colors = scratch;
        var src = mesh.Colors;
        for (int i = 0; i < positions.Length; i++)
        {
            var c = src != null && i < src.Length ? src[i] : Engine.Color.White;
            colors[i] = new Vector4(c.R, c.G, c.B, c.A);
        }
        var indices = ValidIndices(mesh.Indices, positions.Length);

        if (vao != 0 && positions.Length == vertexCount && indices.Length <= indexCapacity)
        {
            fixed (Vector3* p = positions) Rlgl.UpdateVertexBuffer(vboPositions, p, positions.Length * 12, 0);
            fixed (Vector3* p = normals) Rlgl.UpdateVertexBuffer(vboNormals, p, normals.Length * 12, 0);
            fixed (Vector4* p = colors) Rlgl.UpdateVertexBuffer(vboColors, p, positions.Length * 16, 0);
            if (indices.Length > 0)
            {
                fixed (uint* p = indices) Rlgl.UpdateVertexBufferElements(ebo, p, indices.Length * 4, 0);
            }
        }
        else
        {
            Release();
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            fixed (Vector3* p = positions) vboPositions = Rlgl.LoadVertexBuffer(p, positions.Length * 12, dynamic);
            Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(PositionLocation);
            fixed (Vector3* p = normals) vboNormals = Rlgl.LoadVertexBuffer(p, normals.Length * 12, dynamic);
            Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(NormalLocation);
            fixed (Vector4* p = colors) vboColors = Rlgl.LoadVertexBuffer(p, positions.Length * 16, dynamic);
            Rlgl.SetVertexAttribute(ColorLocation, 4, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(ColorLocation);
            fixed (uint* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * 4, dynamic);
            Rlgl.DisableVertexArray();
            vertexCount = positions.Length;
            indexCapacity = indices.Length;
        }
        IndexCount = indices.Length;
        UploadedVersion = mesh.Version;
    }

    /// <summary>Drops a trailing partial triangle and any triangle that points past the vertices.</summary>
    static uint[] ValidIndices(uint[] indices, int vertexCount)
    {
        int whole = indices.Length - indices.Length % 3;
        bool ok = whole == indices.Length;
        for (int i = 0; i < whole && ok; i++) ok = indices[i] < vertexCount;
        if (ok) return indices;
        var list = new List<uint>(whole);
        for (int i = 0; i < whole; i += 3)
        {
            if (indices[i] < vertexCount && indices[i + 1] < vertexCount && indices[i + 2] < vertexCount)
            {
                list.Add(indices[i]); list.Add(indices[i + 1]); list.Add(indices[i + 2]);
            }
        }
        return list.ToArray();
    }

    void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(vboPositions);
        Rlgl.UnloadVertexBuffer(vboNormals);
        Rlgl.UnloadVertexBuffer(vboColors);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        vao = 0;
    }

    public void Dispose() => Release();
}

/// <summary>glDrawElements with 32-bit indices, taken from the GL loader inside the bundled raylib.</summary>
static unsafe class GlDraw
{
    const uint GlTriangles = 4;
    const uint GlUnsignedInt = 0x1405;
    static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    static delegate* unmanaged<void> flush;

    public static void Load()
    {
        if (!TryLoad()) throw new InvalidOperationException("glDrawElements is not loaded (no GL context?)");
    }

    /// <summary>Finds glDrawElements once; false when no GL context has loaded it yet.</summary>
    public static bool TryLoad()
    {
        if (drawElements != null) return true;
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        // glad keeps the loaded entry point in a global variable of this name.
        var slot = NativeLibrary.GetExport(lib, "glad_glDrawElements");
        var fn = *(IntPtr*)slot;
        if (fn == IntPtr.Zero) return false;
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)fn;
        flush = (delegate* unmanaged<void>)*(IntPtr*)NativeLibrary.GetExport(lib, "glad_glFlush");
        return true;
    }

    /// <summary>
    /// Hands what has been drawn so far to the rasteriser without waiting for it: on a software renderer
    /// its threads then work while this thread carries on.
    /// </summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    public static void Triangles(int indexCount) => drawElements(GlTriangles, indexCount, GlUnsignedInt, null);

    /// <summary>Draws <paramref name="count"/> indices of the bound element buffer from <paramref name="firstIndex"/> on.</summary>
    public static void Range(int firstIndex, int count) =>
        drawElements(GlTriangles, count, GlUnsignedInt, (void*)((nint)firstIndex * sizeof(uint)));
}
