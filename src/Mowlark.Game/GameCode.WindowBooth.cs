/*
 * Runs the booth's unlock window and level-up window on top of the saved booth status, step and
 * gauge. A refresh reads the table row of the saved step and shows the one payment button that
 * ChoosePaymentButton names. A push hands the price and a Done method to PayByButton; the Done
 * method changes the saved data first and then updates the booth object and the window. Levels
 * also fill a gauge, which PushedButtonBoothTicket trades for a ticket when full. The saved step
 * may run past the table, so rows are read through BoothRow unless the step has been checked.
 */
using System.Globalization;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// The booth on the field and its two windows: the unlock window and the booth window.
public partial class GameCode
{
    public const int BOOTH_GAUGE_MAX = 12;

    public BoothCode? boothCode;

    /// <summary>
    /// The refresh methods hide all of these before showing one, so a button left from an earlier
    /// state cannot stay visible. A new kind of payment button must be listed here as well.
    /// </summary>
    static readonly string[] BoothButtonNames = [BTN_MONEY, BTN_ENERGY, BTN_TICKET, BTN_PLAY, BTN_FREE];

    /// <summary>The booth-table row of a saved booth step; a step past the last row reads the last row.</summary>
    public static int BoothRow(int index) => Math.Clamp(index, 0, DataCode.BOOTH_MAX - 1);

    /// <summary>
    /// Must run before the other booth calls can reach the object, since it fills boothCode; until
    /// then they do nothing on it or take their fallback.
    /// </summary>
    void SetupBooth(SceneObject booth, int status, int level)
    {
        boothCode = booth.GetComponent<BoothCode>();
        boothCode?.Setup(status, level);
    }

    /// <summary>
    /// Prefers the point the component holds; if there is no component, or its point is null, the
    /// booth object is searched by name.
    /// </summary>
    SceneObject? BoothThrowToPoint() => boothCode?.objectThrowToPoint ?? objectBooth?.FindDeep("ThrowToPoint");

    partial void ShowBoothArrival() => boothCode?.Pre();

    // ---- open and close ----

    public void OpenWindowBoothUnlock(bool flag)
    {
        if (flag)
        {
            // While another window is open the request is dropped, not queued. The closing branch
            // has no such check.
            if (CheckWindowOpen()) return;
            window_booth_unlock = true;
            RefreshWindowBoothUnlock();
            ShowWindow(objectUIWindowBoothUnlock, "booth_unlock", WindowMode.SteeringOff);
        }
        else
        {
            window_booth_unlock = false;
            HideWindow(objectUIWindowBoothUnlock, "booth_unlock", WindowMode.SteeringOff);
        }
    }

    public void OpenWindowBooth(bool flag)
    {
        if (flag)
        {
            if (CheckWindowOpen()) return;
            window_booth = true;
            RefreshWindowBooth();
            ShowWindow(objectUIWindowBooth, "booth", WindowMode.CameraShift);
        }
        else
        {
            window_booth = false;
            HideWindow(objectUIWindowBooth, "booth", WindowMode.CameraShift);
        }
    }

    // ---- unlock window ----

    public void RefreshWindowBoothUnlock()
    {
        var w = objectUIWindowBoothUnlock;
        if (w == null) return;
        // The status index is clamped, so the row read here is the same one
        // PushedButtonBoothUnlock charges for.
        int b = BoothRow(mainCode.data_status_booth_index);
        foreach (var n in BoothButtonNames) w.Find("mat/" + n)?.SetActive(false);
        int ticket = dataCode.GetDataBooth_OpenFreeTicketNum(b);
        FacilityText(w, "mat/BtnTicket/num", " x " + ticket.ToString(CultureInfo.InvariantCulture));
        string name = ChoosePaymentButton(dataCode.GetDataBooth_OpenFree(b), "", 0, 0, ticket);
        w.Find("mat/" + name)?.SetActive(true);
        FacilityText(w, "mat/output", "+" + utilityCode.Num2Str(dataCode.GetDataBooth_OutputMoney(b)) + " every 3 s");
    }

    public void PushedButtonBoothUnlock()
    {
        int b = BoothRow(mainCode.data_status_booth_index);
        PayByButton(PressedButtonName(), -1, -1, dataCode.GetDataBooth_OpenFreeTicketNum(b), 70, DoneBoothUnlock);
        ButtonInputDone();
    }

    /// <summary>
    /// Completion handed to PayByButton. The status is saved before the object opens, so the unlock
    /// holds even when boothCode is null.
    /// </summary>
    public void DoneBoothUnlock()
    {
        mainCode.data_status_booth = 2;
        boothCode?.Open();
        PushedButtonBoothUnlockClose();
    }

    public void PushedButtonBoothUnlockClose()
    {
        // The booth object closes its own window when there is one; the direct call is the
        // fallback. PushedButtonBoothClose follows the same pattern.
        if (boothCode != null) boothCode.CloseWindowBoothUnlock();
        else OpenWindowBoothUnlock(false);
        ButtonInputNot();
    }

    // ---- booth window ----

    /// <summary>Whether the booth's next level can be bought today (the last row never can).</summary>
    bool BoothLevelUpOpen(int index) =>
        index >= 0 && index < DataCode.BOOTH_MAX && CurrentDayNumber >= dataCode.GetDataBooth_LimitDay(index);

