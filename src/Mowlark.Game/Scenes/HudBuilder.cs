namespace Mowlark.Game;

/// <summary>The HUD: currency bases, gauges, completion banner and HUD buttons. Owner: dustbox.</summary>
public static class HudBuilder
{
    public static void Build(GameSceneContext ctx) { }
}
