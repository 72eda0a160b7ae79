/*
 * Drives the map window, which draws one cell per day, and the change-day window, which pays a new
 * day's arrival bonus. RefreshWindowMap rebuilds the cells from the unlock, bonus and progress
 * data in mainCode. A travel press stores its target in tmp_change_day_index: a day whose bonus is
 * paid is travelled to at once, any other goes through the change-day window. There
 * RefreshWindowChangeDay must load the bonus before DoneChangeDayGet multiplies and pays it. Both
 * routes end in TravelSaving followed by StartLeave.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// The map window (the road of the 32 days) and the change-day window (the arrival bonus of a new day).
public partial class GameCode
{
    /// <summary>
    /// One cell per day, so a cell index is also the index into data_unlock, data_bonus and the day
    /// table.
    /// </summary>
    public const int MAP_CELL_MAX = DataCode.DAY_MAX;
    /// <summary>The map content's vertical position on day 0; each later day lowers it by one cell.</summary>
    public const float MAP_CONTENT_TOP = 7300f;
    public const float MAP_CELL_STEP = 400f;
    /// <summary>Frames over which the change-day money label counts down to 0.</summary>
    public const int CHANGE_DAY_COUNT_FRAMES = 60;

    /// <summary>
    /// The four house states. PushedButtonMapHouse appends "_pop" to these names, so each one needs
    /// a second animation, such as anim_ui_house_now_pop.
    /// </summary>
    public const string ANIM_HOUSE_NOW = "anim_ui_house_now";
    public const string ANIM_HOUSE_LIGHT = "anim_ui_house_light";
    public const string ANIM_HOUSE_NEW = "anim_ui_house_new";
    public const string ANIM_HOUSE_DARK = "anim_ui_house_dark";

    /// <summary>
    /// Both windows hide all of these first and then show at most the one that applies, so no
    /// button is left over from an earlier refresh.
    /// </summary>
    static readonly string[] PaymentButtonNames = [BTN_MONEY, BTN_ENERGY, BTN_TICKET, BTN_PLAY, BTN_FREE];

    /// <summary>
    /// A null entry is skipped by the refresh and ignored by a house press.
    /// </summary>
    public SceneObject?[] objectUIWindowMapInCell = new SceneObject?[MAP_CELL_MAX];
    /// <summary>Travel button faces: entry 0 for a normal day, entry 1 for a new day.</summary>
    public UiSprite[] spriteButtonBaseColor = new UiSprite[4];
    /// <summary>
    /// Uses the same index as spriteButtonBaseColor, so the face and its pressed form change
    /// together.
    /// </summary>
    public UiSprite[] spriteButtonPressedColor = new UiSprite[4];
    /// <summary>
    /// Indexed by the image number from the skin table, not by the skin's own index.
    /// </summary>
    public UiSprite[] spriteSkinBigImage = new UiSprite[DataCode.SKIN_MAX];

    /// <summary>
    /// Day index 0 gives 7300 and day index 3 gives 7300 - 3 * 400 = 6100.
    /// </summary>
    public static float MapContentPosition(int dayIndex) => MAP_CONTENT_TOP - MAP_CELL_STEP * dayIndex;

    ScrollView? MapScrollView => objectUIWindowMap?.Find("mat/Scroll View")?.GetComponent<ScrollView>();

    public void OpenWindowMap(bool flag)
    {
        window_map = flag;
        if (flag)
        {
            // Scrolls to the current day and fills the cells before the window is shown, so it
            // opens on up-to-date content.
            ResetScroll(objectUIWindowMap, "mat/Scroll View", MapContentPosition(mainCode.data_day_index));
            RefreshWindowMap();
            objectUIButtonMapFinger?.SetActive(false);
            ShowWindow(objectUIWindowMap, "map", WindowMode.SteeringOff);
        }
        else
        {
            ReleaseScroll(objectUIWindowMap, "mat/Scroll View");
            HideWindow(objectUIWindowMap, "map", WindowMode.SteeringOff);
            // The map button was the only way out of the day-one blocker and its forced steering.
            if (swipeAngleCode != null && swipeAngleCode.CheckSuperActiveType() == SwipeAngleCode.SUPER_ACTIVE_TYPE_DAY_ONE_COMPLETE)
                swipeAngleCode.SetSuperActive(true, SwipeAngleCode.SUPER_ACTIVE_TYPE_NULL);
            objectUINonTouchForButtonMap?.SetActive(false);
        }
    }

    /// <summary>
    /// Rebuilds each cell from the saved data. Every cell is first put back to its plain look and
    /// then given what its state adds, because the same objects are reused at each refresh.
    /// </summary>
    public void RefreshWindowMap()
    {
        var m = mainCode;
        int current = m.data_day_index;
        for (int i = 0; i < MAP_CELL_MAX; i++)
        {
            var cell = objectUIWindowMapInCell[i];
            if (cell == null) continue;
            // Three states follow from these two flags: locked, open but not entered (new), and
            // open and entered.
            bool open = m.data_unlock[i] == 1;
            bool entered = m.data_bonus[i] == 1;
            bool isCurrent = i == current;

            foreach (var n in PaymentButtonNames) cell.Find(n)?.SetActive(false);
            var travel = cell.Find(BTN_FREE);
            // The normal face is written first; without it a day that was new at the last refresh
            // would keep its NEW label and sprites after being entered.
            SetText(cell, "BtnFree/num", "TRAVEL");
            SetSprite(travel, spriteButtonBaseColor[0]);
            SetSprite(cell.Find("BtnFree/Pressed"), spriteButtonPressedColor[0]);
            cell.Find("Finger")?.SetActive(false);
            cell.Find("Fukidashi")?.SetActive(false);

            if (open && !entered)
            {
                SetText(cell, "BtnFree/num", "NEW");
                SetSprite(travel, spriteButtonBaseColor[1]);
                SetSprite(cell.Find("BtnFree/Pressed"), spriteButtonPressedColor[1]);
                cell.Find("Finger")?.SetActive(true);
            }

            // The skin bubble advertises what a day unlocks, so it shows on locked and new days
            // and disappears once the day has been entered.
            if (!(open && entered) && DayUnlockSkinFor(i) is int skin)
            {
                cell.Find("Fukidashi")?.SetActive(true);
                int image = dataCode.GetDataSkin_Image(skin);
                // An image number outside the array leaves the bubble with the picture it had.
                if (image >= 0 && image < spriteSkinBigImage.Length) SetSprite(cell.Find("Fukidashi/MaskImage/skin"), spriteSkinBigImage[image]);
            }

            // The current day is open too, but there is nowhere to travel, so its button stays
            // hidden.
            bool canTravel = open && !isCurrent;
            travel?.SetActive(canTravel);
            if (canTravel && travel?.GetComponent<Button>() is { } b) b.Interactable = true;

            SetText(cell, "LevelNum/Num", (i + 1).ToString(CultureInfo.InvariantCulture));

            if (cell.Find("dotline") is { } dot)
            {
                if (dot.GetComponent<RectTransform>() is { } rt)
                {
                    // The connecting line swings from side to side: cells with an even index place
                    // it to the right, turned by -40, and odd ones to the left, turned by 40.
                    bool even = i % 2 == 0;
                    rt.AnchoredPosition = even ? new Vector2(210, -160) : new Vector2(-310, -255);
                    rt.Rotation = even ? -40f : 40f;
                }
                // Day index 0 has no earlier day to be joined to, and a locked day is not joined
                // yet.
                dot.SetActive(i > 0 && open);
            }

            cell.Find("YouAreHere")?.SetActive(isCurrent);
            cell.Find("Location")?.SetActive(isCurrent);

            var house = cell.Find("House");
            // The current day is tested first, so it gets the "now" house whatever its unlock and
            // bonus flags say.
            if (isCurrent) SetHouse(house, ANIM_HOUSE_NOW, true);
            else if (open) SetHouse(house, entered ? ANIM_HOUSE_LIGHT : ANIM_HOUSE_NEW, true);
            else SetHouse(house, ANIM_HOUSE_DARK, false);

            // The cast drops the fraction, so a progress of 79.9 counts as 79 and does not earn a
            // star set at 80.
            int g = (int)CheckProgressPercent(i);
            cell.Find("LevelStar/0/Star")?.SetActive(g >= dataCode.GetDataDay_RemoveGrass0(i, 0));
            cell.Find("LevelStar/1/Star")?.SetActive(g >= dataCode.GetDataDay_RemoveGrass1(i, 0));
            cell.Find("LevelStar/2/Star")?.SetActive(g >= dataCode.GetDataDay_RemoveGrass2(i, 0));
        }
    }

    /// <summary>The first day-unlock skin in use that day <paramref name="dayIndex"/>'s number gives, or null.</summary>
    int? DayUnlockSkinFor(int dayIndex)
    {
        // Skins are matched by the day number from the table, not by the index. The search stops
        // at the first match, so a second skin for the same day is not shown.
        int number = dataCode.GetDataDay_Day(dayIndex);
        for (int s = 0; s < DataCode.SKIN_MAX; s++)
        {
            if (dataCode.GetDataSkin_Use(s) == 1 && dataCode.GetDataSkin_Type(s) == "DAY_UNLOCK" && dataCode.GetDataSkin_Day(s) == number)
                return s;
        }
        return null;
    }

    /// <summary>
    /// Plays the state's animation and shows either the picture or the lock, never both.
    /// </summary>
    void SetHouse(SceneObject? house, string anim, bool picture)
    {
        if (house == null) return;
        utilityCode.SetAnimation(house, anim);
        house.Find("Picture")?.SetActive(picture);
        house.Find("Locked")?.SetActive(!picture);
    }

    static void SetSprite(SceneObject? target, UiSprite? sprite)
    {
        // A missing sprite leaves the target's present picture alone.
        if (target != null && sprite != null) UiSprite.Apply(target, sprite);
    }

    static void SetText(SceneObject? root, string path, string text)
    {
        if (root?.Find(path)?.GetComponent<Text>() is { } t) t.Content = text;
    }

    public void PushedButtonMap()
    {
        OpenWindowMap(true);
        ButtonInputDone();
    }

    public void PushedButtonMapClose()
    {
        OpenWindowMap(false);
        ButtonInputNot();
    }

    /// <summary>
    /// Remembers the target, then either travels or asks for the bonus first. It does not look at
    /// data_unlock; RefreshWindowMap shows the travel button only on open days other than the
    /// current one.
    /// </summary>
    public void PushedButtonMapTravel(int index)
    {
        if (index < 0 || index >= MAP_CELL_MAX) return;
        var m = mainCode;
        tmp_change_day_index = index;
        // The bonus has been paid, so there is nothing to collect and the change-day window is
        // passed over.
        if (m.data_bonus[index] == 1)
        {
            TravelSaving(index);
            StartLeave(afterBonus: false);
        }
        else
        {
            OpenWindowChangeDay(true);
        }
        ButtonInputDone();
    }

    /// <summary>Saves the day being left, moves to <paramref name="index"/> and saves the day arrived at.</summary>
    void TravelSaving(int index)
    {
        var m = mainCode;
        int from = m.data_day_index;
        // The old day must be saved before ChangeDay moves the game to the new one.
        m.SaveData(from);
        m.SaveGrassData(from);
        m.ChangeDay(index);
        m.SaveData(index);
        m.SaveGrassData(index);
        SetSteering(false);
    }

    public void PushedButtonMapHouse(int index)
    {
        if (index < 0 || index >= MAP_CELL_MAX || objectUIWindowMapInCell[index]?.Find("House") is not { } house) return;
        var m = mainCode;
        // Has to choose in the same order as RefreshWindowMap, or the pop would play for a
        // different state than the house shows.
        string anim = index == m.data_day_index ? ANIM_HOUSE_NOW
            : m.data_unlock[index] == 1 ? (m.data_bonus[index] == 1 ? ANIM_HOUSE_LIGHT : ANIM_HOUSE_NEW)
            : ANIM_HOUSE_DARK;
        utilityCode.SetAnimation(house, anim + "_pop");
    }

    // ---- change day ----

    public void OpenWindowChangeDay(bool flag)
    {
        window_change_day = flag;
        if (flag)
        {
            RefreshWindowChangeDay();
            ShowWindow(objectUIWindowChangeDay, "change_day", WindowMode.SteeringOff);
        }
        // Opened over the map, which keeps steering off: closing it leaves steering alone.
        else HideWindow(objectUIWindowChangeDay, "change_day", WindowMode.Nothing);
    }

    SceneObject? ChangeDayPart(string path) => objectUIWindowChangeDay?.Find("mat/" + path);

    /// <summary>
    /// Loads the target day's bonus and picks the one button that collects it. The amount is read
    /// afresh from the table, so reopening the window starts again from the unmultiplied bonus.
    /// </summary>
    public void RefreshWindowChangeDay()
    {
        int t = tmp_change_day_index;
        foreach (var n in PaymentButtonNames) ChangeDayPart(n)?.SetActive(false);
        int money = dataCode.GetDataDay_NewDayBonus(t, 0);
        int free = dataCode.GetDataDay_NewDayBonus(t, 1);
        int ticket = dataCode.GetDataDay_NewDayBonus(t, 2);
        tmp_change_day_money = money;
        RefreshWindowChangeDayInMoney(money);
        if (ChangeDayPart("BtnTicket/icon/num")?.GetComponent<Text>() is { } price) price.Content = "x " + ticket.ToString(CultureInfo.InvariantCulture);
        if (ChangeDayPart("rect/day")?.GetComponent<Text>() is { } dayText)
            dayText.Content = "DAY " + dataCode.GetDataDay_Day(t).ToString(CultureInfo.InvariantCulture);
        // A free bonus comes first, then the ticket button if the ticket check passes, and the
        // advertisement button is what remains.
        string name = free == 1 ? BTN_FREE : mainCode.CheckRemoveTicket(ticket) ? BTN_TICKET : BTN_PLAY;
        if (ChangeDayPart(name) is { } button)
        {
            button.SetActive(true);
            // With a bonus of 0 the button is shown but cannot be pressed.
            if (button.GetComponent<Button>() is { } b) b.Interactable = money != 0;
        }
        // The pointing finger appears only for the first journey, from day number 1 to day number
        // 2.
        ChangeDayPart("Finger")?.SetActive(CurrentDayNumber == 1 && dataCode.GetDataDay_Day(t) == 2);
    }

    /// <summary>Writes the bonus money label of the change-day window.</summary>
    public void RefreshWindowChangeDayInMoney(int param)
    {
        // Keeps the plain number beside the formatted label, which could not easily be read back.
        change_day_money_shown = param;
        if (ChangeDayPart("rect/money")?.GetComponent<Text>() is { } text) text.Content = utilityCode.Num2Str(param);
    }

    public void PushedButtonChangeDay()
    {
        if (state != STATE_PLAY) return;
        OpenWindowChangeDay(true);
        ButtonInputDone();
    }

    /// <summary>Whether the target day's arrival bonus is still to be paid (a day is entered through the window once).</summary>
    bool ChangeDayBonusOpen => mainCode.data_bonus[tmp_change_day_index] == 0;

    public void PushedButtonChangeDayGet()
    {
        // DoneChangeDayGet marks the bonus as paid, so a repeated press ends here and costs no
        // further ticket.
        if (!ChangeDayBonusOpen)
        {
            ButtonInputDone();
            return;
        }
        int ticket = dataCode.GetDataDay_NewDayBonus(tmp_change_day_index, 2);
        // The free and ticket buttons pay three times the bonus at once.
        switch (PressedButtonName())
        {
            case BTN_FREE:
                DoneChangeDayGet(3);
                break;
            case BTN_TICKET:
                mainCode.RemoveTicket(ticket);
                DoneChangeDayGet(3);
                break;
            case BTN_PLAY:
                // Nothing is paid here: the reward number is recorded and the advertisement
                // started, and the payout needs a later call of DoneChangeDayGet.
                curernt_reward = 90;
                levelPlayCode?.ShowReward();
                break;
        }
        ButtonInputDone();
    }

    /// <summary>
    /// The plain collection: the bonus is paid once, without ticket or advertisement.
    /// </summary>
    public void PushedButtonChangeDayNormalGet()
    {
        if (ChangeDayBonusOpen) DoneChangeDayGet(1);
        ButtonInputDone();
    }

    public void PushedButtonChangeDayClose()
    {
        OpenWindowChangeDay(false);
        ButtonInputNot();
    }

    /// <summary>
    /// Pays the bonus and leaves for the new day. A table bonus of 500 with multiply 3 adds 1500 to
    /// the money.
    /// </summary>
    public void DoneChangeDayGet(int multiply)
    {
        int t = tmp_change_day_index;
        // One arrival bonus per day: a second completion (a late advertisement reward) pays nothing more.
        if (!ChangeDayBonusOpen) return;
        // Overwrites the amount loaded by RefreshWindowChangeDay; the guard above keeps it from
        // being multiplied a second time.
        tmp_change_day_money = multiply * tmp_change_day_money;
        RefreshWindowChangeDayInMoney(tmp_change_day_money);
        AddMoney(tmp_change_day_money);
        // Set before TravelSaving, so the saves made there come after the bonus is marked as paid.
        mainCode.data_bonus[t] = 1;
        tmp_change_day_count = 0;
        TravelSaving(t);
        StartLeave(afterBonus: true);
        PlayCoinAttractionFromPressed();
    }

    /// <summary>The money coins fly from the element last pressed (the centre of the screen when there is none).</summary>
    void PlayCoinAttractionFromPressed()
    {
        if (eventSystem.CurrentSelected?.GetComponent<RectTransform>() is { } rt)
        {
            var c = rt.ScreenRect.Center;
            PlayCoinAttractionEffect(0, true, new Vector3(c.X, c.Y, 0));
        }
        else PlayCoinAttractionEffect(0, false, Vector3.Zero);
    }
}
