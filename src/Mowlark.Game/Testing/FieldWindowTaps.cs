using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Testing;

/// <summary>
/// What the bot does in the cart, item and discovery windows: it takes what is free or paid with tickets, and
/// closes the window (remembering the object) where only an advertisement is offered.
/// </summary>
public sealed class FieldWindowTaps
{
    float cooldown;

    /// <summary>Objects (by window and index) the bot will not pay for with an advertisement.</summary>
    public HashSet<(string Window, int Index)> Declined { get; } = new();

    /// <summary>Whether an object is offered free or for tickets the bot holds.</summary>
    public static bool Affordable(GameCode g, int free, int ticket) => free == 1 || g.mainCode.CheckRemoveTicket(ticket);

    /// <summary>Taps the panel's free or ticket button, else its close button; always a decision to stand.</summary>
    public Vector3 Handle(PlaytestBot bot, SceneObject? panel, string window)
    {
        cooldown -= bot.Runtime.Clock.DeltaTime;
        if (panel == null || cooldown > 0) return PlaytestBot.Stand;
        cooldown = 0.4f;
        int index = bot.Game!.current_window_index;
        foreach (var name in new[] { GameCode.BTN_FREE, GameCode.BTN_TICKET })
        {
            if (panel.Find(name) is not { ActiveInHierarchy: true } button) continue;
            if (bot.Tap(button))
            {
                bot.Log($"tapped {name} in the {window} window for {window} {index}");
                return PlaytestBot.Stand;
            }
        }
        Declined.Add((window, index));
        if (panel.Find("mat/BtnClose") is { } close && bot.Tap(close)) bot.Log($"closed the {window} window ({window} {index} wants an advertisement)");
        return PlaytestBot.Stand;
    }

    /// <summary>
    /// Walks into an area whose window opens on entering; standing in it with the window shut steps out and
    /// back in, as a player would.
    /// </summary>
    public static Vector3 Approach(PlaytestBot bot, Vector3 spot, ref float waiting, ref float backOff, float reach = 1.0f)
    {
        float dt = bot.Runtime.Clock.DeltaTime;
        var pos = bot.PlayerPosition;
        var away = spot + Vector3.Normalize(new Vector3(pos.X - spot.X + 0.01f, 0, pos.Z - spot.Z)) * 3.5f;
        if (backOff > 0)
        {
            backOff -= dt;
            return away;
        }
        if (Vector2.Distance(new(pos.X, pos.Z), new(spot.X, spot.Z)) < reach)
        {
            waiting += dt;
            if (waiting > 1.0f)
            {
                waiting = 0;
                backOff = 0.8f;
            }
        }
        else waiting = 0;
        return spot;
    }
}
