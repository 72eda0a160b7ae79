/*
 * Keeps one open flag per UI window beside its panel, and opens or closes windows through a few
 * shared helpers. An OpenWindow method sets the flag, refreshes the contents, then lets ShowWindow
 * or HideWindow start the animation and apply a WindowMode to the camera or the steering. The
 * flags, not the panels, are what CheckWindowOpen and the play loop read. A payment push goes
 * through PayByButton, which either pays and completes at once or stores a reward code and asks
 * for an advertisement; the frame loop later hands that code to RunRewardCompletion.
 */
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// The window framework: open flags, panels, stacking, click feedback, payment buttons.
public partial class GameCode
{
    /// <summary>
    /// A flag changes at the moment a window is asked to open or close, while the panel may still
    /// be animating. A new flag has to join the lists in ResetWindows and ResetFields, and one of
    /// the two CheckWindowOpen methods, or it stays set after a reset or goes unnoticed by the
    /// other windows.
    /// </summary>
    public bool window_upgrade, window_cart, window_item, window_discovery, window_request, window_booth_unlock,
        window_booth, window_pet_house_unlock, window_pet_house, window_config, window_map, window_change_day,
        window_shop, window_fund, window_fund_manager, window_fund_ceo, window_skin, window_new_skin, window_wifi_error;

    /// <summary>
    /// A panel may be null when the scene has none. The open and close methods then still set the
    /// flag and apply the window mode; only the activation and animation are skipped.
    /// </summary>
    public SceneObject? objectUIWindowUpgrade, objectUIWindowCart, objectUIWindowItem, objectUIWindowDiscovery,
        objectUIWindowRequest, objectUIWindowBoothUnlock, objectUIWindowBooth, objectUIWindowPetHouseUnlock,
        objectUIWindowPetHouse, objectUIWindowConfig, objectUIWindowMap, objectUIWindowChangeDay, objectUIWindowShop,
        objectUIWindowFund, objectUIWindowFundManager, objectUIWindowFundCEO, objectUIWindowSkin, objectUIWindowNewSkin,
        objectUIWindowWifiError;

    /// <summary>
    /// Switched on by StepOut on each frame of the leaving sequence, and off again by Start and
    /// ResetWindows.
    /// </summary>
    public SceneObject? objectUINonTouch;
    public SceneObject? objectUINonTouchForButtonMap;
    public SceneObject? objectUIButtonNeedUpgrade;

    /// <summary>The UI input dispatcher: the element just pressed, and the switch that suspends all UI input.</summary>
    public UiInputDispatcher eventSystem => UiInputDispatcher.For(Runtime);

    /// <summary>What an open window does to the rest of the screen.</summary>
    enum WindowMode { CameraShift, Nothing, SteeringOff }

    public void OpenWindowUpgrade(bool flag)
    {
        if (flag)
        {
            // The test covers this window's own flag too, so a second open request neither
            // restarts the animation nor shifts the camera again. Closing has no such guard.
            if (CheckWindowOpen()) return;
            window_upgrade = true;
            RefreshWindowUpgrade(-1);
            ShowWindow(objectUIWindowUpgrade, "upgrade", WindowMode.CameraShift);
        }
        else
        {
            window_upgrade = false;
            HideWindow(objectUIWindowUpgrade, "upgrade", WindowMode.CameraShift);
        }
    }

    public void OpenWindowCart(bool flag, int index) => OpenIndexed(ref window_cart, objectUIWindowCart, "cart", flag, index, RefreshWindowCart);
    public void OpenWindowItem(bool flag, int index) => OpenIndexed(ref window_item, objectUIWindowItem, "item", flag, index, RefreshWindowItem);
    public void OpenWindowDiscovery(bool flag, int index) => OpenIndexed(ref window_discovery, objectUIWindowDiscovery, "discovery", flag, index, RefreshWindowDiscovery);

