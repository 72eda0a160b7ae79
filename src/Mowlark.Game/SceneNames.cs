namespace Mowlark.Game;

/// <summary>Names the scene loader is given.</summary>
public static class SceneNames
{
    public const string LAUNCHER = "launcher";
    public const string MAIN = "main";
    public const string RESOURCE = "resource";
    public const string GAME = "game";
    public const string MOVE = "move";
}
