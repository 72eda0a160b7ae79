using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>Closes the new-skin window that greets a day after a skin was earned, as a player does once it has been seen.</summary>
public sealed class CloseNewSkinBehaviour : IBotBehaviour
{
    float shown;

    public string Name => "close the new skin";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (!g.window_new_skin || g.objectUIWindowNewSkin?.Find("mat/BtnClose") is not { } close)
        {
            shown = 0;
            return null;
        }
        shown += bot.Runtime.Clock.DeltaTime;
        if (shown > 1f && bot.Tap(close))
        {
            bot.Log("closed the new-skin window");
            shown = 0;
        }
        return PlaytestBot.Stand;
    }
}
