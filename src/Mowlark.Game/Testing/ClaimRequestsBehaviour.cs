using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Testing;

/// <summary>
/// Claims the day's fulfilled requests that cost nothing or tickets the bot has: walks up to the customer
/// when close by, whose board opens the request window, else opens it with the HUD button (as a player on
/// the far side of a great field would), taps the claim buttons, and closes the window again.
/// </summary>
public sealed class ClaimRequestsBehaviour : IBotBehaviour
{
    const float WalkSeconds = 20f;
    /// <summary>Farther than this the customer is not worth the walk: the HUD button opens the same window.</summary>
    public const float NearBoard = 10f;

    float cooldown;
    float walking;
    float waitingInArea;
    float stepOff;

    public string Name => "claim requests";

    public System.Numerics.Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (g.objectRequest == null) return null;
        // Following the tutorial, the first claim waits until its arrow points at the request giver.
        if (g.tuto_step is > 0 and < 9) return null;
        float dt = bot.Runtime.Clock.DeltaTime;
        cooldown -= dt;
        bool claimable = Claimable(g);
        if (!g.window_request)
        {
            if (!claimable)
            {
                walking = 0;
                return null;
            }
            var board = g.requestCode?.SceneObject.Find("Front/Trigger")?.Transform.Position;
            // Once on the way, kept to: the board stays the goal until the walk's time is up.
            if (board is { } b && walking < WalkSeconds && (walking > 0 || Flat(bot.PlayerPosition, b) < NearBoard))
            {
                walking += dt;
                // On the board with the window shut (closed by hand, or another window was up): step off and on.
                if (stepOff > 0)
                {
                    stepOff -= dt;
                    return b + new System.Numerics.Vector3(0, 0, -4f);
                }
                if (g.requestCode!.in_area)
                {
                    waitingInArea += dt;
                    if (waitingInArea > 1f)
                    {
                        waitingInArea = 0;
                        stepOff = 1f;
                    }
                    return PlaytestBot.Stand;
                }
                waitingInArea = 0;
                return b;
            }
            if (g.CheckWindowOpen() || g.objectUIButtonRequest is not { ActiveInHierarchy: true } button) return null;
            if (cooldown > 0) return PlaytestBot.Stand;
            cooldown = 0.5f;
            if (bot.Tap(button)) bot.Log("opened the request window");
            return PlaytestBot.Stand;
        }
        walking = 0;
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

    static float Flat(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        System.Numerics.Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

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
