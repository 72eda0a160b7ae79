namespace Mowlark.Game;

/// <summary>The break-time badge of the HUD. Owner: backend.</summary>
public static class AdsSceneParts
{
    public static void Build(GameSceneContext ctx) { }
}
