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
    /// <summary>Canvas drawn over every other UI of the scene (the curtain).</summary>
    public SceneObject? FrontCanvas { get; set; }
    /// <summary>The object the day's field is built under; made last.</summary>
    public SceneObject? FieldParent { get; set; }
}
