using System.Numerics;
using Mowlark.Engine;
using Raylib_cs;
using Verdix;

namespace Mowlark.Desktop.Rendering;

/// <summary>
/// Draws every grass patch's mesh: one vertex array per patch whose vertices carry each standing blade's
/// swing, so the shader moves the tips and a block of blades is sent again only when the simulator
/// stamps it changed (a cut started or a cut blade flying). Each blade draws its three sides with back
/// faces culled; the 32-bit index buffer is built and sent once. Only the runs of blades whose tile box
/// the camera sees are drawn, merged into contiguous index ranges: on a software rasteriser triangles
/// and samples are what a frame pays for.
/// </summary>
public sealed unsafe class GrassRenderPass : ICustomRenderPass, IDisposable
{
    const int GlFloat = 0x1406;
    const int UniformFloat = 0;
    const int CullGlFront = 0;
    const int UniformVec3 = 2;
    const int StatsEveryFrames = 300;
    /// <summary>A blade's three sides; its base faces the ground and is always behind them.</summary>
    const int SideIndicesPerBlade = 9;

    /// <summary>Tile culling; MOWLARK_GRASS_CULLING=0 switches it off (for measuring).</summary>
    public static bool CullingEnabled { get; set; } = Environment.GetEnvironmentVariable("MOWLARK_GRASS_CULLING") != "0";

    sealed class PatchBuffers
    {
        public uint Vao, Vbo, Ebo;
        public GrassMesh Mesh = null!;
        public int VertexCount, IndexCount;
        public GrassChangeTracker Changes = null!;
        public int SeenFrame;
    }

    /// <summary>Root and tip colours by lot type: every kind of grass has its own look.</summary>
    static readonly (Vector3 Root, Vector3 Tip)[] Palette =
    [
        (new(0.10f, 0.27f, 0.05f), new(0.52f, 0.84f, 0.24f)), // lawn
        (new(0.05f, 0.21f, 0.07f), new(0.32f, 0.68f, 0.24f)), // deep green
        (new(0.19f, 0.29f, 0.04f), new(0.76f, 0.87f, 0.30f)), // yellow-green
        (new(0.04f, 0.21f, 0.15f), new(0.33f, 0.74f, 0.54f)), // blue-green
        (new(0.30f, 0.23f, 0.05f), new(0.94f, 0.81f, 0.40f)), // wheat
        (new(0.30f, 0.13f, 0.04f), new(0.95f, 0.58f, 0.24f)), // autumn
        (new(0.25f, 0.09f, 0.15f), new(0.95f, 0.55f, 0.72f)), // blossom
        (new(0.14f, 0.07f, 0.22f), new(0.64f, 0.45f, 0.90f)), // lavender
        (new(0.27f, 0.05f, 0.05f), new(0.90f, 0.30f, 0.24f)), // red
        (new(0.24f, 0.31f, 0.29f), new(0.84f, 0.95f, 0.91f)), // frost
        (new(0.03f, 0.14f, 0.05f), new(0.24f, 0.50f, 0.20f)), // forest
        (new(0.14f, 0.34f, 0.04f), new(0.70f, 1.00f, 0.30f)), // lime
    ];

    readonly Dictionary<GrassTemplate, PatchBuffers> patches = new();
    readonly List<GrassTemplate> stale = new();
    bool[] inView = new bool[64];
    Frustum frustum;
    Shader shader;
    GrassMesh.DrawVertex[] scratch = [];
    uint[] sideIndices = [];
    int locMvp, locModel, locRoot, locTip, locLightDir, locLightColor, locAmbient, locSwingTime;
    bool loaded, failed;
    int frame;

    public int BladesDrawnLastFrame { get; private set; }
    public int BladesLastFrame { get; private set; }
    public int RangesDrawnLastFrame { get; private set; }
    public int VerticesSentLastFrame { get; private set; }

    /// <summary>Adds the pass to the scene renderer once.</summary>
    public static GrassRenderPass Install(SceneRenderer renderer)
    {
        var existing = renderer.CustomPasses.OfType<GrassRenderPass>().FirstOrDefault();
        if (existing != null) return existing;
        var pass = new GrassRenderPass();
        renderer.CustomPasses.Add(pass);
        return pass;
    }

