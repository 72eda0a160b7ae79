/*
 * Works out a day's progress from the saved grass counts and drives the clear check, the HUD and
 * the button alerts from it. GetGrassTotalCount supplies the divisor and CheckProgressPercent the
 * percentage that the clear check, the gauge and the fund alert share. CheckCleared is the step
 * that writes save data: it completes the day and unlocks the next. Refresh only redraws from
 * current state, so it has to follow a change, and the button alerts have their own update methods
 * which it does not call. HUD objects may be absent, and their part is then skipped.
 */
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// Day progress, clearing, the HUD refresh and the HUD buttons.
public partial class GameCode
{
    /// <summary>Progress (percent) from which fund level 0..10 pays out; the fund window uses the same.</summary>
    public static readonly int[] FUND_PROGRESS_THRESHOLD = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 95];
    public const int REQUEST_MARKER_MAX = 3;
    /// <summary>Width of the progress gauge in canvas units: the request markers sit at g/100*500-250.</summary>
    public const float PROGRESS_GAUGE_WIDTH = 500f;

    // HUD objects, set by the HUD builder.
    public SceneObject? objectUIMoneyBase;
    public SceneObject? objectUITicketBase;
    public SceneObject? objectUITokenBase;
    public SceneObject? objectUIEnergyBase;
    public SceneObject? objectUIProgressGauge;
    public SceneObject? objectUICapacityGauge;
    public SceneObject? objectUIComplete;
    public SceneObject? objectUIButtonMap;
    public SceneObject? objectUIButtonMapAlert;
    public SceneObject? objectUIButtonMapFinger;
    public SceneObject? objectUIButtonRequest;
    public SceneObject? objectUIButtonRequestAlert;
    public SceneObject? objectUIButtonSkin;
    public SceneObject? objectUIButtonSkinAlert;
    public SceneObject? objectUIButtonShop;
    public SceneObject? objectUIButtonShopAlert;
    public SceneObject? objectUIButtonFund;
    public SceneObject? objectUIButtonFundAlert;

    /// <summary>Animation state last asked of the capacity gauge's "Image" ("def" or "alert").</summary>
    public string capacity_gauge_state = "";

    /// <summary>
    /// Where the total grass points of a day come from; null reads the day's layout. Tests and tools
    /// put their own figures here.
    /// </summary>
    public Func<int, int>? grassTotalSource;

    /// <summary>
    /// Grass total per day, with -1 for not read yet, because 0 is a valid total for a layout
    /// without grass.
    /// </summary>
    readonly int[] grassTotalCache = Enumerable.Repeat(-1, DataCode.DAY_MAX).ToArray();

    public int GetGrassTotalCount(int day)
    {
        // The outside source comes before the range check and the cache, so new figures count from
        // the next call.
        if (grassTotalSource != null) return grassTotalSource(day);
        if ((uint)day >= DataCode.DAY_MAX) return 0;
        if (grassTotalCache[day] < 0)
        {
            // Layout set 1 is used only when DAY_MAP_TYPE is on and that layout exists for the
            // day; otherwise set 0. The choice is frozen with the cached total, so a later change
            // of DAY_MAP_TYPE does not reach a day already read.
            int set = dataCode != null && dataCode.DAY_MAP_TYPE != 0 && FieldLoader.Exists(day, 1) ? 1 : 0;
            // The floor at 0 keeps a negative result from being taken for the -1 mark and read
            // again on each call.
            grassTotalCache[day] = Math.Max(0, FieldLoader.GetGrassPointTotal(day, set));
        }
        return grassTotalCache[day];
    }

    public int GetGrassCuttedTotalCount(int day) =>
        mainCode.data_total_grass[day, 0] + mainCode.data_total_grass[day, 1] + mainCode.data_total_grass[day, 2];

    public int GetGrassDustBoxInTotalCount(int day) => mainCode.data_status_dustbox_count[day];

    /// <summary>
    /// Progress of a day on a 0 to 100 scale, not capped at the top: 45 of 60 points give 75.
    /// </summary>
    public float CheckProgressPercent(int day)
    {
        int total = GetGrassTotalCount(day);
        // A layout without grass has no progress; never divide by it.
        if (total <= 0) return 0f;
        // GRASS_PROGRESS_TYPE decides which count moves the day forward: the dust box count or the
        // sum of the three grass counters.
        int n = dataCode.GRASS_PROGRESS_TYPE != 0 ? GetGrassDustBoxInTotalCount(day) : GetGrassCuttedTotalCount(day);
        // Divides in double and rounds to float last, which matters to callers that cut to a whole
        // percent: 29 of 100 comes to just under 29 in double, and the rounding brings it back to
        // 29 instead of letting the cut give 28.
        return (float)((double)n / total * 100.0);
    }

    /// <summary>Whether the day's progress has reached its clear threshold (no side effects).</summary>
    public bool IsProgressCleared(int day) => (int)CheckProgressPercent(day) >= dataCode.GetDataDay_ClearRemoveGrass(day);

    /// <summary>
    /// Returns true on each call once the threshold is reached, not only the first time. The
    /// comparison uses whole percent, so 79.9 does not clear a threshold of 80.
    /// </summary>
    public bool CheckCleared()
    {
        int day = mainCode.data_day_index;
        if (!IsProgressCleared(day)) return false;
        // Only the step from 1 to 2 runs the completion, so the saving, the level event, the
        // banner and the sound are not repeated by later calls.
        if (mainCode.data_continue[day] == 1)
        {
            mainCode.data_continue[day] = 2;
            mainCode.SaveData(day);
            mainCode.SaveGrassData(day);
            Runtime.Scenes.FindObject("GACode")?.GetComponent<GACode>()?.LevelComplete(day + 1);
            // The banner takes the day number from the day data, while the level event above uses
            // the index plus one.
            int number = dataCode.GetDataDay_Day(day);
            if (objectUIComplete?.Find("Logo/text")?.GetComponent<Text>() is { } text) text.Content = "DAY " + number + "\nCOMPLETE!";
            PlayHudAnimation(objectUIComplete, "anim_ui_complete_in");
            soundCode?.PlaySE(5, true);
            if (number == 1)
            {
                swipeAngleCode?.SetSuperActive(false, SwipeAngleCode.SUPER_ACTIVE_TYPE_DAY_ONE_COMPLETE);
                objectUINonTouchForButtonMap?.SetActive(true);
            }
            if (number > 2) utilityCode?.ReviewFromAOS();
        }
        // Stands outside the completion block, so a day already at 2 still unlocks its successor
        // if that is locked. The first test stops at the last day, and the second keeps later
        // calls from saving again.
        if (day + 1 < DataCode.DAY_MAX && mainCode.data_unlock[day + 1] == 0)
        {
            mainCode.data_unlock[day + 1] = 1;
            mainCode.SaveData(day);
            mainCode.SaveGrassData(day);
        }
        return true;
    }

    /// <summary>
    /// A day counts as new while it is unlocked (1) and its data_continue is still 0.
    /// </summary>
    public bool IsOpenNewDay()
    {
        for (int d = 0; d < DataCode.DAY_MAX; d++)
        {
            if (mainCode.data_unlock[d] == 1 && mainCode.data_continue[d] == 0) return true;
        }
        return false;
    }

    /// <summary>The capacity the HUD shows: the same rule as for taking a lot.</summary>
    public int GetHudCapacity() => GetEffectiveCapacity();

    /// <summary>The HUD refresh, after every currency, stock, grass or request change.</summary>
    public void Refresh()
    {
        // Lets callers refresh before the data objects are set; nothing is drawn then.
        if (mainCode == null || dataCode == null) return;
        int day = mainCode.data_day_index;
        SetBaseText(objectUIMoneyBase, utilityCode != null ? utilityCode.Num2Str(mainCode.data_money) : mainCode.data_money.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Two separately saved ticket counts are shown as one figure.
        SetBaseText(objectUITicketBase, Decimal(mainCode.data_ticket + mainCode.data_korvex_ticket));
        SetBaseText(objectUITokenBase, Decimal(mainCode.data_token));
        SetBaseText(objectUIEnergyBase, Decimal(mainCode.data_energy));

        if (objectUIProgressGauge != null)
        {
            if (objectUIProgressGauge.GetComponent<Slider>() is { } gauge) gauge.Value = CheckProgressPercent(day);
            for (int n = 0; n < REQUEST_MARKER_MAX; n++)
            {
                if (objectUIProgressGauge.Find("Point" + n) is not { } point) continue;
                int g = n switch
                {
                    0 => dataCode.GetDataDay_RemoveGrass0(day, 0),
                    1 => dataCode.GetDataDay_RemoveGrass1(day, 0),
                    _ => dataCode.GetDataDay_RemoveGrass2(day, 0),
                };
                // A goal of 25 percent lands at -125, 50 at 0 and 100 at 250. The marker keeps its
                // own height.
                if (point.GetComponent<RectTransform>() is { } rt)
                    rt.AnchoredPosition = new System.Numerics.Vector2(g / 100f * PROGRESS_GAUGE_WIDTH - PROGRESS_GAUGE_WIDTH / 2f, rt.AnchoredPosition.Y);
                // Any state but 0 lights the star, whereas the alert in UpdateButtonRequest reacts
                // to 1 alone.
                point.Find("StarOn")?.SetActive(mainCode.data_request_item[day, n] != 0);
            }
        }

        if (objectUICapacityGauge != null)
        {
            int c = GetHudCapacity();
            int stock = myselfCode?.stock ?? 0;
            // The cast comes before the division, as whole numbers would give 0 until the backpack
            // is full: 3 of 12 shows 25. A capacity of 0 shows an empty gauge.
            if (objectUICapacityGauge.GetComponent<Slider>() is { } gauge) gauge.Value = c > 0 ? (float)stock / c * 100f : 0f;
            if (objectUICapacityGauge.Find("Num")?.GetComponent<Text>() is { } num) num.Content = stock + " / " + c;
            // Equal already means full, matching HitLot, which refuses a lot at that point.
            string state = stock < c ? "def" : "alert";
            // Refresh runs often, so the fade is asked for only when the state changes; otherwise
            // each call would start it again. The empty first value lets the first refresh
            // through.
            if (state != capacity_gauge_state)
            {
                capacity_gauge_state = state;
                var image = objectUICapacityGauge.Find("Image");
                if (utilityCode != null) utilityCode.CrossFade(image, state);
                else image?.GetComponent<Animator>()?.CrossFadeInFixedTime(state, 0.1f);
            }
        }

        myselfCode?.Refresh();
    }

    static string Decimal(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A missing base, label or Text component is passed over, so a partly built HUD does no harm.
    /// </summary>
    static void SetBaseText(SceneObject? baseObject, string text)
    {
        if (baseObject?.Find("base/tmp")?.GetComponent<Text>() is { } t) t.Content = text;
    }

    void PlayHudAnimation(SceneObject? obj, string clip)
    {
        if (obj != null) utilityCode?.SetAnimation(obj, clip);
    }

    static void ShowIfHidden(SceneObject? button)
    {
        if (button != null && !button.ActiveSelf) button.SetActive(true);
    }

    public void ShowButtonShop() => ShowIfHidden(objectUIButtonShop);
    public void ShowButtonSkin() => ShowIfHidden(objectUIButtonSkin);
    public void ShowButtonRequest() => ShowIfHidden(objectUIButtonRequest);

    /// <summary>
    /// Unlike the other Show methods this one can also hide: on day number 1 the button stays away
    /// until the day's progress is cleared.
    /// </summary>
    public void ShowButtonMap()
    {
        if (objectUIButtonMap == null) return;
        int day = mainCode.data_day_index;
        bool show = dataCode.GetDataDay_Day(day) != 1 || IsProgressCleared(day);
        if (objectUIButtonMap.ActiveSelf != show) objectUIButtonMap.SetActive(show);
    }

    /// <summary>
    /// Only switches the finger on; when no new day is open it is left as it was.
    /// </summary>
    public void UpdateButtonMap()
    {
        if (IsOpenNewDay()) objectUIButtonMapFinger?.SetActive(true);
    }

    /// <summary>
    /// One item in state 1 is enough for the alert; 0 and other values do not raise it.
    /// </summary>
    public void UpdateButtonRequest()
    {
        int day = mainCode.data_day_index;
        bool alert = false;
        for (int i = 0; i < MainCode.REQUEST_MAX; i++) alert |= mainCode.data_request_item[day, i] == 1;
        objectUIButtonRequestAlert?.SetActive(alert);
    }

    /// <summary>
    /// A skin raises the alert only if the data has it in use and its saved status is 1.
    /// </summary>
    public void UpdateButtonSkin()
    {
        bool alert = false;
        for (int i = 0; i < DataCode.SKIN_MAX; i++)
            alert |= dataCode.GetDataSkin_Use(i) == 1 && mainCode.data_skin_status[i] == 1;
        objectUIButtonSkinAlert?.SetActive(alert);
    }

    public void UpdateButtonShop()
    {
        // The alert stays up until the no-ads purchase check succeeds.
        objectUIButtonShopAlert?.SetActive(!mainCode.PurchaseCheckNoAds());
    }

    public void UpdateButtonFund() => objectUIButtonFundAlert?.SetActive(CheckFundAlert());

    /// <summary>Some fund level is reached, has a reward and is not collected, on the free row or an owned row.</summary>
    public bool CheckFundAlert()
    {
        int day = mainCode.data_day_index;
        // Cut to whole percent like the clear check, so 9.9 does not reach the level at 10.
        int t = (int)CheckProgressPercent(day);
        bool manager = mainCode.data_purchase_fund_manager == 1;
        bool ceo = mainCode.data_purchase_fund_ceo == 1;
        for (int level = 0; level < MainCode.FUND_MAX; level++)
        {
            // FUND_MAX must not exceed the eleven thresholds. Level 0 starts at 0 percent and is
            // therefore open from the beginning of a day.
            if (t < FUND_PROGRESS_THRESHOLD[level]) continue;
            // A reward type of 0 means the level has nothing to give, so it must not raise the
            // alert. The free row needs no purchase; the two below count only once their fund is
            // owned.
            if (mainCode.data_fund_free[day, level] == 0 && dataCode.GetDataDay_FundFreeTypes(day, level) != 0) return true;
            if (manager && mainCode.data_fund_manager[day, level] == 0 && dataCode.GetDataDay_FundManagerTypes(day, level) != 0) return true;
            if (ceo && mainCode.data_fund_ceo[day, level] == 0 && dataCode.GetDataDay_FundCEOTypes(day, level) != 0) return true;
        }
        return false;
    }
}
