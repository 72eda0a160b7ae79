using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The "resource" scene: waits for the remote configuration, downloads the tables. Owner: backend.</summary>
public static class ResourceScene
{
    public static void Build(Scene scene) => new SceneObject("ResourceCode", scene);
}
