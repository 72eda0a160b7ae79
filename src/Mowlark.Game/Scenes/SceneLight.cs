using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The sun of a workbench scene: one directional light under the name the renderer looks for.</summary>
public static class SceneLight
{
    public static DirectionalLight Sun(Scene scene, Vector3 eulerAngles, Color color, Color ambient)
    {
        var light = new SceneObject("Directional Light", scene);
        light.Transform.EulerAngles = eulerAngles;
        var l = light.AddComponent<DirectionalLight>();
        l.Color = color;
        l.AmbientColor = ambient;
        return l;
    }
}
