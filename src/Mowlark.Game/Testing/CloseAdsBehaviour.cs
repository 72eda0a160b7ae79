using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>
/// Sits through a full-screen advertisement and taps its close button once it shows, as a player does; the
/// break-time interstitials come from day 3 on and would otherwise hold the game for good.
/// </summary>
public sealed class CloseAdsBehaviour : IBotBehaviour
{
    float waited;

    public string Name => "close the ad";

    public Vector3? Decide(PlaytestBot bot)
    {
        if (bot.Runtime.Scenes.FindObject(HouseAds.CANVAS_NAME)?.Find("Overlay") is not { ActiveInHierarchy: true } overlay)
        {
            waited = 0;
            return null;
        }
        waited += bot.Runtime.Clock.UnscaledDeltaTime;
        // A moment after the X appears, so the tap does not land while the finger is still down.
        if (waited > 0.3f && overlay.Find("BtnClose") is { ActiveInHierarchy: true } close && bot.Tap(close))
        {
            bot.Log("closed an advertisement");
            waited = 0;
        }
        return PlaytestBot.Stand;
    }
}