    public static (Vector3 Root, Vector3 Tip) ColorsFor(int type, int level)
    {
        var (root, tip) = Palette[(type % Palette.Length + Palette.Length) % Palette.Length];
        // Tougher grass (higher levels) is darker and denser in tone.
        float k = 1f - 0.05f * Math.Clamp(level - 1, 0, 6);
        return (root * k, tip * k);
    }

    public void Draw(RenderContext context)
    {
        if (!loaded && !failed) Load(context.Runtime);
        if (failed) return;
        frame++;
        int blades = 0, drawn = 0, ranges = 0, uploaded = 0;

        Rlgl.EnableShader(shader.Id);
        SetVec3(locLightDir, context.LightDirection);
        SetVec3(locLightColor, new Vector3(context.LightColor.R, context.LightColor.G, context.LightColor.B));
        SetVec3(locAmbient, new Vector3(context.AmbientColor.R, context.AmbientColor.G, context.AmbientColor.B));
        // A blade is a closed tetrahedron seen from above its base, so its back faces are always hidden
        // behind its front ones: culling them (and leaving out the base) draws the same picture.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);
        frustum = new Frustum(context.ViewProjection);

        foreach (var t in context.Runtime.Lifecycle.All<GrassTemplate>())
        {
            var mesh = t._grassMesh;
            if (!t.IsActiveAndEnabled || mesh == null || !mesh.IsValid || mesh.IndexCount == 0) continue;
            var buffers = Buffers(t, mesh);
            buffers.SeenFrame = frame;
            var world = t.Transform.WorldMatrix;
            var tiles = t.Tiles;
            bool cull = CullingEnabled && tiles.Count > 0;

            uploaded += SendChangedBlocks(buffers, mesh);
            if (cull)
            {
                if (inView.Length < tiles.Count) inView = new bool[Math.Max(tiles.Count, inView.Length * 2)];
                for (int i = 0; i < tiles.Count; i++)
                {
                    var tile = tiles[i];
                    // The standing box is tight; only a tile with a blade in flight needs the wider one.
                    inView[i] = frustum.Intersects(Bounds.FromMinMax(tile.Min, tile.Max), world)
                        || (frustum.Intersects(Bounds.FromMinMax(tile.FlightMin, tile.FlightMax), world) && t.AnyBladeInFlight(tile));
                }
            }

            Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(world * context.ViewProjection));
            Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(world));
            var (root, tip) = ColorsFor(t.type, t.level);
            SetVec3(locRoot, root);
            SetVec3(locTip, tip);
            float swingTime = mesh.SwingTime;
            Rlgl.SetUniform(locSwingTime, &swingTime, UniformFloat, 1);