    /// <summary>
    /// Shared body of the three windows that show one numbered object. It takes the flag by
    /// reference so that one method can serve three fields. Opening is refused while another window
    /// is open; the index is ignored on closing.
    /// </summary>
    void OpenIndexed(ref bool open, SceneObject? panel, string anim, bool flag, int index, Action refresh)
    {
        if (flag)
        {
            if (CheckWindowOpen()) return;
            open = true;
            // Stored before the refresh, which takes no argument and so cannot be handed the index
            // directly. The value is kept after closing, and RunRewardCompletion passes it on for
            // codes 40, 50 and 55.
            current_window_index = index;
            refresh();
            ShowWindow(panel, anim, WindowMode.CameraShift);
        }
        else
        {
            open = false;
            HideWindow(panel, anim, WindowMode.CameraShift);
        }
    }

    /// <summary>
    /// The contents are refreshed only when opening, before the panel becomes visible. Unlike the
    /// indexed windows there is no CheckWindowOpen test, so the shop may open while another
    /// window's flag is set.
    /// </summary>
    public void OpenWindowShop(bool flag)
    {
        if (flag) RefreshWindowShop();
        OpenScrolled(ref window_shop, objectUIWindowShop, "shop", "Scroll View", flag);
    }

    public void OpenWindowFund(bool flag)
    {
        if (flag) RefreshWindowFund();
        OpenScrolled(ref window_fund, objectUIWindowFund, "fund", "Scroll View", flag);
    }

    public void OpenWindowSkin(bool flag)
    {
        if (flag) RefreshWindowSkin();
        OpenScrolled(ref window_skin, objectUIWindowSkin, "skin", "mat/Scroll View", flag);
    }

    /// <summary>
    /// Opens a scrolling window from the top of its list with steering off. Closing turns steering
    /// on without looking at other flags, so a window meant to sit over another belongs in
    /// OpenStacked instead.
    /// </summary>
    void OpenScrolled(ref bool open, SceneObject? panel, string anim, string scrollPath, bool flag)
    {
        open = flag;
        if (flag)
        {
            ResetScroll(panel, scrollPath, 0f);
            ShowWindow(panel, anim, WindowMode.SteeringOff);
        }
        else
        {
            ReleaseScroll(panel, scrollPath);
            HideWindow(panel, anim, WindowMode.SteeringOff);
        }
    }

    public void OpenWindowFundManager(bool flag)
    {
        if (flag) RefreshWindowFundManager();
        OpenStacked(ref window_fund_manager, objectUIWindowFundManager, "fund_manager", flag);
    }

    public void OpenWindowFundCEO(bool flag)
    {
        if (flag) RefreshWindowFundCEO();
        OpenStacked(ref window_fund_ceo, objectUIWindowFundCEO, "fund_ceo", flag);
    }

    public void OpenWindowNewSkin(bool flag, int index)
    {
        // The confetti is looked up on each call and may be missing. On closing the index is
        // ignored, which is why CloseTopWindow can pass -1 without disturbing
        // current_new_skin_index.
        var confetti = objectUIWindowNewSkin?.Find("mat/ConfettiShowerRainbowInNewSkin")?.GetComponent<UiConfettiCode>();
        if (flag)
        {
            current_new_skin_index = index;
            RefreshWindowNewSkin();
            confetti?.Play();
        }
        else
        {
            confetti?.Stop();
        }
        OpenStacked(ref window_new_skin, objectUIWindowNewSkin, "new_skin", flag);
    }

    /// <summary>Windows that open over others: on close, steering comes back only when nothing else is open.</summary>
    void OpenStacked(ref bool open, SceneObject? panel, string anim, bool flag)
    {
        // Written first, so that the CheckWindowOpen call at the end no longer counts the window
        // being closed.
        open = flag;
        if (flag)
        {
            ShowWindow(panel, anim, WindowMode.SteeringOff);
            return;
        }
        // Mode Nothing keeps HideWindow from touching the steering; the next line decides that.
        // Closing the fund manager over an open fund window finds window_fund still true and
        // leaves steering off, while closing the last window turns it on.
        HideWindow(panel, anim, WindowMode.Nothing);
        if (!CheckWindowOpen()) SetSteering(true);
    }

    /// <summary>
    /// Same steering rule as OpenScrolled, without a scroll view to prepare: off while open, on at
    /// closing whatever else is open.
    /// </summary>
    void OpenOver(ref bool open, SceneObject? panel, string anim, bool flag)
    {
        open = flag;
        if (flag) ShowWindow(panel, anim, WindowMode.SteeringOff);
        else HideWindow(panel, anim, WindowMode.SteeringOff);
    }

