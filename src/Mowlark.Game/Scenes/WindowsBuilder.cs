namespace Mowlark.Game;

/// <summary>The nineteen window panels, touch blockers and the need-upgrade button. Owner: windows.</summary>
public static class WindowsBuilder
{
    public static void Build(GameSceneContext ctx) { }
}
