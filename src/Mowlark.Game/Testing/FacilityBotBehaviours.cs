using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Testing;

/// <summary>What the booth and pet-house behaviours share: walking onto a pad, stepping off to come back, tapping.</summary>
public abstract class FacilityVisit
{
    float cooldown;
    float onPad;
    float backOff;

    protected static readonly string[] PayButtons = ["BtnFree", "BtnMoney", "BtnTicket"];

    /// <summary>Taps the first shown, usable button among <paramref name="names"/> under <paramref name="prefix"/>.</summary>
    protected static bool TapShown(PlaytestBot bot, SceneObject panel, string prefix, IEnumerable<string> names)
    {
        foreach (var n in names)
        {
            if (panel.Find(prefix + n) is not { ActiveInHierarchy: true } b) continue;
            if (b.GetComponent<Button>() is { IsInteractable: false }) continue;
            if (bot.Tap(b)) return true;
        }
        return false;
    }

    /// <summary>Spaces the taps so each lands on a refreshed window; false while waiting.</summary>
    protected bool Ready(PlaytestBot bot, float spacing = 0.4f)
    {
        cooldown -= bot.Runtime.Clock.DeltaTime;
        if (cooldown > 0) return false;
        cooldown = spacing;
        return true;
    }

    /// <summary>To the pad and stand on it; after <paramref name="patience"/> s there without a window, off and on again.</summary>
    protected Vector3 GoTo(PlaytestBot bot, Vector3 pad, Vector3 awayDirection, float patience)
    {
        float dt = bot.Runtime.Clock.DeltaTime;
        if (backOff > 0)
        {
            backOff -= dt;
            return pad + awayDirection * 4.5f;
        }
        var pos = bot.PlayerPosition;
        if (Vector2.Distance(new(pos.X, pos.Z), new(pad.X, pad.Z)) < 0.6f)
        {
            onPad += dt;
            if (onPad > patience)
            {
                onPad = 0;
                backOff = 1f;
            }
            return PlaytestBot.Stand;
        }
        onPad = 0;
        return pad;
    }

    protected static Vector3 PadOf(SceneObject facility, string trigger) =>
        (facility.Find(trigger) ?? facility).Transform.Position with { Y = 0 };

    protected static Vector3 Away(SceneObject facility, Vector3 pad)
    {
        var d = pad - facility.Transform.Position with { Y = 0 };
        return d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}

/// <summary>Stands on an offered booth until it unlocks, levels it up when money is plentiful, collects its bonus ticket.</summary>
public sealed class BoothBehaviour : FacilityVisit, IBotBehaviour
{
    float nextVisit;

    public string Name => "booth";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        var m = g.mainCode;
        var d = g.dataCode;
        if (g.window_booth_unlock && g.objectUIWindowBoothUnlock is { } unlock)
        {
            if (!Ready(bot)) return PlaytestBot.Stand;
            if (TapShown(bot, unlock, "mat/", PayButtons)) bot.Log("unlocked the booth");
            else if (unlock.Find("mat/BtnClose") is { } close) bot.Tap(close);
            return PlaytestBot.Stand;
        }
        if (g.window_booth && g.objectUIWindowBooth is { } w)
        {
            if (!Ready(bot)) return PlaytestBot.Stand;
            if (m.data_status_booth_gauge >= GameCode.BOOTH_GAUGE_MAX && w.Find("Gauge/BtnBonus") is { } bonus && bot.Tap(bonus))
                bot.Log("took the booth's bonus ticket");
            else if (WantsLevelUp(g) && TapShown(bot, w, "", ["BtnFree", "BtnMoney"]))
                bot.Log($"levelled the booth up to row {m.data_status_booth_index}");
            else if (w.Find("mat/BtnClose") is { } close && bot.Tap(close))
                nextVisit = bot.Report.GameSeconds + 20f;
            return PlaytestBot.Stand;
        }
        if (g.boothCode is not { } booth || g.objectBooth is not { } o) return null;
        var pad = PadOf(o, "BoothTrigger");
        switch (booth.status)
        {
            // On the booth's first day it is offered on the way there.
            case BoothCode.STATUS_HIDE when g.CurrentDayNumber == 3 && m.data_status_booth == 0:
                return pad;
            case BoothCode.STATUS_PRE:
                return GoTo(bot, pad, Away(o, pad), 3f);
            case BoothCode.STATUS_OPEN when bot.Report.GameSeconds >= nextVisit
                                        && (WantsLevelUp(g) || m.data_status_booth_gauge >= GameCode.BOOTH_GAUGE_MAX):
                return GoTo(bot, pad, Away(o, pad), 1.5f);
        }
        return null;
    }