    /// <summary>
    /// Builds the animation name from the short window name: "fund_ceo" gives
    /// "anim_ui_fund_ceo_in". The panel is activated before its animation is set.
    /// </summary>
    void ShowWindow(SceneObject? panel, string anim, WindowMode mode)
    {
        if (panel != null)
        {
            panel.SetActive(true);
            utilityCode.SetAnimation(panel, "anim_ui_" + anim + "_in");
        }
        ApplyMode(mode, true);
    }

    void HideWindow(SceneObject? panel, string anim, WindowMode mode)
    {
        // A panel that is not showing has nothing to animate away (field objects close on every exit).
        if (panel != null && panel.ActiveSelf) utilityCode.SetAnimation(panel, "anim_ui_" + anim + "_out");
        // Runs even when the panel was missing or already hidden, so a repeated close still sends
        // the camera shift or the steering change. The panel itself is not deactivated here; only
        // its out animation starts.
        ApplyMode(mode, false);
    }

    /// <summary>
    /// Mode Nothing matches no case and changes nothing. CameraShift leaves the steering as it is,
    /// so the player can still steer with such a window open.
    /// </summary>
    void ApplyMode(WindowMode mode, bool open)
    {
        switch (mode)
        {
            case WindowMode.CameraShift:
                myselfCode?.SetMainCameraSift(open ? MyselfCode.SIFT_NORMAL_IN : MyselfCode.SIFT_NORMAL_OUT);
                break;
            case WindowMode.SteeringOff:
                SetSteering(!open);
                break;
        }
    }

    /// <summary>
    /// The null test covers a scene in which no player was found; the request is then dropped.
    /// </summary>
    void SetSteering(bool on) => swipeAngleCode?.SetActive(on);

    /// <summary>
    /// Puts a list at height y, keeping its x and z, and does nothing when the path or the
    /// ScrollView is missing. The view is unrestricted while the content is moved, and the velocity
    /// is cleared so that an earlier fling cannot carry the list off again; elastic movement
    /// returns last.
    /// </summary>
    static void ResetScroll(SceneObject? panel, string path, float y)
    {
        if (panel?.Find(path)?.GetComponent<ScrollView>() is not { } sv) return;
        sv.MovementType = ScrollMovementType.Unrestricted;
        if (sv.Content is { } content)
        {
            var p = content.Transform.LocalPosition;
            content.Transform.LocalPosition = new System.Numerics.Vector3(p.X, y, p.Z);
        }
        sv.Velocity = System.Numerics.Vector2.Zero;
        sv.MovementType = ScrollMovementType.Elastic;
    }

    /// <summary>
    /// Leaves the view unrestricted while the window animates out. The next ResetScroll makes it
    /// elastic again.
    /// </summary>
    static void ReleaseScroll(SceneObject? panel, string path)
    {
        if (panel?.Find(path)?.GetComponent<ScrollView>() is { } sv) sv.MovementType = ScrollMovementType.Unrestricted;
    }

    /// <summary>
    /// True when at least one of the nineteen flags is set: the windows named here plus those of
    /// CheckWindowOpenByRect.
    /// </summary>
    public bool CheckWindowOpen() =>
        window_upgrade || window_cart || window_item || window_discovery || window_request || window_booth_unlock
        || window_booth || window_pet_house_unlock || window_pet_house || CheckWindowOpenByRect();

    /// <summary>
    /// The narrower test, which holds back the break countdown and the Wi-Fi error window. Upgrade,
    /// cart, item, discovery, request, booth and pet house are not in it, so the countdown goes on
    /// while, say, the cart window is open.
    /// </summary>
    public bool CheckWindowOpenByRect() =>
        window_booth_unlock || window_pet_house_unlock || window_config || window_map || window_wifi_error
        || window_change_day || window_shop || window_fund || window_fund_manager || window_fund_ceo || window_skin
        || window_new_skin;

    /// <summary>
    /// Feedback for an accepted push. The haptic needs data_vib to be 1; the sound is requested
    /// regardless of that setting.
    /// </summary>
    public void ButtonInputDone()
    {
        if (mainCode != null && mainCode.data_vib == 1) GameServices.Haptics(Runtime).PlayPreset(HapticPreset.MediumImpact);
        soundCode?.PlaySE(0, true);
    }

