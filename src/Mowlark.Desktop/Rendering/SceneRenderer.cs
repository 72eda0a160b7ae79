using System.Numerics;
using Mowlark.Engine;
using Raylib_cs;
using Mesh = Mowlark.Engine.Mesh;
using Material = Mowlark.Engine.Material;
using Camera = Mowlark.Engine.Camera;
using EColor = Mowlark.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Mowlark.Desktop.Rendering;

/// <summary>A draw pass added by code outside the renderer (the grass draws its own meshes).</summary>
public interface ICustomRenderPass
{
    /// <summary>Runs after the opaque objects and before the transparent ones, with the scene shader bound and blending off (what it draws is opaque).</summary>
    void Draw(RenderContext context);
}

/// <summary>What a draw pass needs of the current frame: camera matrices, light and a mesh draw call.</summary>
public sealed class RenderContext
{
    readonly SceneRenderer renderer;

    internal RenderContext(SceneRenderer renderer) => this.renderer = renderer;

    public GameRuntime Runtime { get; internal set; } = null!;
    public Camera Camera { get; internal set; } = null!;
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>Row-vector matrices: clip = world * View * Projection.</summary>
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Matrix4x4 ViewProjection { get; internal set; }
    public Vector3 LightDirection { get; internal set; }
    public EColor LightColor { get; internal set; }
    public EColor AmbientColor { get; internal set; }

    /// <summary>Draws a mesh now; it is uploaded on first use and again when its version changes.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 world, Material material, bool dynamic = false) =>
        renderer.DrawMesh(mesh, world, material, dynamic);
}

