namespace Mowlark.Game;

/// <summary>AirCode, pickup templates, coin-flight pools, boost icons, energy banner. Owner: economy.</summary>
public static class EconomySceneParts
{
    public static void Build(GameSceneContext ctx) { }
}
