namespace Mowlark.Game;

/// <summary>The character, its camera rig, "Billboard Camera" and the steering stick. Owner: player.</summary>
public static class PlayerPrefab
{
    public static void Build(GameSceneContext ctx) { }
}
