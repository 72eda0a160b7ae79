using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The "move" travel interlude. Owner: gamecore.</summary>
public static class MoveScene
{
    public static void Build(Scene scene) => new SceneObject("MoveCode", scene);
}