            blades += mesh.IndexCount / GrassSimulator.IndicesPerBlade;
            Rlgl.EnableVertexArray(buffers.Vao);
            const int per = SideIndicesPerBlade;
            if (!cull)
            {
                GlDraw.Range(0, mesh.VertexCount / GrassSimulator.VerticesPerBlade * per);
                drawn += mesh.VertexCount / GrassSimulator.VerticesPerBlade;
                ranges++;
            }
            else
            {
                int start = -1, end = -1;
                for (int i = 0; i < tiles.Count; i++)
                {
                    if (!inView[i]) continue;
                    var tile = tiles[i];
                    if (tile.FirstBlade == end)
                    {
                        end += tile.BladeCount;
                        continue;
                    }
                    if (start >= 0) { GlDraw.Range(start * per, (end - start) * per); drawn += end - start; ranges++; }
                    start = tile.FirstBlade;
                    end = start + tile.BladeCount;
                }
                if (start >= 0) { GlDraw.Range(start * per, (end - start) * per); drawn += end - start; ranges++; }
            }
            Rlgl.DisableVertexArray();
        }

        BladesLastFrame = blades;
        BladesDrawnLastFrame = drawn;
        RangesDrawnLastFrame = ranges;
        VerticesSentLastFrame = uploaded;
        if (frame % StatsEveryFrames == 0)
            context.Runtime.Log.Debug($"grass: drew {BladesDrawnLastFrame} of {blades} blades in {ranges} ranges, sent {uploaded} vertices (culling {(CullingEnabled ? "on" : "off")})");
        ReleaseStale();
    }

    PatchBuffers Buffers(GrassTemplate t, GrassMesh mesh)
    {
        if (patches.TryGetValue(t, out var b) && b.Mesh == mesh && b.VertexCount == mesh.VertexCount) return b;
        if (b != null) Release(b);
        b = new PatchBuffers { Mesh = mesh, VertexCount = mesh.VertexCount, IndexCount = mesh.IndexCount };
        int blades = mesh.VertexCount / GrassSimulator.VerticesPerBlade;
        Fill(mesh, 0, blades);
        b.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(b.Vao);
        fixed (GrassMesh.DrawVertex* p = scratch)
            b.Vbo = Rlgl.LoadVertexBuffer(p, mesh.VertexCount * GrassMesh.DrawVertexStride, true);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, GrassMesh.DrawVertexStride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 4, GlFloat, false, GrassMesh.DrawVertexStride, 12);
        Rlgl.EnableVertexAttribute(1);
        fixed (uint* p = SideIndices(blades))
            b.Ebo = Rlgl.LoadVertexBufferElement(p, blades * SideIndicesPerBlade * sizeof(uint), false);
        Rlgl.DisableVertexArray();
        b.Changes = new GrassChangeTracker(mesh);
        patches[t] = b;
        return b;
    }

    /// <summary>Sends the blades of the blocks that changed since they were sent; returns the vertices sent.</summary>
    int SendChangedBlocks(PatchBuffers buffers, GrassMesh mesh)
    {
        int vertices = 0;
        int block = 0;
        while (buffers.Changes.NextChangedRun(ref block, out int firstBlade, out int count))
        {
            Fill(mesh, firstBlade, count);
            int firstVertex = firstBlade * GrassSimulator.VerticesPerBlade;
            int vertexCount = count * GrassSimulator.VerticesPerBlade;
            fixed (GrassMesh.DrawVertex* p = scratch)
                Rlgl.UpdateVertexBuffer(buffers.Vbo, p, vertexCount * GrassMesh.DrawVertexStride, firstVertex * GrassMesh.DrawVertexStride);
            vertices += vertexCount;
        }
        return vertices;
    }

    /// <summary>Side triangles of the first <paramref name="blades"/> blades, in the simulator's order and winding.</summary>
    uint[] SideIndices(int blades)
    {
        if (sideIndices.Length >= blades * SideIndicesPerBlade) return sideIndices;
        var all = new uint[blades * GrassSimulator.IndicesPerBlade];
        GrassSimulator.GetIndices(blades, all);
        sideIndices = new uint[blades * SideIndicesPerBlade];
        for (int k = 0; k < blades; k++)
            Array.Copy(all, k * GrassSimulator.IndicesPerBlade, sideIndices, k * SideIndicesPerBlade, SideIndicesPerBlade);
        return sideIndices;
    }

    void Fill(GrassMesh mesh, int firstBlade, int count)
    {
        int needed = count * GrassSimulator.VerticesPerBlade;
        if (scratch.Length < needed) scratch = new GrassMesh.DrawVertex[needed];
        mesh.WriteDrawVertices(firstBlade, count, scratch);
    }

    void ReleaseStale()
    {
        stale.Clear();
        foreach (var (t, b) in patches)
            if (b.SeenFrame != frame) stale.Add(t);
        foreach (var t in stale)
        {
            Release(patches[t]);
            patches.Remove(t);
        }
    }

    static void Release(PatchBuffers b)
    {
        Rlgl.UnloadVertexBuffer(b.Vbo);
        Rlgl.UnloadVertexBuffer(b.Ebo);
        Rlgl.UnloadVertexArray(b.Vao);
    }

    void Load(GameRuntime runtime)
    {
        shader = Raylib.LoadShaderFromMemory(GrassShader.Vertex, GrassShader.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            failed = true;
            runtime.Log.Error("grass shader failed to compile; grass is not drawn");
            return;
        }
        locMvp = Raylib.GetShaderLocation(shader, "mvp");
        locModel = Raylib.GetShaderLocation(shader, "model");
        locRoot = Raylib.GetShaderLocation(shader, "rootColor");
        locTip = Raylib.GetShaderLocation(shader, "tipColor");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locSwingTime = Raylib.GetShaderLocation(shader, "swingTime");
        if (!GlDraw.TryLoad())
        {
            failed = true;
            runtime.Log.Error("glDrawElements is not loaded; grass is not drawn");
            return;
        }
        loaded = true;
    }

    void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, UniformVec3, 1);

    public void Dispose()
    {
        foreach (var b in patches.Values) Release(b);
        patches.Clear();
        if (loaded) Raylib.UnloadShader(shader);
        loaded = false;
    }
}
