using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The "game" scene: one day of play. Owner: gamecore.</summary>
public static class GameScene
{
    public static void Build(Scene scene) => new SceneObject("GameCode", scene);
}
