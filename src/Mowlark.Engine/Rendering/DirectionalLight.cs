using System.Numerics;

namespace Mowlark.Engine;

/// <summary>Sun-like light shining along its object's forward axis, plus the scene's ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Light that reaches every face, lit or not.</summary>
    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.45f);

    /// <summary>Direction the light travels in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first active light of the runtime; the renderer uses it.</summary>
    public static DirectionalLight? GetMain(GameRuntime runtime)
    {
        foreach (var l in runtime.Lifecycle.All<DirectionalLight>())
        {
            if (l.IsActiveAndEnabled) return l;
        }
        return null;
    }
}
