using System.Numerics;
using Mowlark.Engine;
using Raylib_cs;
using Verdix;

namespace Mowlark.Desktop.Rendering;

/// <summary>
/// Draws every grass patch's mesh as the simulator leaves it: one vertex array per patch with a dynamic
/// position buffer (re-sent whole when the mesh's version moved) and the 32-bit index buffer sent once.
/// Only the runs of blades whose tile box the camera sees are drawn, merged into contiguous index
/// ranges; on a software rasteriser the triangle set-up, not the upload, is what a frame pays for.
/// </summary>
public sealed unsafe class GrassRenderPass : ICustomRenderPass, IDisposable
{
    const int GlFloat = 0x1406;
    const int UniformVec3 = 2;
    const int StatsEveryFrames = 300;

    /// <summary>Tile culling; MOWLARK_GRASS_CULLING=0 switches it off (for measuring).</summary>
    public static bool CullingEnabled { get; set; } = Environment.GetEnvironmentVariable("MOWLARK_GRASS_CULLING") != "0";

    sealed class PatchBuffers
    {
        public uint Vao, Vbo, Ebo;
        public GrassMesh Mesh = null!;
        public int VertexCount, IndexCount;
        public int UploadedVersion = int.MinValue;
        /// <summary>Mesh version each tile's vertices were last sent at.</summary>
        public readonly List<int> TileVersions = new();
        public IReadOnlyList<GrassTile>? Tiles;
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
    int locMvp, locModel, locRoot, locTip, locLightDir, locLightColor, locAmbient;
    bool loaded, failed;
    int frame;

    public int BladesDrawnLastFrame { get; private set; }
    public int BladesLastFrame { get; private set; }
    public int RangesDrawnLastFrame { get; private set; }
    public int VerticesSentLastFrame { get; private set; }

    /// <summary>Adds the pass to the scene renderer once.</summary>
    public static GrassRenderPass Install()
    {
        var existing = SceneRenderer.CustomPasses.OfType<GrassRenderPass>().FirstOrDefault();
        if (existing != null) return existing;
        var pass = new GrassRenderPass();
        SceneRenderer.CustomPasses.Add(pass);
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
        // Blades are seen from every side; their base lies on the ground.
        Rlgl.DisableBackfaceCulling();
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

            // Only blades that are drawn need fresh vertices: each tile's run is sent when it is in view and
            // the simulator has moved on since it was last sent, in merged ranges.
            if (!cull)
            {
                if (buffers.UploadedVersion != mesh.Version)
                {
                    Rlgl.UpdateVertexBuffer(buffers.Vbo, mesh.VertexPtr, mesh.VertexCount * GrassMesh.VertexStride, 0);
                    uploaded += mesh.VertexCount;
                    buffers.UploadedVersion = mesh.Version;
                }
                buffers.TileVersions.Clear();
            }
            else
            {
                buffers.UploadedVersion = int.MinValue;
                var versions = buffers.TileVersions;
                if (!ReferenceEquals(buffers.Tiles, tiles) || versions.Count != tiles.Count)
                {
                    buffers.Tiles = tiles;
                    versions.Clear();
                    for (int i = 0; i < tiles.Count; i++) versions.Add(int.MinValue);
                }
                if (inView.Length < tiles.Count) inView = new bool[Math.Max(tiles.Count, inView.Length * 2)];
                int start = -1, end = -1;
                for (int i = 0; i < tiles.Count; i++)
                {
                    var tile = tiles[i];
                    inView[i] = frustum.Intersects(Bounds.FromMinMax(tile.Min, tile.Max), world);
                    if (!inView[i] || versions[i] == mesh.Version) continue;
                    versions[i] = mesh.Version;
                    if (tile.FirstIndex == end) { end += tile.IndexCount; continue; }
                    if (start >= 0) uploaded += UploadBlades(buffers, mesh, start, end);
                    start = tile.FirstIndex;
                    end = start + tile.IndexCount;
                }
                if (start >= 0) uploaded += UploadBlades(buffers, mesh, start, end);
            }

            Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(world * context.ViewProjection));
            Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(world));
            var (root, tip) = ColorsFor(t.type, t.level);
            SetVec3(locRoot, root);
            SetVec3(locTip, tip);

            blades += mesh.IndexCount / GrassSimulator.IndicesPerBlade;
            Rlgl.EnableVertexArray(buffers.Vao);
            if (!cull)
            {
                GlDraw.Range(0, mesh.IndexCount);
                drawn += mesh.IndexCount;
                ranges++;
            }
            else
            {
                int start = -1, end = -1;
                for (int i = 0; i < tiles.Count; i++)
                {
                    if (!inView[i]) continue;
                    var tile = tiles[i];
                    if (tile.FirstIndex == end)
                    {
                        end += tile.IndexCount;
                        continue;
                    }
                    if (start >= 0) { GlDraw.Range(start, end - start); drawn += end - start; ranges++; }
                    start = tile.FirstIndex;
                    end = start + tile.IndexCount;
                }
                if (start >= 0) { GlDraw.Range(start, end - start); drawn += end - start; ranges++; }
            }
            Rlgl.DisableVertexArray();
        }

        Rlgl.EnableBackfaceCulling();
        BladesLastFrame = blades;
        BladesDrawnLastFrame = drawn / GrassSimulator.IndicesPerBlade;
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
        b.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(b.Vao);
        b.Vbo = Rlgl.LoadVertexBuffer(mesh.VertexPtr, mesh.VertexCount * GrassMesh.VertexStride, true);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, GrassMesh.VertexStride, 0);
        Rlgl.EnableVertexAttribute(0);
        b.Ebo = Rlgl.LoadVertexBufferElement(mesh.IndexPtr, mesh.IndexCount * sizeof(uint), false);
        Rlgl.DisableVertexArray();
        b.UploadedVersion = mesh.Version;
        patches[t] = b;
        return b;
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

    /// <summary>Sends the vertices of the blades drawn by indices [firstIndex, endIndex); returns the vertices sent.</summary>
    static int UploadBlades(PatchBuffers buffers, GrassMesh mesh, int firstIndex, int endIndex)
    {
        int firstVertex = firstIndex / GrassSimulator.IndicesPerBlade * GrassSimulator.VerticesPerBlade;
        int vertices = (endIndex - firstIndex) / GrassSimulator.IndicesPerBlade * GrassSimulator.VerticesPerBlade;
        Rlgl.UpdateVertexBuffer(buffers.Vbo, mesh.VertexPtr + firstVertex, vertices * GrassMesh.VertexStride, firstVertex * GrassMesh.VertexStride);
        return vertices;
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