    /// <summary>A level-up that is open today and leaves money for the mower: free, or at most a third of the purse.</summary>
    static bool WantsLevelUp(GameCode g)
    {
        var m = g.mainCode;
        var d = g.dataCode;
        int i = m.data_status_booth_index;
        if (i < 0 || i >= DataCode.BOOTH_MAX || g.CurrentDayNumber < d.GetDataBooth_LimitDay(i)) return false;
        return d.GetDataBooth_Free(i) == 1 || m.data_money >= 3L * Math.Max(1, d.GetDataBooth_InputMoney(i));
    }
}

/// <summary>Unlocks an offered pet house, takes an owned pet along and levels it up when money is plentiful.</summary>
public sealed class PetHouseBehaviour : FacilityVisit, IBotBehaviour
{
    float nextVisit;
    bool visited;

    public string Name => "pet house";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        var m = g.mainCode;
        if (g.window_pet_house_unlock && g.objectUIWindowPetHouseUnlock is { } unlock)
        {
            if (!Ready(bot)) return PlaytestBot.Stand;
            if (TapShown(bot, unlock, "mat/", ["BtnFree"])) bot.Log("unlocked the pet house");
            return PlaytestBot.Stand;
        }
        if (g.window_pet_house && g.objectUIWindowPetHouse is { } w)
        {
            if (!Ready(bot)) return PlaytestBot.Stand;
            visited = true;
            if (w.Find("ContentSelect") is { ActiveSelf: true })
            {
                int cell = m.data_pet_on == 1 ? (WantsLevelUp(g) ? m.data_pet_index : -1) : FirstOwnedCell(w);
                if (cell >= 0 && w.Find("ContentSelect/Item" + cell) is { } item && bot.Tap(item))
                {
                    if (m.data_pet_on == 1 && m.data_pet_index == cell) bot.Log($"took pet {cell} along");
                    return PlaytestBot.Stand;
                }
            }
            else if (w.Find("ContentUpgrade") is { ActiveSelf: true } && WantsLevelUp(g)
                     && TapShown(bot, w, "ContentUpgrade/", ["BtnFree", "BtnMoney"]))
            {
                bot.Log($"levelled pet {m.data_pet_index} to {m.data_pet_level[m.data_pet_index] + 1}");
                return PlaytestBot.Stand;
            }
            if (w.Find("mat/BtnClose") is { } close && bot.Tap(close)) nextVisit = bot.Report.GameSeconds + 25f;
            return PlaytestBot.Stand;
        }
        if (g.petHouseCode is not { } house || g.objectPetHouse is not { } o) return null;
        var pad = PadOf(o, "PetHouseTrigger");
        if (house.status == PetHouseCode.STATUS_PRE) return GoTo(bot, pad, Away(o, pad), 3f);
        if (house.status != PetHouseCode.STATUS_OPEN || bot.Report.GameSeconds < nextVisit) return null;
        // First visit of the day to look for a pet; later ones only to level it up.
        if ((!visited && m.data_pet_on == 0) || WantsLevelUp(g)) return GoTo(bot, pad, Away(o, pad), 1.5f);
        return null;
    }

    /// <summary>The first pet cell whose lock is off, as the list shows it; -1 when none.</summary>
    static int FirstOwnedCell(SceneObject w)
    {
        for (int i = 0; i < DataCode.PET_MAX; i++)
            if (w.Find("ContentSelect/Item" + i) is { ActiveSelf: true } c && c.Find("Icon/Locked") is { ActiveSelf: false }) return i;
        return -1;
    }

    static bool WantsLevelUp(GameCode g)
    {
        var m = g.mainCode;
        var d = g.dataCode;
        if (m.data_pet_on != 1 || (uint)m.data_pet_index >= DataCode.PET_MAX) return false;
        int p = m.data_pet_index, l = m.data_pet_level[p];
        if (l >= GameCode.PET_LEVEL_MAX) return false;
        return d.GetDataPet_LevelFrees(p, l) == 1 || m.data_money >= 3L * Math.Max(1, d.GetDataPet_LevelMoneys(p, l));
    }
}
