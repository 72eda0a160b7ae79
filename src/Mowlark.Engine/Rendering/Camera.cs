using System.Numerics;

namespace Mowlark.Engine;

/// <summary>
/// A view into the scene. View space is the engine's own: +X right, +Y up, +Z forward (left-handed);
/// the projection maps it to clip space with depth -1 at <see cref="Near"/> and +1 at <see cref="Far"/>.
/// Screen points are pixels with the origin at the bottom-left; the screen size is the runtime's
/// <see cref="InputState.ScreenWidth"/> x <see cref="InputState.ScreenHeight"/>.
/// Matrices are row-vector (System.Numerics): <c>clip = world * View * Projection</c>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The main camera of the current runtime.</summary>
    public static Camera? Main => GameRuntime.CurrentOrNull is { } rt ? GetMain(rt) : null;

    /// <summary>First enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? GetMain(GameRuntime runtime)
    {
        Camera? first = null;
        foreach (var c in runtime.Lifecycle.All<Camera>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.SceneObject.Tag == MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }

    Vector4 rect = new(0, 0, 1, 1);

    /// <summary>
    /// The part of the screen the camera draws into, as fractions of it: x, y (bottom-left corner), width,
    /// height. The whole screen by default; a strip kept for something else leaves the view smaller.
    /// </summary>
    public Vector4 Rect
    {
        get => rect;
        set
        {
            float x = Math.Clamp(float.IsFinite(value.X) ? value.X : 0f, 0f, 1f);
            float y = Math.Clamp(float.IsFinite(value.Y) ? value.Y : 0f, 0f, 1f);
            float w = Math.Clamp(float.IsFinite(value.Z) ? value.Z : 1f, 0f, 1f - x);
            float h = Math.Clamp(float.IsFinite(value.W) ? value.W : 1f, 0f, 1f - y);
            rect = new Vector4(x, y, w, h);
        }
    }

    /// <summary>Left and bottom edge of the view in screen pixels.</summary>
    public int PixelX => (int)MathF.Round(rect.X * Runtime.Input.ScreenWidth);
    public int PixelY => (int)MathF.Round(rect.Y * Runtime.Input.ScreenHeight);
    public int PixelWidth => Math.Max(1, (int)MathF.Round(rect.Z * Runtime.Input.ScreenWidth));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(rect.W * Runtime.Input.ScreenHeight));
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to view: the inverse of the camera's position and rotation (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float n = Near, f = Far;
        if (Orthographic)
        {
            float h = OrthographicSize;
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float y = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>Pixel position (origin bottom-left) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(PixelX + v.X * PixelWidth, PixelY + v.Y * PixelHeight, v.Z);
    }

    /// <summary>Position in 0..1 across the view (origin bottom-left) and, in z, the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    /// <summary>The world point at a pixel, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3((screen.X - PixelX) / PixelWidth, (screen.Y - PixelY) / PixelHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f;
        float ny = viewport.Y * 2f - 1f;
        float z = viewport.Z;
        Vector3 view;
        if (Orthographic)
        {
            view = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z);
        }
        else
        {
            float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            view = new Vector3(nx * t * Aspect * z, ny * t * z, z);
        }
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>Ray from the near plane through a pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nearPoint = ScreenToWorldPoint(new Vector3(screen, Near));
        if (Orthographic) return new Ray(nearPoint, Transform.Forward);
        var farPoint = ScreenToWorldPoint(new Vector3(screen, Near + 1f));
        return Ray.Towards(nearPoint, farPoint - nearPoint);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));
}
