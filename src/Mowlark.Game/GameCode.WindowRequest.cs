/*
 * Shows the day's five requests and pays their rewards. RefreshWindowRequest redraws the rows from
 * the day's table and the saved state in mainCode, and picks the payment button a row offers. A
 * push on that button reaches PushedButtonRequestGet, which stores the row in
 * current_request_index and then either calls DoneRequestGet at once or calls ShowReward.
 * DoneRequestGet takes its row from that field, so the field must be set first. The request giver
 * on the field is bound here as well.
 */
using System.Globalization;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// The request window: the day's five requests (three mowing goals, two energy goals) and their rewards.
public partial class GameCode
{
    public const int REQUEST_ROW_MAX = 5;

    /// <summary>
    /// Indexed by request row in DoneRequestGet, so the order must stay that of GetRequestParam:
    /// mowing in rows 0 to 2, energy in 3 and 4.
    /// </summary>
    static readonly string[] RequestDayEventNames =
    [
        "day_event_mission_mowing1", "day_event_mission_mowing2", "day_event_mission_mowing3",
        "day_event_mission_energy1", "day_event_mission_energy2",
    ];

    /// <summary>The request giver of the day (null when the day has none).</summary>
    public RequestCode? requestCode;

    public void OpenWindowRequest(bool flag)
    {
        if (flag)
        {
            // Refused before either flag is set, so an open that is stopped here leaves the window
            // state untouched.
            if (CheckWindowOpen()) return;
            window_request = true;
            request_window_close_check = true;
            // Drawn before it is shown, so the window does not appear with the rows of an earlier
            // refresh.
            RefreshWindowRequest();
            ShowWindow(objectUIWindowRequest, "request", WindowMode.Nothing);
            if (objectFocusTargetRequest != null && CurrentDayNumber == 2) UpdateTuto(false);
        }
        else
        {
            window_request = false;
            request_window_close_check = false;
            HideWindow(objectUIWindowRequest, "request", WindowMode.Nothing);
        }
    }

    /// <summary>Element <paramref name="param"/> of request row <paramref name="row"/>'s cell on the current day.</summary>
    public int GetRequestParam(int row, int param)
    {
        int day = Day;
        return row switch
        {
            0 => dataCode.GetDataDay_RemoveGrass0(day, param),
            1 => dataCode.GetDataDay_RemoveGrass1(day, param),
            2 => dataCode.GetDataDay_RemoveGrass2(day, param),
            3 => dataCode.GetDataDay_CollectEnergy0(day, param),
            _ => dataCode.GetDataDay_CollectEnergy1(day, param),
        };
    }

    SceneObject? RequestRow(int r) => objectUIWindowRequest?.Find("Item" + r.ToString(CultureInfo.InvariantCulture));

    public void RefreshWindowRequest()
    {
        var m = mainCode;
        int day = Day;
        for (int r = 0; r < REQUEST_ROW_MAX; r++)
        {
            var row = RequestRow(r);
            if (row == null) continue;
            row.SetActive(true);
            row.Find("Check")?.SetActive(false);
            foreach (var n in PaymentButtonNames) row.Find("Buttons/" + n)?.SetActive(false);

            // Elements 0 to 3 of a request cell are read as goal, reward, free flag and ticket
            // price.
            int target = GetRequestParam(r, 0);
            int reward = GetRequestParam(r, 1);
            int free = GetRequestParam(r, 2);
            int ticket = GetRequestParam(r, 3);
            // Saved state of the row: 1 can be claimed, 2 is claimed; with any other value the
            // button is visible but takes no push.
            int s = m.data_request_item[day, r];
            SetText(row, "Buttons/BtnTicket/icon/num", "x " + Decimal(ticket));
            SetText(row, "title", r < 3 ? "Mow " + Decimal(target) + "% of the lawn" : "Pick up " + Decimal(target) + " energy");

            float fill;
            if (r < 3)
            {
                // The cast drops the fraction, so 49.9 percent against a goal of 50 reads "49 /
                // 50%". Progress past the goal is capped: 63 reads "50 / 50%".
                int g = (int)CheckProgressPercent(day);
                int v = Math.Min(g, target);
                SetText(row, "text1", Decimal(v) + " / " + Decimal(target) + "%");
                // A goal of zero counts as full and is never divided by. Without the cast to
                // float, 49 / 50 would be 0.
                fill = target > 0 ? Math.Min((float)v / target, 1f) : 1f;
            }
            else
            {
                int q = m.data_request_item_param[day, r];
                int v = Math.Min(q, target);
                SetText(row, "text1", Decimal(v) + " / " + Decimal(target));
                fill = target > 0 ? Math.Min((float)q / target, 1f) : 1f;
            }
            if (row.Find("Slider/Gauge")?.GetComponent<Image>() is { } gauge) gauge.FillAmount = fill;

            // Free comes before tickets, and the play button is left when CheckRemoveTicket
            // refuses the price.
            string name = free == 1 ? BTN_MONEY : m.CheckRemoveTicket(ticket) ? BTN_TICKET : BTN_PLAY;
            // A claimed row shows the button it was paid with, because the ticket balance may have
            // changed since. A stored type outside 0 to 2 keeps the button chosen above.
            if (s == 2)
            {
                name = m.data_request_item_get_type[day, r] switch
                {
                    0 => BTN_MONEY,
                    1 => BTN_TICKET,
                    2 => BTN_PLAY,
                    _ => name,
                };
            }
            if (row.Find("Buttons/" + name) is { } button)
            {
                button.SetActive(true);
                SetText(button, "num", "GET\n" + Decimal(reward));
                if (button.GetComponent<Button>() is { } b) b.Interactable = s == 1;
            }
            row.Find("Check")?.SetActive(s == 2);
        }
    }

