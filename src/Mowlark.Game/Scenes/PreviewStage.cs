using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The sky, sun and lawn that the preview scenes stand their models on.</summary>
public static class PreviewStage
{
    /// <summary>The main camera at <paramref name="eye"/> looking at <paramref name="target"/> under a clear sky, with the sun.</summary>
    public static Camera Camera(Scene scene, Vector3 eye, Vector3 target, float fieldOfView)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Mowlark.Engine.Camera.MainCameraTag };
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.ClearColor = Color.FromRgb(0x9fd3f0);
        SceneLight.Sun(scene, new Vector3(50, 30, 0), Color.White, new Color(0.4f, 0.42f, 0.48f));
        return cam;
    }

    /// <summary>A square of lawn, <paramref name="size"/> a side, centred at the origin.</summary>
    public static SceneObject Lawn(Scene scene, float size)
    {
        var ground = new SceneObject("Ground", scene);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(size, size);
        r.Material = new Material(Color.FromRgb(0x5fae4a));
        return ground;
    }
}
