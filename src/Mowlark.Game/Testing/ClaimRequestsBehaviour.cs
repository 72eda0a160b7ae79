using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Testing;

/// <summary>
/// Claims the day's fulfilled requests that cost nothing or tickets the bot has: opens the request window
/// with the HUD button (or uses it when walking onto the board opened it), taps the claim buttons, and
/// closes it again.
/// </summary>
public sealed class ClaimRequestsBehaviour : IBotBehaviour
{
    float cooldown;

    public string Name => "claim requests";

    public System.Numerics.Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (g.objectRequest == null) return null;
        cooldown -= bot.Runtime.Clock.DeltaTime;
        bool claimable = Claimable(g);
        if (!g.window_request)
        {
            if (!claimable || g.CheckWindowOpen() || g.objectUIButtonRequest is not { ActiveInHierarchy: true } button) return null;
            if (cooldown > 0) return PlaytestBot.Stand;
            cooldown = 0.5f;
            if (bot.Tap(button)) bot.Log("opened the request window");
            return PlaytestBot.Stand;
        }
        if (cooldown > 0) return PlaytestBot.Stand;
        cooldown = 0.3f;
        for (int r = 0; r < GameCode.REQUEST_ROW_MAX; r++)
        {
            var row = g.objectUIWindowRequest?.Find("Item" + r + "/Buttons");
            foreach (var name in new[] { GameCode.BTN_MONEY, GameCode.BTN_TICKET })
            {
                if (row?.Find(name) is not { ActiveInHierarchy: true } b || b.GetComponent<Button>() is not { IsInteractable: true }) continue;
                if (bot.Tap(b))
                {
                    bot.Log($"claimed request {r} with {name}");
                    return PlaytestBot.Stand;
                }
            }
        }
        if (g.objectUIWindowRequest?.Find("mat/BtnClose") is { } close && bot.Tap(close)) bot.Log("closed the request window");
        return PlaytestBot.Stand;
    }

    /// <summary>Some fulfilled row whose claim is free or paid with tickets the player has.</summary>
    static bool Claimable(GameCode g)
    {
        int day = g.mainCode.data_day_index;
        for (int r = 0; r < GameCode.REQUEST_ROW_MAX; r++)
        {
            if (g.mainCode.data_request_item[day, r] != 1) continue;
            if (g.GetRequestParam(r, 2) == 1 || g.mainCode.CheckRemoveTicket(g.GetRequestParam(r, 3))) return true;
        }
        return false;
    }
}
