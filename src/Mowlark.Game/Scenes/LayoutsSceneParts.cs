namespace Mowlark.Game;

/// <summary>Ground, sky colour and the day's surroundings. Owner: layouts.</summary>
public static class LayoutsSceneParts
{
    public static void Build(GameSceneContext ctx) { }
}
