/*
 * Draws the three upgrade tracks (0 power, 1 spin, 2 capacity) and applies a bought step. A push
 * handler reads the prices at the track's current row and hands PayByButton the matching
 * DoneUpgrade method, which raises the index, redraws the window and passes the new indexes to the
 * player. Levels are shown in groups of eight: a step that completes a group is drawn full, then
 * LateRefresh holds UI input for a moment and draws the next group. An index equal to
 * UPGRADE_ROW_MAX marks a finished track.
 */
using System.Collections;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// The upgrade window.
public partial class GameCode
{
    /// <summary>
    /// Valid table rows run from 0 to this bound less one; an index that reaches the bound is past
    /// the last upgrade.
    /// </summary>
    public const int UPGRADE_ROW_MAX = DataCode.PLAYER0_MAX;

    static readonly string[] UpgradeButtonNames = [BTN_MONEY, BTN_ENERGY, BTN_TICKET, BTN_PLAY, BTN_FREE];
    static readonly string[] UpgradeTitles = ["POWER", "SPIN", "CAPACITY"];

    /// <summary>Whether the late refresh after a full group is holding UI input.</summary>
    public bool upgrade_late_refresh;

    int UpgradeIndex(int r) => r switch
    {
        0 => mainCode.data_power_index,
        1 => mainCode.data_spin_index,
        _ => mainCode.data_capacity_index,
    };

    /// <summary>
    /// A value of 1 gives the table row a star on the track; SetUpgradeSlider reads it for the
    /// eight rows of one group.
    /// </summary>
    int StarPoint(int r, int row) => r switch
    {
        0 => dataCode.GetDataPlayer0_PowerStarPoint(row),
        1 => dataCode.GetDataPlayer0_SpinStarPoint(row),
        _ => dataCode.GetDataPlayer0_CapacityStarPoint(row),
    };

    int TrackValue(int r, int row) => r switch
    {
        0 => dataCode.GetDataPlayer0_Power(row),
        1 => dataCode.GetDataPlayer0_Spin(row),
        _ => dataCode.GetDataPlayer0_Capacity(row),
    };

    SceneObject? UpgradeRow(int r) => objectUIWindowUpgrade?.Find("Item" + r);

