using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>What the parts of the "game" scene builder share while the scene is being made.</summary>
public sealed class GameSceneContext
{
    public GameSceneContext(Scene scene, GameCode gameCode, SceneObject canvas)
    {
        Scene = scene;
        GameCode = gameCode;
        Canvas = canvas;
    }

    public Scene Scene { get; }
    public GameCode GameCode { get; }
    /// <summary>Root of the scene's UI (1080 x 1920 reference canvas).</summary>
    public SceneObject Canvas { get; }
}
