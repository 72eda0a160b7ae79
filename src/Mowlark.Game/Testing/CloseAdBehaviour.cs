namespace Mowlark.Game.Testing;

/// <summary>Sits through a full-screen advertisement (a break-time one) and taps its close button once it shows.</summary>
public sealed class CloseAdBehaviour : IBotBehaviour
{
    public string Name => "close the advertisement";

    public System.Numerics.Vector3? Decide(PlaytestBot bot)
    {
        var overlay = bot.Runtime.Scenes.FindObject(HouseAds.CANVAS_NAME)?.Find("Overlay");
        if (overlay is not { ActiveInHierarchy: true }) return null;
        if (overlay.Find("BtnClose") is { ActiveInHierarchy: true } close && bot.Tap(close)) bot.Log("closed an advertisement");
        return PlaytestBot.Stand;
    }
}