/// <summary>
/// Draws the loaded scenes with the main camera: every active <see cref="MeshRenderer"/> flat-lit by the
/// first directional light plus ambient, then custom passes, transparent meshes back to front,
/// particles as camera-facing quads, and <see cref="TextMesh3D"/> labels as screen text.
/// The projection is built for the engine's left-handed view space directly, so the picture keeps
/// +X right, +Y up and +Z into the screen without a mirrored model matrix; meshes wind clockwise,
/// which GL calls the back face, so culling removes GL front faces while the scene draws.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const int UniformInt = 4;
    const int UniformVec3 = 2;
    const int UniformVec4 = 3;
    const int CullFront = 0;
    const int CullBack = 1;
    const int EvictAfterFrames = 300;

    const string VertexShader = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 tint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * tint;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            // Meshes wind clockwise: GL's front side is the mesh's back (seen only when double sided).
            if (gl_FrontFacing) n = -n;
            float d = max(dot(n, -lightDir), 0.0);
            finalColor = vec4(base.rgb * (ambient + lightColor * d), base.a);
        }
        """;

    readonly Dictionary<Mesh, GpuMesh> gpuMeshes = new();
    readonly Dictionary<ParticleEmitter, Mesh> particleMeshes = new();
    readonly List<(float Depth, MeshRenderer Renderer, Matrix4x4 World)> transparent = new();
    // Scratch lists for pruning the caches without allocating each frame.
    readonly List<ParticleEmitter> staleEmitters = new();
    readonly List<Mesh> staleMeshes = new();
    Vector4[] colorScratch = [];
    readonly RenderContext context;
    readonly Material particleMaterial = new() { Unlit = true, Transparent = true, DoubleSided = true };
    Shader shader;
    int locMvp, locNormal, locTint, locLightDir, locLightColor, locAmbient, locUnlit;
    int frame;
    bool loaded;
    Frustum frustum;

    public SceneRenderer() => context = new RenderContext(this);

    /// <summary>Extra passes of this renderer, run every frame in order (registered by desktop code before the loop).</summary>
    public List<ICustomRenderPass> CustomPasses { get; } = new();

    public int DrawCallsLastFrame { get; private set; }
    /// <summary>Triangles the mesh draws of the last frame sent (the grass pass counts its own).</summary>
    public int TrianglesLastFrame { get; private set; }
    /// <summary>Renderers left out last frame because the camera could not see them.</summary>
    public int CulledLastFrame { get; private set; }

    public void Load()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("scene shader failed to compile");
        locMvp = Raylib.GetShaderLocation(shader, "mvp");
        locNormal = Raylib.GetShaderLocation(shader, "matNormal");
        locTint = Raylib.GetShaderLocation(shader, "tint");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        GlDraw.Load();
        loaded = true;
    }

    /// <summary>Clears to the camera's colour and draws the 3D scene (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(GameRuntime runtime) => Draw(runtime, 0, 0);

    /// <summary>As <see cref="Draw(GameRuntime)"/>, into a target of this size (a render texture); 0 for the screen's.</summary>
    public void Draw(GameRuntime runtime, int width, int height)
    {
        frame++;
        DrawCallsLastFrame = 0;
        TrianglesLastFrame = 0;
        var camera = Camera.GetMain(runtime);
        if (camera == null)
        {
            Raylib.ClearBackground(RColor.Black);
            return;
        }
        Raylib.ClearBackground(ToRaylib(camera.ClearColor));
        if (!loaded) return;

        int w = width > 0 ? width : Raylib.GetScreenWidth();
        int h = height > 0 ? height : Raylib.GetScreenHeight();
        // The camera may keep to part of the screen (a strip left to the ad banner).
        var cr = camera.Rect;
        int vx = (int)MathF.Round(cr.X * w), vy = (int)MathF.Round(cr.Y * h);
        int vw = Math.Max(1, (int)MathF.Round(cr.Z * w)), vh = Math.Max(1, (int)MathF.Round(cr.W * h));
        bool partial = vx != 0 || vy != 0 || vw != w || vh != h;
        var view = camera.ViewMatrix;
        var projection = camera.GetProjectionMatrix((float)vw / vh);
        var light = DirectionalLight.GetMain(runtime);
        context.Runtime = runtime;
        context.Camera = camera;
        context.Width = w;
        context.Height = h;
        context.View = view;
        context.Projection = projection;
        context.ViewProjection = view * projection;
        context.LightDirection = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        context.LightColor = light != null ? light.Color * light.Intensity : EColor.White;
        context.AmbientColor = light?.AmbientColor ?? new EColor(0.4f, 0.4f, 0.4f);

        Rlgl.DrawRenderBatchActive();
        if (partial) Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableShader(shader.Id);
        SetVec3(locLightDir, context.LightDirection);
        SetVec3(locLightColor, new Vector3(context.LightColor.R, context.LightColor.G, context.LightColor.B));
        SetVec3(locAmbient, new Vector3(context.AmbientColor.R, context.AmbientColor.G, context.AmbientColor.B));

        // Opaque meshes and the lawn write alpha 1, where blending gives the same colour: without it the
        // rasteriser skips reading back every sample it writes (day 32: about 6 % of its time).
        Rlgl.DisableColorBlend();
        transparent.Clear();
        frustum = new Frustum(context.ViewProjection);
        CulledLastFrame = 0;
        foreach (var r in runtime.Lifecycle.All<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || !r.Visible || r.Mesh == null || r.Mesh.TriangleCount == 0) continue;
            // The world matrix walks the parent chain: work it out once per renderer.
            var world = r.Transform.WorldMatrix;
            if (!frustum.Intersects(r.Mesh.Bounds, world))
            {
                KeepUploaded(r.Mesh);
                continue;
            }
            if (r.Material.Transparent)
            {
                var centre = Vector3.Transform(Vector3.Transform(r.Mesh.Bounds.Center, world), view);
                transparent.Add((centre.Z, r, world));
                continue;
            }
            DrawMesh(r.Mesh, world, r.Material, false);
        }
        HandOver();

        foreach (var pass in CustomPasses)
        {
            try { pass.Draw(context); }
            catch (Exception e) { runtime.Log.Exception(e, $"render pass {pass.GetType().Name}"); }
            Rlgl.EnableShader(shader.Id);
        }
        HandOver();

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, r, world) in transparent) DrawMesh(r.Mesh!, world, r.Material, false);
        DrawParticles(runtime, camera);
        Rlgl.EnableDepthMask();

        Rlgl.DisableShader();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (partial) Rlgl.Viewport(0, 0, w, h);

        DrawTexts(runtime, camera, w, h);
        HandOver(true);
        Evict();
    }

    /// <summary>
    /// Sends what the frame has drawn so far to the rasteriser without waiting for it. On a software
    /// renderer its threads then fill this part of the picture while this thread builds the next part,
    /// instead of all of it after the swap is asked for (day 32: 45 to 55-60 fps); a hardware driver
    /// barely notices the flush. The 3D passes draw with their own calls; raylib's batch is sent only
    /// after the labels, as before (sending it earlier changes what the transparent meshes show).
    /// </summary>
    static void HandOver(bool batch = false)
    {
        if (batch) Rlgl.DrawRenderBatchActive();
        GlDraw.Flush();
    }

    internal void DrawMesh(Mesh mesh, Matrix4x4 world, Material material, bool dynamic)
    {
        if (mesh.TriangleCount == 0) return;
        if (!gpuMeshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            gpuMeshes[mesh] = gpu;
        }
        if (gpu.UploadedVersion != mesh.Version) gpu.Upload(mesh, dynamic || gpu.UploadedVersion != int.MinValue, ref colorScratch);
        gpu.LastUsedFrame = frame;
        if (gpu.IndexCount == 0) return;

        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(world * context.ViewProjection));
        Rlgl.SetUniformMatrix(locNormal, Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity);
        var c = material.Color;
        SetVec4(locTint, new Vector4(c.R, c.G, c.B, c.A));
        int unlit = material.Unlit ? 1 : 0;
        Rlgl.SetUniform(locUnlit, &unlit, UniformInt, 1);
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(gpu.VertexArray);
        GlDraw.Triangles(gpu.IndexCount);
        Rlgl.DisableVertexArray();
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCallsLastFrame++;
        TrianglesLastFrame += gpu.IndexCount / 3;
    }

    // A mesh out of view keeps its GPU copy: it is usually back in view soon (the camera follows the player).
    void KeepUploaded(Mesh mesh)
    {
        CulledLastFrame++;
        if (gpuMeshes.TryGetValue(mesh, out var gpu)) gpu.LastUsedFrame = frame;
    }

    void DrawParticles(GameRuntime runtime, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        foreach (var e in runtime.Lifecycle.All<ParticleEmitter>())
        {
            if (!e.IsActiveAndEnabled || e.ParticleCount == 0) continue;
            var mesh = ParticleMesh(e, right, up);
            if (!frustum.Intersects(mesh.Bounds)) { KeepUploaded(mesh); continue; }
            DrawMesh(mesh, Matrix4x4.Identity, particleMaterial, true);
        }
        staleEmitters.Clear();
        foreach (var k in particleMeshes.Keys) if (k.IsDestroyed) staleEmitters.Add(k);
        foreach (var stale in staleEmitters) particleMeshes.Remove(stale);
    }

    Mesh ParticleMesh(ParticleEmitter e, Vector3 right, Vector3 up)
    {
        var ps = e.Particles;
        // Capacity in steps of 64 particles so a changing count rarely reallocates the GPU buffers.
        int capacity = (ps.Length + 63) / 64 * 64;
        if (!particleMeshes.TryGetValue(e, out var mesh) || mesh.VertexCount != capacity * 4)
        {
            mesh = new Mesh { Name = "particles", Positions = new Vector3[capacity * 4], Normals = new Vector3[capacity * 4], Colors = new EColor[capacity * 4] };
            var idx = new uint[capacity * 6];
            for (uint i = 0; i < capacity; i++)
            {
                uint v = i * 4;
                idx[i * 6] = v; idx[i * 6 + 1] = v + 1; idx[i * 6 + 2] = v + 2;
                idx[i * 6 + 3] = v; idx[i * 6 + 4] = v + 2; idx[i * 6 + 5] = v + 3;
            }
            mesh.Indices = idx;
            particleMeshes[e] = mesh;
        }
        var pos = mesh.Positions;
        var col = mesh.Colors!;
        var nrm = mesh.Normals!;
        var facing = Vector3.Cross(up, right);
        for (int i = 0; i < capacity; i++)
        {
            int v = i * 4;
            if (i < ps.Length)
            {
                var p = ps[i];
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                pos[v] = p.Position - r - u;
                pos[v + 1] = p.Position - r + u;
                pos[v + 2] = p.Position + r + u;
                pos[v + 3] = p.Position + r - u;
                col[v] = col[v + 1] = col[v + 2] = col[v + 3] = p.Color;
            }
            else
            {
                pos[v] = pos[v + 1] = pos[v + 2] = pos[v + 3] = Vector3.Zero;
                col[v] = col[v + 1] = col[v + 2] = col[v + 3] = EColor.Clear;
            }
            nrm[v] = nrm[v + 1] = nrm[v + 2] = nrm[v + 3] = facing;
        }
        mesh.MarkDirty();
        return mesh;
    }

    static void DrawTexts(GameRuntime runtime, Camera camera, int w, int h)
    {
        float tanHalf = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        foreach (var t in runtime.Lifecycle.All<TextMesh3D>())
        {
            if (!t.IsActiveAndEnabled || !t.Visible || string.IsNullOrEmpty(t.Text)) continue;
            var s = camera.WorldToScreenPoint(t.Transform.Position);
            if (s.Z <= camera.Near) continue;
            float vh = h * camera.Rect.W;
            float px = camera.Orthographic ? t.Size * vh / (2f * camera.OrthographicSize) : t.Size * vh / (2f * s.Z * tanHalf);
            int size = Math.Max(1, (int)MathF.Round(px));
            // Screen points count from the bottom; raylib draws from the top.
            float sx = s.X * w / Math.Max(1, runtime.Input.ScreenWidth);
            float sy = h - s.Y * h / Math.Max(1, runtime.Input.ScreenHeight);
            int tw = Raylib.MeasureText(t.Text, size);
            Raylib.DrawText(t.Text, (int)(sx - tw / 2f), (int)(sy - size / 2f), size, ToRaylib(t.Color));
        }
    }

    void Evict()
    {
        if (frame % 60 != 0) return;
        staleMeshes.Clear();
        foreach (var (mesh, gpu) in gpuMeshes) if (frame - gpu.LastUsedFrame > EvictAfterFrames) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes)
        {
            gpuMeshes[mesh].Dispose();
            gpuMeshes.Remove(mesh);
        }
    }

    void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, UniformVec3, 1);
    void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, UniformVec4, 1);

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        foreach (var g in gpuMeshes.Values) g.Dispose();
        gpuMeshes.Clear();
        if (loaded) Raylib.UnloadShader(shader);
        loaded = false;
    }
}
