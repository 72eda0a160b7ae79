namespace Mowlark.Game.Testing;

/// <summary>Closes the new-skin window a day opens with (a skin the new day gave), which keeps steering off.</summary>
public sealed class DismissNewSkinBehaviour : IBotBehaviour
{
    float cooldown;

    public string Name => "dismiss the new skin";

    public System.Numerics.Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (!g.window_new_skin) return null;
        cooldown -= bot.Runtime.Clock.DeltaTime;
        if (cooldown > 0) return PlaytestBot.Stand;
        cooldown = 1f;
        if (g.objectUIWindowNewSkin?.Find("mat/BtnClose") is { } close && bot.Tap(close)) bot.Log("closed the new skin window");
        return PlaytestBot.Stand;
    }
}