    /// <summary>
    /// The counterpart with a rigid haptic and sound 1. PushClose uses it for closing as well, so
    /// it does not only stand for a refused push.
    /// </summary>
    public void ButtonInputNot()
    {
        if (mainCode != null && mainCode.data_vib == 1) GameServices.Haptics(Runtime).PlayPreset(HapticPreset.RigidImpact);
        soundCode?.PlaySE(1, true);
    }

    /// <summary>All windows hidden and closed, as at the start of the scene.</summary>
    public void ResetWindows()
    {
        // Flags and panels are set directly instead of through HideWindow, so no out animation
        // plays and neither camera nor steering changes.
        window_upgrade = window_cart = window_item = window_discovery = window_request = window_booth_unlock = false;
        window_booth = window_pet_house_unlock = window_pet_house = window_config = window_map = window_change_day = false;
        window_shop = window_fund = window_fund_manager = window_fund_ceo = window_skin = window_new_skin = window_wifi_error = false;
        foreach (var p in WindowPanels()) p?.SetActive(false);
        objectUINonTouch?.SetActive(false);
        objectUINonTouchForButtonMap?.SetActive(false);
    }

    /// <summary>The nineteen panels in flag order.</summary>
    public SceneObject?[] WindowPanels() =>
    [
        objectUIWindowUpgrade, objectUIWindowCart, objectUIWindowItem, objectUIWindowDiscovery, objectUIWindowRequest,
        objectUIWindowBoothUnlock, objectUIWindowBooth, objectUIWindowPetHouseUnlock, objectUIWindowPetHouse,
        objectUIWindowConfig, objectUIWindowMap, objectUIWindowChangeDay, objectUIWindowShop, objectUIWindowFund,
        objectUIWindowFundManager, objectUIWindowFundCEO, objectUIWindowSkin, objectUIWindowNewSkin, objectUIWindowWifiError,
    ];

    // ---- payment buttons ----

    public const string BTN_MONEY = "BtnMoney";
    /// <summary>
    /// These strings are compared with the name of the pressed scene element in PayByButton, so
    /// renaming a button in the scene means changing its constant too.
    /// </summary>
    public const string BTN_ENERGY = "BtnEnergy";
    public const string BTN_TICKET = "BtnTicket";
    public const string BTN_PLAY = "BtnPlay";
    public const string BTN_FREE = "BtnFree";
    /// <summary>
    /// PayByButton has no case for this name: nothing is paid and the completion does not run, so
    /// the caller has to handle it.
    /// </summary>
    public const string BTN_GO_FUND = "BtnGoFund";

    /// <summary>
    /// The one payment button of a row: free when the free flag is 1; the price button ("BtnMoney" or
    /// "BtnEnergy", "" for rows without a price) when the balance covers the price; tickets when earned plus
    /// bought tickets cover the ticket price; otherwise an advertisement.
    /// </summary>
    public string ChoosePaymentButton(int free_flag, string price_button, int price, int balance, int ticket)
    {
        // The order is the priority. A free row stays free even for a rich player, and with a
        // price of 300 and a balance of 250 the choice falls through to tickets and then to the
        // advertisement.
        if (free_flag == 1) return BTN_FREE;
        if (price_button.Length > 0 && balance >= price) return price_button;
        return mainCode.CheckRemoveTicket(ticket) ? BTN_TICKET : BTN_PLAY;
    }

    /// <summary>Name of the element the dispatcher reports as pressed (the button being clicked), or "".</summary>
    public string PressedButtonName() => eventSystem.CurrentSelected?.Name ?? "";

