namespace Mowlark.Game.Testing;

/// <summary>
/// Brings a save up to what a player has at the start of a later day when they bought every mower row and
/// booth level on the day it opened, so a bot run jumped to that day is not judged on a newcomer's mower.
/// Money, tickets and pets are left as they are: the day's own play earns those.
/// </summary>
public static class PlayerProgress
{
    public static void BringTo(MainCode m, DataCode d, int dayNumber)
    {
        m.data_power_index = Raise(m.data_power_index, DataCode.PLAYER0_MAX, d.GetDataPlayer0_PowerLimitDay, dayNumber);
        m.data_spin_index = Raise(m.data_spin_index, DataCode.PLAYER0_MAX, d.GetDataPlayer0_SpinLimitDay, dayNumber);
        m.data_capacity_index = Raise(m.data_capacity_index, DataCode.PLAYER0_MAX, d.GetDataPlayer0_CapacityLimitDay, dayNumber);
        // The booth is offered on day 3 and unlocked there by anyone who got this far.
        if (dayNumber > 3)
        {
            m.data_status_booth = 2;
            m.data_status_booth_index = Raise(m.data_status_booth_index, DataCode.BOOTH_MAX, d.GetDataBooth_LimitDay, dayNumber);
        }
    }

    /// <summary>The row after the last one that opened before <paramref name="dayNumber"/>; never lowered.</summary>
    static int Raise(int index, int rows, Func<int, int> limitDay, int dayNumber)
    {
        while (index < rows - 1 && limitDay(index) < dayNumber) index++;
        return index;
    }
}