    /// <summary>
    /// full is -1 for a plain redraw, or the track whose group was just completed. That track is
    /// drawn full for now and a second refresh is scheduled.
    /// </summary>
    public void RefreshWindowUpgrade(int full)
    {
        int dayNumber = CurrentDayNumber;
        for (int r = 0; r < 3; r++)
        {
            int i = UpgradeIndex(r);
            var row = UpgradeRow(r);
            row?.Find("DummyGrayOutBtnSoon")?.SetActive(false);
            // Handled before the table reads, because a finished track has no row to read prices
            // from.
            if (i < 0 || i >= UPGRADE_ROW_MAX)
            {
                ShowUpgradeMaxed(r, row);
                continue;
            }
            row?.Find("max")?.SetActive(false);

            string name;
            int price, ticket, limit;
            if (r == 0)
            {
                price = dataCode.GetDataPlayer0_PowerUseEnergy(i);
                ticket = dataCode.GetDataPlayer0_PowerTicketNum(i);
                limit = dataCode.GetDataPlayer0_PowerLimitDay(i);
                // Power is priced in energy and compared with the energy balance; spin and
                // capacity are priced in money.
                name = ChoosePaymentButton(0, BTN_ENERGY, price, mainCode.data_energy, ticket);
            }
            else if (r == 1)
            {
                price = dataCode.GetDataPlayer0_SpinMoney(i);
                ticket = dataCode.GetDataPlayer0_SpinTicketNum(i);
                limit = dataCode.GetDataPlayer0_SpinLimitDay(i);
                name = ChoosePaymentButton(0, BTN_MONEY, price, mainCode.data_money, ticket);
            }
            else
            {
                price = dataCode.GetDataPlayer0_CapacityMoney(i);
                ticket = dataCode.GetDataPlayer0_CapacityTicketNum(i);
                limit = dataCode.GetDataPlayer0_CapacityLimitDay(i);
                name = ChoosePaymentButton(0, BTN_MONEY, price, mainCode.data_money, ticket);
            }
            ShowUpgradeInButtons(r, name, price, ticket);
            // Before the row's limit day its buttons take no push and the gray cover appears with
            // "DAY" and that number.
            InteractibleUpgradeInButtons(dayNumber >= limit, r);
            if (row?.Find("DummyGrayOutBtn/num")?.GetComponent<Text>() is { } lockText) lockText.Content = "DAY " + limit;

            int level = dataCode.GetDataPlayer0_Level(i);
            // Level 11 gives slider 3 in group 1. On reaching level 8 with full set, the slider
            // shows 8 in group 0, the group just finished; the later refresh with -1 shows 0 in
            // group 1.
            SetUpgradeSlider(r, row, full == r ? 8 : level % 8, level / 8 - (full == r ? 1 : 0));
            if (row?.Find("level")?.GetComponent<Text>() is { } levelText) levelText.Content = "Lv." + level;
            if (row?.Find("next")?.GetComponent<Text>() is { } next)
            {
                string now = TrackValue(r, i).ToString(System.Globalization.CultureInfo.InvariantCulture);
                // On the last row there is no next value to read, so "MAX" takes its place.
                string after = i + 1 < UPGRADE_ROW_MAX ? TrackValue(r, i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "MAX";
                next.Content = UpgradeCaption(r) + " " + now + " <color=#2f9e4f>\u2192 " + after + "</color>";
            }
        }
        if (full != -1) LateRefreshWindowUpgrade(1.0f);
    }

    static string UpgradeCaption(int r) => r switch { 0 => "Power", 1 => "Spin", _ => "Bag" };

    /// <summary>A track past the table's last row: "MAX", no payment button, a full slider with the last group's stars.</summary>
    void ShowUpgradeMaxed(int r, SceneObject? row)
    {
        // The empty name hides the payment buttons and shows none, so the two zeros are not
        // displayed.
        ShowUpgradeInButtons(r, "", 0, 0);
        InteractibleUpgradeInButtons(true, r);
        row?.Find("max")?.SetActive(true);
        // The last group's number: with 24 rows it would be 2, covering rows 16 to 23.
        SetUpgradeSlider(r, row, 8, UPGRADE_ROW_MAX / 8 - 1);
        if (row?.Find("level")?.GetComponent<Text>() is { } levelText) levelText.Content = "MAX";
        if (row?.Find("next")?.GetComponent<Text>() is { } next)
            next.Content = UpgradeCaption(r) + " " + TrackValue(r, UPGRADE_ROW_MAX - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void SetUpgradeSlider(int r, SceneObject? row, int value, int group)
    {
        if (row?.Find("Slider")?.GetComponent<Slider>() is { } slider) slider.Value = value;
        string prefix = "Item" + r + "/Slider/Group_Star/Star";
        for (int j = 0; j < 8; j++)
        {
            // Star j of a group belongs to row group * 8 + j, so star 3 of group 1 is row 11. The
            // range check hides stars for rows outside the table, including those of a negative
            // group, before StarPoint is asked.
            int n = group * 8 + j;
            bool show = n >= 0 && n < UPGRADE_ROW_MAX && StarPoint(r, n) == 1;
            objectUIWindowUpgrade?.Find(prefix + j)?.SetActive(show);
        }
    }

    public void ShowUpgradeInButtons(int index, string btn_name, int param, int ticket)
    {
        var row = UpgradeRow(index);
        if (row == null) return;
        // All are hidden first, so switching from one payment to another does not leave two
        // buttons visible.
        foreach (var n in UpgradeButtonNames) row.Find(n)?.SetActive(false);
        if (btn_name.Length == 0) return;
        var button = row.Find(btn_name);
        if (button == null) return;
        button.SetActive(true);
        // The button is already active here, so one without a number text still appears.
        if (button.Find("num")?.GetComponent<Text>() is not { } num) return;
        switch (btn_name)
        {
            case BTN_ENERGY: num.Content = "  x  " + param.ToString(System.Globalization.CultureInfo.InvariantCulture); break;
            case BTN_MONEY: num.Content = UtilityCode.Num2Str(param, System.Globalization.CultureInfo.CurrentCulture); break;
            case BTN_TICKET: num.Content = "  x  " + ticket.ToString(System.Globalization.CultureInfo.InvariantCulture); break;
        }
    }

    /// <summary>
    /// Sets hidden buttons as well as the visible one, so the state does not depend on which
    /// payment was chosen. The gray cover shows the opposite of flag.
    /// </summary>
    public void InteractibleUpgradeInButtons(bool flag, int index)
    {
        var row = UpgradeRow(index);
        if (row == null) return;
        foreach (var n in UpgradeButtonNames)
        {
            if (row.Find(n)?.GetComponent<Button>() is { } b) b.Interactable = flag;
        }
        objectUIWindowUpgrade?.Find("Item" + index + "/DummyGrayOutBtn")?.SetActive(!flag);
    }

    public void LateRefreshWindowUpgrade(float wait) => StartRoutine(LateRefresh(wait));

    IEnumerator LateRefresh(float wait)
    {
        upgrade_late_refresh = true;
        // Input stays off while the full group is on display, so no push can start another step
        // before the redraw.
        eventSystem.Enabled = false;
        yield return new WaitSeconds(wait);
        eventSystem.Enabled = true;
        upgrade_late_refresh = false;
        // Passing -1 keeps this refresh from scheduling another one, which would otherwise repeat
        // without end.
        RefreshWindowUpgrade(-1);
    }

    public void PushedButtonUpgradePower()
    {
        int i = mainCode.data_power_index;
        // A finished track skips the payment, since its index has no prices in the table.
        if (i >= 0 && i < UPGRADE_ROW_MAX)
        {
            // Power passes its energy price and -1 where spin and capacity pass money.
            // DoneUpgradePower is handed over as the step to run, so the index is not raised here.
            PayByButton(PressedButtonName(), -1, dataCode.GetDataPlayer0_PowerUseEnergy(i),
                dataCode.GetDataPlayer0_PowerTicketNum(i), 0, DoneUpgradePower);
        }
        ButtonInputDone();
    }

    public void PushedButtonUpgradeSpin()
    {
        int i = mainCode.data_spin_index;
        if (i >= 0 && i < UPGRADE_ROW_MAX)
        {
            // Here the money price is real and the -1 sits where power passes its energy price.
            PayByButton(PressedButtonName(), dataCode.GetDataPlayer0_SpinMoney(i), -1,
                dataCode.GetDataPlayer0_SpinTicketNum(i), 10, DoneUpgradeSpin);
        }
        ButtonInputDone();
    }

    public void PushedButtonUpgradeCapacity()
    {
        int i = mainCode.data_capacity_index;
        if (i >= 0 && i < UPGRADE_ROW_MAX)
        {
            PayByButton(PressedButtonName(), dataCode.GetDataPlayer0_CapacityMoney(i), -1,
                dataCode.GetDataPlayer0_CapacityTicketNum(i), 20, DoneUpgradeCapacity);
        }
        ButtonInputDone();
    }

    public void PushedButtonUpgradeClose()
    {
        // An existing upgradeCode does the closing itself; without one the window is closed
        // directly.
        if (upgradeCode != null) upgradeCode.CloseWindowUpgrade();
        else OpenWindowUpgrade(false);
        ButtonInputNot();
    }

    public void PushedButtonNeedUpgrade() => OpenWindowUpgrade(true);

    /// <summary>-1 for an ordinary refresh, or the row whose new step starts a new group of eight.</summary>
    int FullAfterStep(int r, int index) =>
        index >= 0 && index < UPGRADE_ROW_MAX && dataCode.GetDataPlayer0_Level(index) % 8 == 0 ? r : -1;

    public void DoneUpgradePower()
    {
        // May bring the index to UPGRADE_ROW_MAX, which the refresh then draws as finished.
        mainCode.data_power_index += 1;
        // Computed from the raised index: a row of level 16 returns track 0 and is shown full,
        // level 17 returns -1, and so does an index past the table.
        RefreshWindowUpgrade(FullAfterStep(0, mainCode.data_power_index));
        myselfCode?.SetBody(mainCode.data_power_index, mainCode.data_spin_index, mainCode.data_capacity_index, true);
        // The first tutorial upgrade, on day 1. The saved flag is raised before UpdateTuto, so
        // later power steps skip this block.
        if (objectFocusTargetUpgrade != null && CurrentDayNumber == 1 && mainCode.data_power_index > 0 && mainCode.data_tuto_update_power == 0)
        {
            mainCode.data_tuto_update_power = 1;
            UpdateTuto(true);
            CloseUpgradeThroughSpot();
        }
        // The second tutorial upgrade has its own flag and needs day 2 and an index of at least 2.
        if (objectFocusTargetUpgrade2 != null && CurrentDayNumber == 2 && mainCode.data_power_index > 1 && mainCode.data_tuto_update_power2 == 0)
        {
            mainCode.data_tuto_update_power2 = 1;
            UpdateTuto(true);
            CloseUpgradeThroughSpot();
        }
        soundCode?.PlaySE(4, true);
    }

    void CloseUpgradeThroughSpot()
    {
        if (upgradeCode != null) upgradeCode.CloseWindowUpgrade();
        else OpenWindowUpgrade(false);
    }

    public void DoneUpgradeSpin()
    {
        mainCode.data_spin_index += 1;
        RefreshWindowUpgrade(FullAfterStep(1, mainCode.data_spin_index));
        // The player takes all three indexes together, so the two unchanged tracks are passed
        // along with the new one.
        myselfCode?.SetBody(mainCode.data_power_index, mainCode.data_spin_index, mainCode.data_capacity_index, true);
        soundCode?.PlaySE(4, true);
    }

    public void DoneUpgradeCapacity()
    {
        mainCode.data_capacity_index += 1;
        RefreshWindowUpgrade(FullAfterStep(2, mainCode.data_capacity_index));
        // Capacity is the one track whose step also calls the general Refresh.
        Refresh();
        myselfCode?.SetBody(mainCode.data_power_index, mainCode.data_spin_index, mainCode.data_capacity_index, true);
        soundCode?.PlaySE(4, true);
    }
}