    public void RefreshWindowBooth()
    {
        var w = objectUIWindowBooth;
        if (w == null) return;
        var m = mainCode;
        var d = dataCode;
        int index = m.data_status_booth_index;
        // Two forms of the step are needed: b is clamped for reading the table, while index stays
        // raw to tell whether a next level exists. At index BOOTH_MAX, b is the last row and the
        // limit text becomes MAX LEVEL.
        int b = BoothRow(index);
        foreach (var n in BoothButtonNames) w.Find(n)?.SetActive(false);

        int gauge = m.data_status_booth_gauge;
        FacilityText(w, "Gauge/num", gauge.ToString(CultureInfo.InvariantCulture) + "/" + BOOTH_GAUGE_MAX.ToString(CultureInfo.InvariantCulture));
        if (w.Find("Gauge/Slider")?.GetComponent<Slider>() is { } slider) slider.Value = gauge;
        // Equality is enough, because DoneBoothLevelUp caps the gauge at BOOTH_GAUGE_MAX.
        w.Find("Gauge/Yubi")?.SetActive(gauge == BOOTH_GAUGE_MAX);
        // Levels in the table count from 0, so a stored 0 is shown as LV. 1.
        FacilityText(w, "base/ribbon/info/text", "LV. <size=80>" + (d.GetDataBooth_Level(b) + 1).ToString(CultureInfo.InvariantCulture) + "</size>");

        int price = d.GetDataBooth_InputMoney(b);
        int ticket = d.GetDataBooth_FreeTicketNum(b);
        FacilityText(w, "BtnMoney/num", utilityCode.Num2Str(price));
        FacilityText(w, "BtnTicket/num", " x " + ticket.ToString(CultureInfo.InvariantCulture));
        string name = ChoosePaymentButton(d.GetDataBooth_Free(b), BTN_MONEY, price, m.data_money, ticket);
        bool open = BoothLevelUpOpen(index);
        if (w.Find(name) is { } button)
        {
            // Before the limit day the button is still shown, but disabled, and Info_limit tells
            // when it opens.
            if (button.GetComponent<Button>() is { } bt) bt.Interactable = open;
            button.SetActive(true);
        }
        w.Find("Info")?.SetActive(open);
        w.Find("Info_limit")?.SetActive(!open);

        // On the last row the clamp makes next equal to b, so the lookup stays inside the table.
        int next = BoothRow(index + 1);
        FacilityText(w, "Info/text", "Output " + utilityCode.Num2Str(d.GetDataBooth_OutputMoney(b)) + " <color=#2f9e4f>\u2192 "
                               + utilityCode.Num2Str(d.GetDataBooth_OutputMoney(next)) + "</color>");
        // A step past the table gets int.MaxValue and so lands in the MAX LEVEL case, as does a
        // row whose limit day lies beyond DAY_MAX.
        int limit = index < DataCode.BOOTH_MAX ? d.GetDataBooth_LimitDay(index) : int.MaxValue;
        FacilityText(w, "Info_limit/text", limit > DataCode.DAY_MAX ? "MAX LEVEL" : "Next level from DAY " + limit.ToString(CultureInfo.InvariantCulture));
    }

    public void PushedButtonBoothLevelUp()
    {
        int index = mainCode.data_status_booth_index;
        // The button is greyed until the limit day; a push that reaches here anyway must not buy past the table.
        if (BoothLevelUpOpen(index))
        {
            // The raw index can be used without BoothRow here, because BoothLevelUpOpen has just
            // confirmed that it is inside the table.
            PayByButton(PressedButtonName(), dataCode.GetDataBooth_InputMoney(index), -1,
                dataCode.GetDataBooth_FreeTicketNum(index), 80, DoneBoothLevelUp);
        }
        ButtonInputDone();
    }

    public void DoneBoothLevelUp()
    {
        mainCode.data_status_booth_index += 1;
        // The gauge gains one per level and stops at 12: 11 becomes 12, and 12 stays 12 until the
        // ticket is claimed.
        mainCode.data_status_booth_gauge = Math.Min(mainCode.data_status_booth_gauge + 1, BOOTH_GAUGE_MAX);
        boothCode?.LevelUp();
        RefreshWindowBooth();
    }

    /// <summary>The bonus ticket of a full gauge.</summary>
    public void PushedButtonBoothTicket()
    {
        // A push on a gauge that is not full ends here, without a ticket and without a reset.
        if (mainCode.data_status_booth_gauge < BOOTH_GAUGE_MAX) return;
        mainCode.AddTicket(1, false);
        Refresh();
        var centre = objectUIWindowBooth?.Transform.Position ?? System.Numerics.Vector3.Zero;
        PlayCoinAttractionEffect(1, true, centre);
        // Reset before the refresh, so the window redraws an empty gauge and hides the full-gauge
        // pointer. The reset also makes a second push return at the check above.
        mainCode.data_status_booth_gauge = 0;
        RefreshWindowBooth();
    }

    public void PushedButtonBoothClose()
    {
        if (boothCode != null) boothCode.CloseWindowBooth();
        else OpenWindowBooth(false);
        ButtonInputNot();
    }

    /// <summary>
    /// A missing child or one without a Text component is skipped silently, so a mistyped path
    /// shows up as text that does not change rather than as an error.
    /// </summary>
    static void FacilityText(SceneObject panel, string path, string text)
    {
        if (panel.Find(path)?.GetComponent<Text>() is { } t) t.Content = text;
    }
}
