using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Testing;

/// <summary>
/// Once the day is cleared and its banner has gone, travels on as a player does: taps the map button,
/// the next day's travel button on the map, then the bonus (the tripled one when it is free or paid with
/// tickets, else the plain one); the "move" interlude is tapped through by <see cref="MoveSceneTap"/>.
/// </summary>
public sealed class TravelBehaviour : IBotBehaviour
{
    float waited;
    float cooldown;
    float mapOpen;

    public string Name => "travel on";

    public System.Numerics.Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        var m = g.mainCode;
        int day = m.data_day_index;
        int next = day + 1;
        if (m.data_continue[day] != 2 || next >= DataCode.DAY_MAX || m.data_unlock[next] == 0)
        {
            waited = 0;
            mapOpen = 0;
            return null;
        }
        float dt = bot.Runtime.Clock.DeltaTime;
        waited += dt;
        cooldown -= dt;
        // Let the completion banner play out first.
        if (waited < 4f || cooldown > 0) return PlaytestBot.Stand;
        cooldown = 0.5f;
        if (g.window_change_day)
        {
            var mat = g.objectUIWindowChangeDay?.Find("mat");
            foreach (var name in new[] { GameCode.BTN_FREE, GameCode.BTN_TICKET, "BtnNormal" })
            {
                if (mat?.Find(name) is not { ActiveInHierarchy: true } button) continue;
                if (button.GetComponent<Button>() is { IsInteractable: false }) continue;
                if (bot.Tap(button))
                {
                    bot.Log($"took the bonus of day {next + 1} with {name}");
                    return PlaytestBot.Stand;
                }
            }
            bot.Log("could not take the bonus");
            return PlaytestBot.Stand;
        }
        if (g.window_map)
        {
            // A look at the road first, as a player takes one.
            mapOpen += 0.5f;
            if (mapOpen < 2f) return PlaytestBot.Stand;
            var travel = g.objectUIWindowMapInCell[next]?.Find(GameCode.BTN_FREE);
            if (travel != null && bot.Tap(travel)) bot.Log($"tapped day {next + 1} on the map");
            else bot.Log($"could not tap day {next + 1} on the map");
            return PlaytestBot.Stand;
        }
        // A field window left open lies over the map button: close it first, as a player would.
        foreach (var (open, panel) in new[] { (g.window_request, g.objectUIWindowRequest), (g.window_upgrade, g.objectUIWindowUpgrade) })
        {
            if (!open || panel?.Find("mat/BtnClose") is not { } close) continue;
            bot.Log(bot.Tap(close) ? "closed a window before travelling" : "could not close a window before travelling");
            return PlaytestBot.Stand;
        }
        if (g.objectUIButtonMap is { } map && bot.Tap(map)) bot.Log("tapped the map button");
        else bot.Log("could not tap the map button");
        return PlaytestBot.Stand;
    }
}

/// <summary>Taps through the "move" interlude shortly after it starts, as an impatient player does.</summary>
public sealed class MoveSceneTap
{
    float timer;
    bool pressed;

    public void Step(PlaytestBot bot, float deltaTime)
    {
        var input = bot.Runtime.Input;
        var centre = new System.Numerics.Vector2(input.ScreenWidth / 2f, input.ScreenHeight / 2f);
        if (pressed)
        {
            input.SetPointer(false, centre);
            pressed = false;
            return;
        }
        if (bot.Runtime.Scenes.ActiveScene.Name != SceneNames.MOVE)
        {
            timer = 0;
            return;
        }
        timer += deltaTime;
        if (timer < 0.8f) return;
        timer = 0;
        input.SetPointer(true, centre);
        pressed = true;
        bot.Log("tapped through the travel scene");
    }
}