    public void PushedButtonRequest()
    {
        OpenWindowRequest(true);
        ButtonInputDone();
    }

    public void PushedButtonRequestGet(int index)
    {
        if (index < 0 || index >= REQUEST_ROW_MAX) return;
        // DoneRequestGet receives the payment type but no row, so the row is remembered before a
        // branch can call it.
        current_request_index = index;
        int ticket = GetRequestParam(index, 3);
        // The buttons of rows in progress or claimed take no taps; this also keeps a stray call from paying twice.
        if (mainCode.data_request_item[Day, index] == 1)
        {
            switch (PressedButtonName())
            {
                case BTN_MONEY:
                    DoneRequestGet(0);
                    break;
                case BTN_TICKET:
                    mainCode.RemoveTicket(ticket);
                    DoneRequestGet(1);
                    break;
                case BTN_PLAY:
                    // Nothing is paid in this branch and the row stays at 1 until DoneRequestGet
                    // runs for it; type 2 stands for this button.
                    curernt_reward = 60;
                    levelPlayCode?.ShowReward();
                    break;
            }
        }
        ButtonInputDone();
    }

    public void PushedButtonRequestClose()
    {
        OpenWindowRequest(false);
        ButtonInputNot();
    }

    /// <summary>
    /// Pays the remembered row and marks it claimed. The type is 0 for money, 1 for ticket and 2
    /// for play, the codes RefreshWindowRequest reads back.
    /// </summary>
    public void DoneRequestGet(int type)
    {
        var m = mainCode;
        int day = Day;
        int i = current_request_index;
        if (i < 0 || i >= REQUEST_ROW_MAX) return;
        // The flag is tested here and raised before UpdateTuto, so a later claim does not repeat
        // the tutorial step.
        if (objectFocusTargetRequest != null && CurrentDayNumber == 2 && m.data_tuto_open_request == 0)
        {
            m.data_tuto_open_request = 1;
            UpdateTuto(true);
        }
        // The day index counts from zero and the event from one: index 0 is reported as 1.
        gaCode?.DayEvent(RequestDayEventNames[i], day + 1);
        AddMoney(GetRequestParam(i, 1));
        m.data_request_item[day, i] = 2;
        m.data_request_item_get_type[day, i] = type;
        PlayCoinAttractionFromPressed();
        // Must follow both grid writes, or the row would be redrawn with a button that can still
        // be pushed.
        RefreshWindowRequest();
        Refresh();
    }

    // ---- the request giver on the field ----

    void SetupRequestGiver(SceneObject request)
    {
        requestCode = request.GetComponent<RequestCode>();
        if (requestCode == null) return;
        // The back reference is set before Setup, so Setup can already use it.
        requestCode.gameCode = this;
        requestCode.Setup();
    }

    /// <summary>The request giver re-checks its mood against the day's progress.</summary>
    void RecheckRequestGiver() => requestCode?.CheckAndChangeStatus();
}