    /// <summary>
    /// Pays for a push by the pressed button's name with prices read by the caller at push time
    /// (-1: the row has no such price), then runs <paramref name="done"/>; "BtnPlay" stores the reward code
    /// and asks for a rewarded advertisement instead. Click feedback is the caller's.
    /// </summary>
    public void PayByButton(string name, int money, int energy, int ticket, int reward, Action done)
    {
        // A name without a case, including the "" that PressedButtonName returns when nothing is
        // selected, does nothing.
        switch (name)
        {
            case BTN_FREE:
                done();
                break;
            case BTN_MONEY:
                // The balance is tested again at push time: 500 against a price of 500 leaves 0
                // and passes, 501 would leave -1 and does not. The sign test is needed because a
                // price of -1 would pass the balance test even with no money, as 0 - (-1) is 1.
                if (money >= 0 && mainCode.data_money - money >= 0)
                {
                    RemoveMoney(money);
                    done();
                }
                break;
            case BTN_ENERGY:
                if (energy >= 0)
                {
                    RemoveEnergy(energy);
                    done();
                }
                break;
            case BTN_TICKET:
                if (ticket >= 0)
                {
                    mainCode.RemoveTicket(ticket);
                    done();
                }
                break;
            case BTN_PLAY:
                if (reward >= 0)
                {
                    // Stored before the request, because AdvertisementPrelude reads this field
                    // once the advertisement has finished. The done callback is not used on this
                    // path; RunRewardCompletion picks the completion by code instead.
                    curernt_reward = reward;
                    levelPlayCode?.ShowReward();
                }
                break;
        }
    }

    /// <summary>Runs the completion of a granted rewarded advertisement, with the indices stored now; false for an unknown code.</summary>
    public bool RunRewardCompletion(int reward)
    {
        // The codes pair with those in RewardEventName, so a new reward needs an entry in both. An
        // unknown code returns false, which makes DispatchReward skip the analytics event.
        switch (reward)
        {
            case 0: DoneUpgradePower(); break;
            case 10: DoneUpgradeSpin(); break;
            case 20: DoneUpgradeCapacity(); break;
            case 30: DoneCartOpen(); break;
            case 40: DoneItemOpen(current_window_index); break;
            case 50: DoneDiscoveryOpen(current_window_index); break;
            case 55: DoneDiscoveryOpenTicketGet3(current_window_index); break;
            case 60: DoneRequestGet(2); break;
            case 70: DoneBoothUnlock(); break;
            case 80: DoneBoothLevelUp(); break;
            case 90: DoneChangeDayGet(3); break;
            case 100: DonePetHouseLevelUp(); break;
            case 110: DoneSkinUnlock(true); break;
            default: return false;
        }
        return true;
    }

    /// <summary>Closes the topmost window that has a close button (Escape on the desktop); false when none did.</summary>
    public bool CloseTopWindow()
    {
        // Over-windows first, then the windows they can sit on.
        if (window_new_skin) { PushClose(() => OpenWindowNewSkin(false, -1)); return true; }
        // Each test returns at once, so one press closes one window: with the CEO window over the
        // fund window, the first press closes the CEO window and the second the fund window.
        if (window_fund_ceo) { PushClose(() => OpenWindowFundCEO(false)); return true; }
        if (window_fund_manager) { PushClose(() => OpenWindowFundManager(false)); return true; }
        if (window_change_day) { PushClose(() => OpenWindowChangeDay(false)); return true; }
        if (window_fund) { PushClose(() => OpenWindowFund(false)); return true; }
        if (window_skin) { PushClose(() => OpenWindowSkin(false)); return true; }
        if (window_shop) { PushClose(() => OpenWindowShop(false)); return true; }
        if (window_map) { PushClose(() => OpenWindowMap(false)); return true; }
        if (window_config) { PushClose(() => OpenWindowConfig(false)); return true; }
        // From here on the windows' own close handlers are called directly, without the click
        // feedback that PushClose adds to the ones above.
        if (window_upgrade) { PushedButtonUpgradeClose(); return true; }
        if (window_cart) { PushedButtonCartClose(); return true; }
        if (window_item) { PushedButtonItemClose(); return true; }
        if (window_discovery) { PushedButtonDiscoveryClose(); return true; }
        if (window_booth_unlock) { PushedButtonBoothUnlockClose(); return true; }
        if (window_booth) { PushedButtonBoothClose(); return true; }
        if (window_pet_house_unlock) { PushedButtonPetHouseUnlockClose(); return true; }
        if (window_pet_house) { PushedButtonPetHouseClose(); return true; }
        // The request window closes on touch and the Wi-Fi error window only through its retry.
        return false;
    }

    void PushClose(Action close)
    {
        close();
        ButtonInputNot();
    }
}
