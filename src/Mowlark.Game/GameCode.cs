/*
 * Runs one day of the game as a state machine that Update advances by one step per frame. Awake
 * finds the persistent controllers or falls back to the "main" scene, and Start clears the scene;
 * the steps then build the field, restore it from the save data, run it fast for a moment, open
 * the curtain, play, and leave for "move". A full-screen advertisement takes the frame before the
 * state step, so play stands still meanwhile. Progress lives in mainCode's arrays, indexed by the
 * current day, and is saved on suspend or quit only during play.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Verdix;

namespace Mowlark.Game;

/// <summary>
/// Controller of the "game" scene: builds one day's field from the save data, plays the opening,
/// runs the play loop and its ticks, dispatches rewarded advertisements and leaves for "move".
/// Split by concern over several files; this one is the state machine.
/// </summary>
public partial class GameCode : Component
{
    /// <summary>The scene's game controller, found by its object name; null outside the game scene.</summary>
    public static GameCode? Find(GameRuntime runtime) => runtime.Scenes.FindObject("GameCode")?.GetComponent<GameCode>();

    /// <summary>
    /// Values of the state field. The steps move through them in rising order; StartLeave is what
    /// enters STATE_OUT. Update ignores a value without a case.
    /// </summary>
    public const int STATE_NULL = 0;
    public const int STATE_SETUP = 1000;
    public const int STATE_WAIT = 2000;
    public const int STATE_IN = 3000;
    public const int STATE_PLAY = 4000;
    public const int STATE_OUT = 5000;
    /// <summary>
    /// Also the number of lot slots read from the save data. The second dimension of mainCode's
    /// data_status_lot arrays must be at least this long, or the slot loops run out of range;
    /// CREATE_DROP_MAX has the same tie to the drop arrays.
    /// </summary>
    public const int CREATE_LOT_MAX = 128;
    public const int CREATE_DROP_MAX = 32;
    public const int PUT_ENERGY_MAX = 8;
    public const int ROTATE_PUZZLE_MAX = 4;
    public const int CART_MAX = 4;
    public const int ITEM_MAX = 8;
    public const int DISCOVERY_MAX = 8;
    public const int ZONE_MAX = 8;
    /// <summary>
    /// CopyCutFlags picks among exactly three grass arrays, so raising this number also needs a new
    /// array and case there.
    /// </summary>
    public const int GRASS_AREA_MAX = 3;

    /// <summary>Seconds of game time the field runs fast before the curtain opens.</summary>
    public const float WAIT_FAST_FORWARD_TIME = 5f;
    /// <summary>
    /// At this scale the 5 seconds of WAIT_FAST_FORWARD_TIME pass in about one real second.
    /// </summary>
    public const float WAIT_TIME_SCALE = 5f;

    // Names of the field objects in a day's layout; numbered ones get the number appended.
    public const string FIELD_NAME_UPGRADE = "Upgrade";
    public const string FIELD_NAME_DUSTBOX = "DustBox";
    public const string FIELD_NAME_REQUEST = "Request";
    public const string FIELD_NAME_BOOTH = "Booth";
    public const string FIELD_NAME_PET_HOUSE = "PetHouse";
    public const string FIELD_NAME_ROTATE_PUZZLE = "RotatePuzzle";
    public const string FIELD_NAME_CART = "Cart";
    public const string FIELD_NAME_ITEM = "Item";
    public const string FIELD_NAME_DISCOVERY = "Discovery";
    public const string FIELD_NAME_ZONE = "Zone";
    public const string FIELD_NAME_GRASS = "GrassTemplate";

    // Animation names of the game scene's own UI.
    public const string ANIM_CARTAIN_DEFAULT = "anim_ui_cartain_default";
    public const string ANIM_COMPLETE_DEFAULT = "anim_ui_complete_default";
    public const string ANIM_CARTAIN_OPEN = "anim_ui_cartain_open";
    public const string ANIM_CARTAIN_CLOSE = "anim_ui_cartain_close";
    public const string ANIM_DAY_IN = "anim_ui_day_in";
    public const string ANIM_DAY_OUT = "anim_ui_day_out";
    /// <summary>
    /// Unlike the names above, these two are animator states, played through SetAnimatorPlay rather
    /// than SetAnimation.
    /// </summary>
    public const string BREAKTIME_STATE_DEFAULT = "STATE_DEFAULT";
    public const string BREAKTIME_STATE_SHOW = "STATE_SHOW";

    /// <summary>Runs after every other controller of the frame.</summary>
    public override int UpdateOrder => 1000;

    public int state;
    /// <summary>
    /// Step within the current state, so its meaning changes with state. Whoever changes state must
    /// also set sub, as the next step starts from whatever it finds here.
    /// </summary>
    public int sub;
    /// <summary>
    /// Counts up in STATE_WAIT and down in STATE_OUT; the play state uses its own timers below.
    /// </summary>
    public float timer;
    /// <summary>
    /// Object index of the cart, item or discovery window opened last. It outlives the window, so
    /// that a reward granted later still finds its target.
    /// </summary>
    public int current_window_index;
    public int current_request_index;
    public int current_pet_index;
    public int current_skin_index;
    public int current_new_skin_index;
    public int current_rotate_puzzle_index;
    /// <summary>
    /// Becomes true once the finger has been lifted after the request window opened; only then may
    /// a new touch close it.
    /// </summary>
    public bool request_window_close_check;
    public int tmp_change_day_index;
    public int tmp_change_day_money;
    /// <summary>
    /// Frames already shown of the bonus countdown in StepOut, not an amount of money.
    /// </summary>
    public int tmp_change_day_count;
    public int coin_attraction_for_money_count;
    public int coin_attraction_for_ticket_count;
    public int coin_attraction_for_star_count;
    /// <summary>
    /// This and the timers below gather frame time and keep the remainder after each interval. The
    /// matching flag is raised and consumed within the same StepPlay call.
    /// </summary>
    public float full_sec_timer;
    public bool full_sec;
    public float quarter_sec_timer;
    public bool quarter_sec;
    public float six_point_one_sec_timer;
    public bool six_point_one_sec;
    public float vib_timer;
    /// <summary>
    /// True while the latest grass tick found newly cut grass; it gates the repeating haptic in
    /// StepPlay.
    /// </summary>
    public bool vib_flag;
    /// <summary>
    /// Code set by PayByButton when an advertisement is requested, and read by AdvertisementPrelude
    /// when the reward is granted.
    /// </summary>
    public int curernt_reward;
    /// <summary>
    /// Latch that lets the music change happen once, although the cleared test is repeated four
    /// times a second.
    /// </summary>
    public bool cleared;
    /// <summary>
    /// Weight and count of grass still on its way into the dust box. They are not yet part of the
    /// saved totals; SaveWithDustBoxInFlight adds them for the moment of saving.
    /// </summary>
    public int unprocessed_dustbox_weight;
    public int unprocessed_dustbox_count;

    // Persistent controllers, found by name when the scene object is created.
    public MainCode mainCode = null!;
    /// <summary>
    /// Declared non-null, yet still null if Awake did not find the controller. Start and Update
    /// test controllersFound first, and other entry points must do so or test for null themselves.
    /// </summary>
    public DataCode dataCode = null!;
    public UtilityCode utilityCode = null!;
    public LevelPlayCode levelPlayCode = null!;
    public SoundCode? soundCode;
    public GACode? gaCode;
    public MobileNotificationsCode? mobileNotificationsCode;

    /// <summary>False when a persistent controller was missing and "main" was asked for instead.</summary>
    public bool controllersFound;

    // Field objects of the built day (null when the day has none).
    public SceneObject? objectField;
    /// <summary>The scene object the day's field is built under.</summary>
    public SceneObject? objectFieldParent;
    /// <summary>
    /// Left null when neither the builder nor FindPlayerIfUnset supplies a player, which is why
    /// many uses below still test for null.
    /// </summary>
    public MyselfCode myselfCode = null!;
    public SwipeAngleCode swipeAngleCode = null!;
    public AirCode airCode = null!;
    public SceneObject? objectDustBox;
    public DustBoxCode? dustBoxCode;
    public SceneObject? objectUpgrade;
    public UpgradeCode? upgradeCode;
    /// <summary>
    /// The index is the lot's slot in the save data, so objectLot[slot] and data_status_lot[day,
    /// slot] describe the same lot.
    /// </summary>
    public SceneObject?[] objectLot = new SceneObject?[CREATE_LOT_MAX];
    public SceneObject? objectWorldMoneyTarget;
    public SceneObject? objectRequest;
    public SceneObject? objectBooth;
    public SceneObject? objectPetHouse;
    public SceneObject?[] objectRotatePuzzle = new SceneObject?[ROTATE_PUZZLE_MAX];
    public SceneObject?[] objectCart = new SceneObject?[CART_MAX];
    public SceneObject?[] objectItem = new SceneObject?[ITEM_MAX];
    public SceneObject?[] objectDiscovery = new SceneObject?[DISCOVERY_MAX];
    public SceneObject?[] objectZone = new SceneObject?[ZONE_MAX];
    public GrassTemplate?[] grassTemplate = new GrassTemplate?[GRASS_AREA_MAX];

    // Tutorial focus markers of the day.
    public SceneObject? objectFocusTargetGrass;
    public SceneObject? objectFocusTargetSell;
    public SceneObject? objectFocusTargetEnergy;
    public SceneObject? objectFocusTargetUpgrade;
    public SceneObject? objectFocusTargetCart;
    public SceneObject? objectFocusTargetEnergy2;
    public SceneObject? objectFocusTargetUpgrade2;
    public SceneObject? objectFocusTargetBush;
    public SceneObject? objectFocusTargetRequest;

    // The scene's own UI (GameScene).
    public SceneObject? objectUICartain;
    public SceneObject? objectUIDay;
    public SceneObject? objectUIMugen;

    /// <summary>
    /// Builds the day's field (day index, layout set, parent); null when it could not be made.
    /// The layout loader by default; tests put a fixture field here.
    /// </summary>
    public Func<int, int, SceneObject, SceneObject?> FieldBuilder { get; set; } = FieldLoader.Build;

    /// <summary>Whether a layout of the second set exists for a day index.</summary>
    public Func<int, bool> SecondSetExists { get; set; } = day => FieldLoader.Exists(day, 1);

    /// <summary>Layout set the field was built from (0 first, 1 second).</summary>
    public int field_set;

    /// <summary>Day number of the current day, as the player sees it (the day table's Day column).</summary>
    public int CurrentDayNumber => dataCode.GetDataDay_Day(mainCode.data_day_index);

    protected override void Awake()
    {
        var scenes = Runtime.Scenes;
        mainCode = scenes.FindObject("MainCode")?.GetComponent<MainCode>()!;
        dataCode = scenes.FindObject("DataCode")?.GetComponent<DataCode>()!;
        utilityCode = scenes.FindObject("UtilityCode")?.GetComponent<UtilityCode>()!;
        levelPlayCode = scenes.FindObject("LevelPlayCode")?.GetComponent<LevelPlayCode>()!;
        // These four are required. Sound, analytics and notifications are looked up only
        // afterwards and may stay null.
        if (mainCode == null || dataCode == null || utilityCode == null || levelPlayCode == null)
        {
            // Started without the persistent controllers: every run begins with the save-data load.
            Log.Debug("### GameCode: persistent controllers missing, loading main");
            controllersFound = false;
            scenes.LoadScene(SceneNames.MAIN);
            // The object stays alive until the scene changes, so controllersFound keeps Start and
            // Update from touching the missing controllers.
            return;
        }
        controllersFound = true;
        StartupTimeline.Of(Runtime).Mark("\"game\" scene built");
        soundCode = scenes.FindObject("SoundCode")?.GetComponent<SoundCode>();
        gaCode = scenes.FindObject("GACode")?.GetComponent<GACode>();
        // The reference mainCode already holds is preferred; the search by name is only the
        // fallback.
        mobileNotificationsCode = mainCode.mobileNotificationsCode
            ?? scenes.FindObject("MobileNotificationsCode")?.GetComponent<MobileNotificationsCode>();
    }

    protected override void Start()
    {
        if (!controllersFound) return;
        FindPlayerIfUnset();
        // Clears flags without the close methods, so nothing animates. The panels are hidden
        // separately just below.
        ResetFields();

        foreach (var w in AllWindows()) w?.SetActive(false);
        objectUIButtonNeedUpgrade?.SetActive(false);
        objectUINonTouch?.SetActive(false);
        objectUINonTouchForButtonMap?.SetActive(false);
        objectUIGetEnergy?.SetActive(false);
        objectUIFingerUpgrade?.SetActive(false);
        objectUIFingerCart?.SetActive(false);
        objectUIMugen?.SetActive(true);
        SetUIFingerInRequest(false);
        StartHudParts();

        objectLot = new SceneObject?[CREATE_LOT_MAX];
        if (objectUICartain != null) utilityCode.SetAnimation(objectUICartain, ANIM_CARTAIN_DEFAULT);

        // A new day starts with at least 10 on the break counter: a leftover 3 becomes 10, a 45
        // stays. The countdown text begins at 5, so the badge cannot appear in the first seconds
        // of play.
        if (mainCode.breaktime <= 10) mainCode.breaktime = 10;
        // Requested now so that an advertisement has time to load before FullSecondTick asks
        // whether one is ready.
        levelPlayCode.LoadInterstitial();

        // Covers ButtonDebug0 to ButtonDebug8; a missing button is skipped.
        if (objectUIWindowConfig != null)
            for (int i = 0; i <= 8; i++) objectUIWindowConfig.Find("mat/ButtonDebug" + i)?.SetActive(false);
    }

    /// <summary>
    /// Puts the per-day fields back to their starting values. The window flags repeat the list in
    /// ResetWindows, and a flag added to one has to be added to the other.
    /// </summary>
    void ResetFields()
    {
        state = STATE_NULL;
        sub = 0;
        timer = 0f;
        window_upgrade = window_cart = window_item = window_discovery = window_request = window_booth_unlock = false;
        window_booth = window_pet_house_unlock = window_pet_house = window_config = window_map = window_change_day = false;
        window_shop = window_fund = window_fund_manager = window_fund_ceo = window_skin = window_new_skin = window_wifi_error = false;
        current_window_index = current_request_index = current_pet_index = 0;
        current_skin_index = current_new_skin_index = current_rotate_puzzle_index = 0;
        request_window_close_check = false;
        tmp_change_day_index = tmp_change_day_money = tmp_change_day_count = 0;
        coin_attraction_for_money_count = coin_attraction_for_ticket_count = coin_attraction_for_star_count = 0;
        full_sec_timer = quarter_sec_timer = six_point_one_sec_timer = vib_timer = 0f;
        full_sec = quarter_sec = six_point_one_sec = vib_flag = false;
        curernt_reward = 0;
        cleared = false;
        unprocessed_dustbox_weight = unprocessed_dustbox_count = 0;
    }

    /// <summary>
    /// Holds the same nineteen panels as WindowPanels, here only to be hidden, so a new panel
    /// belongs in both lists.
    /// </summary>
    IEnumerable<SceneObject?> AllWindows() =>
    [
        objectUIWindowUpgrade, objectUIWindowCart, objectUIWindowItem, objectUIWindowDiscovery, objectUIWindowRequest,
        objectUIWindowBoothUnlock, objectUIWindowBooth, objectUIWindowPetHouseUnlock, objectUIWindowPetHouse,
        objectUIWindowConfig, objectUIWindowMap, objectUIWindowChangeDay, objectUIWindowShop, objectUIWindowFund,
        objectUIWindowFundManager, objectUIWindowFundCEO, objectUIWindowSkin, objectUIWindowNewSkin, objectUIWindowWifiError,
    ];

    /// <summary>
    /// The HUD's scene-start look: the side buttons come in one by one as the day opens (shop and skin
    /// after the curtain, request on the first move, map by its own rule), so they all start hidden.
    /// </summary>
    void StartHudParts()
    {
        // Each entry may be null, when the scene lacks that part of the HUD, and is then skipped.
        foreach (var o in new[]
        {
            objectUIButtonMap, objectUIButtonMapAlert, objectUIButtonMapFinger,
            objectUIButtonShop, objectUIButtonShopAlert,
            objectUIButtonRequest, objectUIButtonRequestAlert,
            objectUIButtonSkin, objectUIButtonSkinAlert,
        })
            o?.SetActive(false);
        // Unlike the side buttons this object is active from the start; its default animation sets
        // how it looks.
        objectUIComplete?.SetActive(true);
        objectUIButtonFund?.SetActive(true);
        if (objectUIComplete != null) utilityCode.SetAnimation(objectUIComplete, ANIM_COMPLETE_DEFAULT);
    }

    /// <summary>The player's builder normally sets these; a scene built without it is looked through once.</summary>
    void FindPlayerIfUnset()
    {
        if (myselfCode == null) myselfCode = FindInScene<MyselfCode>()!;
        // The player's own reference comes first, and the scene search runs only when that is
        // null.
        if (swipeAngleCode == null) swipeAngleCode = myselfCode?.swipeAngleCode ?? FindInScene<SwipeAngleCode>()!;
        if (airCode == null) airCode = FindInScene<AirCode>()!;
    }

    /// <summary>
    /// Searches root by root, inactive objects included, and returns the first match in root order,
    /// or null.
    /// </summary>
    T? FindInScene<T>() where T : class
    {
        foreach (var root in SceneObject.Scene.Roots)
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } c) return c;
        return null;
    }

    // ---------------------------------------------------------------- frame

    protected override void Update()
    {
        if (!controllersFound) return;
        // While an advertisement is being handled no state step runs, so the play timers, boosts
        // and break counter stand still.
        if (!AdvertisementPrelude()) return;
        switch (state)
        {
            case STATE_NULL: StepNull(); break;
            case STATE_SETUP: StepSetup(); break;
            case STATE_WAIT: StepWait(); break;
            case STATE_IN: StepIn(); break;
            case STATE_PLAY: StepPlay(); break;
            case STATE_OUT: StepOut(); break;
        }
    }

    /// <summary>Handles a full-screen advertisement on screen; false when the frame ends here.</summary>
    bool AdvertisementPrelude()
    {
        var ads = levelPlayCode;
        if (ads.interstitial_check)
        {
            // Repeated on each frame of the advertisement, so steering switched on elsewhere in
            // the meantime goes off again.
            SetSteering(false);
            if (!ads.CheckInterstitialFinish()) return false;
            SetSteering(true);
            mainCode.breaktime = dataCode.BREAKTIME_NORMAL;
            gaCode?.WatchInterstitial("breaktime");
            ads.ResetInterstitial();
            // The frame ends here even when the advertisement has just finished; the state step
            // resumes on a later frame.
            return false;
        }
        if (ads.reward_check)
        {
            SetSteering(false);
            // A reward can end in two ways. A finished one counts in data_reward_count and runs
            // its completion; the branch below only restores steering, break counter and badge,
            // and grants nothing.
            if (ads.CheckRewardFinish())
            {
                SetSteering(true);
                mainCode.breaktime = dataCode.BREAKTIME_RESET;
                SetBreaktimeBadge(BREAKTIME_STATE_DEFAULT);
                mainCode.data_reward_count += 1;
                // The code comes from the field PayByButton filled, and is used before the
                // advertisement state is reset.
                DispatchReward(curernt_reward);
                ads.ResetReward();
            }
            else if (ads.CheckRewardFocusOffAndAddOff())
            {
                SetSteering(true);
                mainCode.breaktime = dataCode.BREAKTIME_RESET;
                SetBreaktimeBadge(BREAKTIME_STATE_DEFAULT);
                ads.ResetReward();
            }
            return false;
        }
        return true;
    }

    /// <summary>Runs the completion of a paid-out rewarded advertisement and sends its analytics event.</summary>
    public void DispatchReward(int code)
    {
        int day = Day;
        int idx = current_window_index;
        // Worked out before the completion runs, so the event names the item, discovery or request
        // that was current when the reward arrived, even if the completion changes an index.
        string? name = code switch
        {
            40 => RewardEventName(code, SafeList(dataCode.GetDataDay_ItemTypeList, day, idx)),
            50 => RewardEventName(code, SafeList(dataCode.GetDataDay_DiscoveryTypeList, day, idx)),
            60 => RewardEventName(code, current_request_index),
            _ => RewardEventName(code, 0),
        };
        // A code that has no completion sends no event either.
        if (!RunRewardCompletion(code)) return;
        if (name != null) gaCode?.WatchReward(name);
    }

    /// <summary>
    /// Reads a day-table column only for indices 0 to 7, the range of ITEM_MAX and DISCOVERY_MAX.
    /// Any other index gives -1, for which RewardEventName returns null: the reward still runs but
    /// no event is sent.
    /// </summary>
    static int SafeList(Func<int, int, int> read, int row, int index) => index is >= 0 and < 8 ? read(row, index) : -1;

    /// <summary>
    /// Position in the array is the item type from the day table, so the order matters: type 2
    /// reports "item_money". The next table works the same way for discovery types.
    /// </summary>
    static readonly string[] ItemRewardNames = ["item_boots", "item_glove", "item_money"];
    static readonly string[] DiscoveryRewardNames = ["discovery_magnet", "discovery_wide_cutter", "discovery_ticket"];
    /// <summary>
    /// Indexed by current_request_index, the request row, not by a type.
    /// </summary>
    static readonly string[] RequestRewardNames =
        ["request_remove_grass0", "request_remove_grass1", "request_remove_grass2", "request_collect_energy0", "request_collect_energy1"];

    /// <summary>
    /// Name of the "watch_reward" event for a reward code; <paramref name="detail"/> is the item or discovery
    /// type (codes 40, 50) or the request row (60). Null when no event is sent.
    /// </summary>
    public static string? RewardEventName(int code, int detail) => code switch
    {
        0 => "upgrade_power",
        10 => "upgrade_spin",
        20 => "upgrade_capacity",
        30 => "cart_open",
        40 => detail is >= 0 and < 3 ? ItemRewardNames[detail] : null,
        50 => detail is >= 0 and < 3 ? DiscoveryRewardNames[detail] : null,
        55 => "discovery_ticket",
        60 => detail is >= 0 and < 5 ? RequestRewardNames[detail] : null,
        70 => "booth_unlock",
        80 => "booth_level_up",
        90 => "change_day_get",
        100 => "pet_house_level_up",
        110 => "skin_unlock",
        _ => null,
    };

    // ---------------------------------------------------------------- 0: build

    void StepNull()
    {
        // Steering stays off through building, set-up and fast-forward until StepIn turns it on.
        SetSteering(false);
        int day = Day;
        gaCode?.GameStart(day + 1);
        // True only on the first entry into this day. The mark is set before saving so that it is
        // part of the save, and later entries skip the level-start event.
        if (mainCode.data_continue[day] == 0)
        {
            mainCode.data_continue[day] = 1;
            mainCode.SaveData(day);
            gaCode?.LevelStart(day + 1);
        }
        SceneObject? field = null;
        try
        {
            // The parent is kept in the field, so a repeated attempt builds under the same object
            // instead of adding another one.
            var parent = objectFieldParent ??= new SceneObject("Field", SceneObject.Scene);
            // The second layout set is used only when DAY_MAP_TYPE is not 0 and that set exists
            // for the day; otherwise set 0 is built.
            field_set = dataCode.DAY_MAP_TYPE != 0 && SecondSetExists(day) ? 1 : 0;
            field = FieldBuilder(day, field_set, parent);
        }
        catch (Exception e)
        {
            Log.Debug("### field build failed: " + e.Message);
            // An exception is treated like a builder that returned null, so both lead to the retry
            // below.
            field = null;
        }
        if (field == null)
        {
            Log.Debug("### re load...");
            // The state is still STATE_NULL, so the next Update tries to build the field again.
            return;
        }
        objectField = field;
        StartupTimeline.Of(Runtime).Mark("field built");
        state = STATE_SETUP;
    }

    // ---------------------------------------------------------------- 1000: set up

    /// <summary>A field object by name: a direct child first, else anywhere under the field.</summary>
    public SceneObject? FindFieldObject(string name)
    {
        // Returns null before the field is built, so a caller cannot tell that case from a day
        // without the object.
        if (objectField == null) return null;
        return objectField.Find(name) ?? objectField.FindDeep(name);
    }

    void StepSetup()
    {
        try
        {
            SetupField();
        }
        catch (Exception e)
        {
            // One broken object must not hold the day in set-up (set-up is not repeatable: it creates pickups).
            Log.Error("***** error in field set-up: " + e);
            // The runtime can ask for exceptions to surface; the state then stays STATE_SETUP.
            // Otherwise the day goes on with the parts that were set up before the error.
            if (Runtime.RethrowComponentExceptions) throw;
        }
        StartupTimeline.Of(Runtime).FieldReady();
        state = STATE_WAIT;
        sub = 0;
        timer = 0f;
    }

    /// <summary>
    /// Restores the day from the save data. The order matters: the dust box and booth must be found
    /// before saved drops are placed, since the drops lie at their throw-to points, and the final
    /// Refresh comes after the restored parts.
    /// </summary>
    void SetupField()
    {
        int day = Day;
        var m = mainCode;
        var d = dataCode;

        objectFocusTargetGrass = FocusTarget("FocusTargetGrass");
        objectFocusTargetSell = FocusTarget("FocusTargetSell");
        objectFocusTargetEnergy = FocusTarget("FocusTargetEnergy");
        objectFocusTargetUpgrade = FocusTarget("FocusTargetUpgrade");
        objectFocusTargetCart = FocusTarget("FocusTargetCart");
        objectFocusTargetEnergy2 = FocusTarget("FocusTargetEnergy2");
        objectFocusTargetUpgrade2 = FocusTarget("FocusTargetUpgrade2");
        objectFocusTargetBush = FocusTarget("FocusTargetBush");
        objectFocusTargetRequest = FocusTarget("FocusTargetRequest");

        objectRequest = FindFieldObject(FIELD_NAME_REQUEST);
        if (objectRequest != null) SetupRequestGiver(objectRequest);
        objectUpgrade = FindFieldObject(FIELD_NAME_UPGRADE);
        upgradeCode = objectUpgrade?.GetComponent<UpgradeCode>();
        upgradeCode?.Setup(UpgradeCode.STATUS_OPEN);
        objectDustBox = FindFieldObject(FIELD_NAME_DUSTBOX);
        dustBoxCode = objectDustBox?.GetComponent<DustBoxCode>();
        // Weight and count come from this day's own entries, so each day keeps its own dust box
        // contents.
        dustBoxCode?.Setup(DustBoxCode.STATUS_OPEN, m.data_status_dustbox_weight[day], m.data_status_dustbox_count[day]);

        for (int i = 0; i < ROTATE_PUZZLE_MAX; i++)
        {
            objectRotatePuzzle[i] = FindFieldObject(FIELD_NAME_ROTATE_PUZZLE + i);
            // Here and for carts, items and zones, a saved 0 means status 1000 and any other value
            // 2000. A day without the numbered object keeps null in that slot.
            if (objectRotatePuzzle[i] is { } o) SetupRotatePuzzle(i, o, m.data_status_rotate_puzzle[day, i] != 0 ? 2000 : 1000);
        }

        int dayNumber = CurrentDayNumber;
        objectBooth = FindFieldObject(FIELD_NAME_BOOTH);
        if (objectBooth != null)
        {
            // From day 4 on the booth is at least in status 1: a saved 0 becomes 1 and leads to
            // set-up with 2000. Days 1 to 3 keep the 0 and use 1000.
            if (dayNumber > 3 && m.data_status_booth == 0) m.data_status_booth = 1;
            switch (m.data_status_booth)
            {
                // Only status 2 has a level, read from the booth table by way of the saved booth
                // index. A status outside 0 to 2 sets up nothing.
                case 2: SetupBooth(objectBooth, 3000, d.GetDataBooth_Level(BoothRow(m.data_status_booth_index))); break;
                case 1: SetupBooth(objectBooth, 2000, 0); break;
                case 0: SetupBooth(objectBooth, 1000, 0); break;
            }
        }

        objectPetHouse = FindFieldObject(FIELD_NAME_PET_HOUSE);
        if (objectPetHouse != null)
        {
            // The same rule starts on day 5 here. On day 4 a status of 0 is left alone, because
            // StepPlay raises it at the player's first touch and shows the arrival.
            if (dayNumber > 4 && m.data_status_pet_house == 0) m.data_status_pet_house = 1;
            switch (m.data_status_pet_house)
            {
                case 2: SetupPetHouse(objectPetHouse, 3000); break;
                case 1: SetupPetHouse(objectPetHouse, 2000); break;
                case 0: SetupPetHouse(objectPetHouse, 1000); break;
            }
        }

        for (int i = 0; i < CART_MAX; i++)
        {
            objectCart[i] = FindFieldObject(FIELD_NAME_CART + i);
            if (objectCart[i] is { } o) SetupCart(i, o, m.data_status_cart[day, i] != 0 ? 2000 : 1000, m.data_status_cart_use[day, i]);
        }
        for (int i = 0; i < ITEM_MAX; i++)
        {
            objectItem[i] = FindFieldObject(FIELD_NAME_ITEM + i);
            if (objectItem[i] is { } o)
                SetupItem(i, o, m.data_status_item[day, i] != 0 ? 2000 : 1000, d.GetDataDay_ItemTypeList(day, i), m.data_status_item_contact[day, i]);
        }
        for (int i = 0; i < DISCOVERY_MAX; i++)
        {
            objectDiscovery[i] = FindFieldObject(FIELD_NAME_DISCOVERY + i);
            // Skips only this slot; higher numbers are still looked for.
            if (objectDiscovery[i] is not { } o) continue;
            // Discoveries have three saved states instead of two. An unexpected value maps to -1,
            // and the object is then found but not set up.
            int status = m.data_status_discovery[day, i] switch { 0 => 1000, 1 => 2000, 2 => 3000, _ => -1 };
            if (status > 0) SetupDiscovery(i, o, status, d.GetDataDay_DiscoveryTypeList(day, i));
        }
        for (int i = 0; i < ZONE_MAX; i++)
        {
            objectZone[i] = FindFieldObject(FIELD_NAME_ZONE + i);
            if (objectZone[i] is { } o)
                SetupZone(i, o, m.data_status_zone[day, i] != 0 ? 2000 : 1000, d.GetDataDay_ZoneMoneyList(day, i), m.data_status_zone_money[day, i]);
        }

        // A missing area stays null, and the lot and grass ticks skip it.
        for (int i = 0; i < GRASS_AREA_MAX; i++)
            grassTemplate[i] = FindFieldObject(FIELD_NAME_GRASS + i)?.GetComponent<GrassTemplate>();

        CreateEnergy();
        myselfCode?.Setup();
        SetupPet();

        // Saved drops lie at the throw-to point of their source, numbered in slot order.
        int number = 0;
        for (int slot = 0; slot < CREATE_DROP_MAX; slot++)
        {
            // The number grows only for occupied slots, so gaps do not count: drops saved in slots
            // 3 and 5 get the numbers 0 and 1.
            if (m.data_status_drop[day, slot] != 1) continue;
            int type = m.data_status_drop_type[day, slot];
            // Type 0 belongs to the dust box; any other type is placed at the booth.
            var to = type == 0 ? DropTargetOfDustBox() : DropTargetOfBooth();
            CreateDropFromSave(slot, number, to, type, m.data_status_drop_money[day, slot]);
            number++;
        }
        for (int slot = 0; slot < CREATE_LOT_MAX; slot++)
        {
            // Lots differ from drops in that their own position is saved and they return to where
            // they lay.
            if (m.data_status_lot[day, slot] != 1) continue;
            CreateLotFromSave(slot, m.data_status_lot_type[day, slot], m.data_status_lot_weight[day, slot],
                m.data_status_lot_x[day, slot], m.data_status_lot_y[day, slot], m.data_status_lot_z[day, slot]);
        }

        // Only the icons of boosts still running are shown. The numbers 0 to 3 must match the ones
        // StepEquipmentTimers passes, since the same number hides the icon when the boost ends.
        if (m.data_equipment_speed_timer != 0f) ShowEquipmentTimer(0, true);
        if (m.data_equipment_capacity_timer != 0f) ShowEquipmentTimer(1, true);
        if (m.data_equipment_magnet_timer != 0f) ShowEquipmentTimer(2, true);
        if (m.data_equipment_wide_cutter_timer != 0f) ShowEquipmentTimer(3, true);

        CheckRequest();
        Refresh();
        UseFieldSounds();
        // Switches back to track 0 after a cleared day. If it is already playing the call is
        // skipped, so the music is not started over.
        if (soundCode != null && soundCode.bgm_index != 0) soundCode.PlayBGM(0, true);

    }

    /// <summary>
    /// Finds a marker and hides it, so it starts the day inactive. Null is returned when the day
    /// has no such marker.
    /// </summary>
    SceneObject? FocusTarget(string name)
    {
        var o = FindFieldObject(name);
        o?.SetActive(false);
        return o;
    }

    /// <summary>
    /// Falls back from the throw-to point to the dust box itself, and to the origin when the day
    /// has neither, so a saved drop can still be created.
    /// </summary>
    Vector3 DropTargetOfDustBox() =>
        dustBoxCode?.objectThrowToPoint?.Transform.Position ?? objectDustBox?.Transform.Position ?? Vector3.Zero;

    Vector3 DropTargetOfBooth() =>
        BoothThrowToPoint()?.Transform.Position ?? objectBooth?.Transform.Position ?? Vector3.Zero;

    // ---------------------------------------------------------------- 2000: fast-forward

    void StepWait()
    {
        if (sub == 0)
        {
            // Set on each waiting frame. It affects the whole runtime clock, so it must be put
            // back before this state is left.
            Runtime.Clock.TimeScale = WAIT_TIME_SCALE;
            timer += Runtime.Clock.DeltaTime;
            // Only the step changes here; the normal time scale returns on the following frame.
            if (timer >= WAIT_FAST_FORWARD_TIME) sub = 1;
            return;
        }
        // Without this the opening and the play state would also run at five times the speed.
        Runtime.Clock.TimeScale = 1f;
        state = STATE_IN;
        sub = 0;
        timer = 0f;
    }

    // ---------------------------------------------------------------- 3000: opening

    void StepIn()
    {
        // The first frame only starts the curtain, and the check for its end waits until the next.
        // The request giver is checked again here, just before the field becomes visible.
        if (sub == 0)
        {
            if (objectUICartain != null) utilityCode.SetAnimation(objectUICartain, ANIM_CARTAIN_OPEN);
            if (objectRequest != null) RecheckRequestGiver();
            sub = 1;
            return;
        }
        // Holds the opening until the curtain animation is over. A scene without a curtain goes
        // straight on.
        if (objectUICartain != null && utilityCode.CheckIsPlayAnimation(objectUICartain, ANIM_CARTAIN_OPEN)) return;
        if (mainCode.data_play_count <= 3) mobileNotificationsCode?.CallRequestAuthorization_Android();
        if (objectUIDay != null)
        {
            if (objectUIDay.Find("base/tmp")?.GetComponent<Text>() is { } t) t.Content = "Day " + CurrentDayNumber;
            utilityCode.SetAnimation(objectUIDay, ANIM_DAY_IN);
        }
        // Must come before the new-skin window below, which turns steering off again; the other
        // way round the player could steer behind that window.
        SetSteering(true);
        ShowButtonShop();
        ShowButtonSkin();
        // A value of -1 means no skin is waiting. It is set back after opening, so the window does
        // not come up again on the next day.
        if (mainCode.next_day_new_skin_index != -1)
        {
            OpenWindowNewSkin(true, mainCode.next_day_new_skin_index);
            mainCode.next_day_new_skin_index = -1;
        }
        levelPlayCode.LoadBanner();
        levelPlayCode.ShowBanner();
        state = STATE_PLAY;
        sub = 0;
        Log.Debug("### GameCode: play, day " + (Day + 1));
    }

    // ---------------------------------------------------------------- 4000: play

    bool PlayerTouchingAndSteering => swipeAngleCode != null && swipeAngleCode.CheckInputFlag();

    bool PlayerHasTouched => swipeAngleCode != null && swipeAngleCode.first;

    void StepPlay()
    {
        var m = mainCode;
        var d = dataCode;
        int day = Day;
        float dt = Runtime.Clock.DeltaTime;

        // Happens once per day: when the day title has finished coming in and the player steers,
        // the title leaves, the request button appears and the tutorial is updated. Moving sub to
        // 1 prevents a repeat.
        if (sub == 0 && DayInEnded() && PlayerTouchingAndSteering)
        {
            if (objectUIDay != null) utilityCode.SetAnimation(objectUIDay, ANIM_DAY_OUT);
            if (objectRequest != null) ShowButtonRequest();
            UpdateTuto(true);
            sub = 1;
        }

        full_sec_timer += dt;
        // Subtracting the interval instead of clearing keeps the rhythm: 0.98 plus a frame of 0.05
        // gives 1.03, which ticks and leaves 0.03. One frame yields at most one tick.
        if (full_sec_timer > 1.0f) { full_sec_timer -= 1.0f; full_sec = true; }
        quarter_sec_timer += dt;
        if (quarter_sec_timer > 0.25f) { quarter_sec_timer -= 0.25f; quarter_sec = true; }
        six_point_one_sec_timer += dt;
        // The interval is 0.16 s, about six ticks a second, whatever the field's name suggests.
        if (six_point_one_sec_timer > 0.16f) { six_point_one_sec_timer -= 0.16f; six_point_one_sec = true; }
        vib_timer += dt;
        if (vib_timer > 0.125f)
        {
            vib_timer -= 0.125f;
            // While grass is being cut this repeats up to eight times a second, provided vibration
            // is switched on.
            if (vib_flag && m.data_vib == 1) GameServices.Haptics(Runtime).PlayPreset(Mowlark.Game.HapticPreset.LightImpact);
        }

        if (PlayerHasTouched && objectUIMugen != null && objectUIMugen.ActiveSelf) objectUIMugen.SetActive(false);

        // Covers the one day SetupField leaves out. Setting the status to 1 makes the condition
        // false, so the arrival and the camera focus happen once.
        if (CurrentDayNumber == 4 && m.data_status_pet_house == 0 && PlayerHasTouched)
        {
            m.data_status_pet_house = 1;
            ShowPetHouseArrival();
            SetFocusToPetHouse();
        }

        PlaceWorldMoneyTarget();
        StepEquipmentTimers(dt);
        ProduceLots();

        if (full_sec)
        {
            full_sec = false;
            FullSecondTick();
        }
        if (quarter_sec)
        {
            quarter_sec = false;
            ShowButtonMap();
            // CheckCleared runs on each quarter-second tick, but the latch lets only its first
            // success through to the music change.
            if (CheckCleared() && !cleared)
            {
                cleared = true;
                if (soundCode != null && soundCode.bgm_index != 1) soundCode.PlayBGM(1, true);
            }
        }
        if (six_point_one_sec)
        {
            six_point_one_sec = false;
            GrassProgressTick();
            MagnetTick();
        }

        if (window_request)
        {
            if (!request_window_close_check)
            {
                // The touch that was down when the window opened must end first, or that same
                // touch would close the window at once. After the release, the next steering touch
                // closes it.
                if (swipeAngleCode == null || !swipeAngleCode.input_touch) request_window_close_check = true;
            }
            else if (PlayerTouchingAndSteering)
            {
                request_window_close_check = false;
                OpenWindowRequest(false);
            }
        }
    }

    /// <summary>
    /// A scene without a day title counts as finished, so play does not wait for it.
    /// </summary>
    bool DayInEnded() => objectUIDay == null || !utilityCode.CheckIsPlayAnimation(objectUIDay, ANIM_DAY_IN);

    SceneObject? moneyTargetCameraObject;
    Camera? moneyTargetCamera;

    void PlaceWorldMoneyTarget()
    {
        if (objectWorldMoneyTarget == null) return;
        var camObject = myselfCode?.objectMainCamera;
        // The camera component is fetched once per camera object, not every frame.
        if (camObject != moneyTargetCameraObject || moneyTargetCamera == null)
        {
            // Remembered together with the component, so a change of camera object triggers a new
            // lookup.
            moneyTargetCameraObject = camObject;
            moneyTargetCamera = camObject?.GetComponent<Camera>();
        }
        var cam = moneyTargetCamera ?? Camera.GetMain(Runtime);
        if (cam == null) return;
        // Recomputed on each play frame, so the target keeps its place at 0.9 on both viewport
        // axes while the camera moves.
        objectWorldMoneyTarget.Transform.Position = cam.ViewportToWorldPoint(new Vector3(0.9f, 0.9f, 20f));
    }

    void StepEquipmentTimers(float dt)
    {
        var m = mainCode;
        m.data_equipment_speed_timer = StepBoost(m.data_equipment_speed_timer, dt, 0);
        m.data_equipment_capacity_timer = StepBoost(m.data_equipment_capacity_timer, dt, 1);
        m.data_equipment_magnet_timer = StepBoost(m.data_equipment_magnet_timer, dt, 2);
        m.data_equipment_wide_cutter_timer = StepBoost(m.data_equipment_wide_cutter_timer, dt, 3);
    }

    /// <summary>
    /// Counts one boost down and returns the new value for the caller to store. Exactly 0 means not
    /// running and returns early, so the end is handled once: 0.01 minus a frame of 0.016 is below
    /// 0, the icon goes, player and HUD are refreshed, and 0 is returned.
    /// </summary>
    float StepBoost(float value, float dt, int icon)
    {
        if (value == 0f) return 0f;
        value -= dt;
        if (value >= 0f) return value;
        ShowEquipmentTimer(icon, false);
        myselfCode?.Refresh();
        Refresh();
        return 0f;
    }

    /// <summary>Lots on the field: the occupied lot slots of the current day.</summary>
    public int CountLotsOnField()
    {
        // Counts from the save data, not from objectLot, so a slot counts as occupied even if its
        // object is missing.
        int n = 0;
        int day = Day;
        for (int slot = 0; slot < CREATE_LOT_MAX; slot++) if (mainCode.data_status_lot[day, slot] == 1) n++;
        return n;
    }

    void ProduceLots()
    {
        var m = mainCode;
        int day = Day;
        // Column 0 of the production entry is the grass needed for one lot, column 1 the weight of
        // that lot.
        int l = dataCode.GetDataDay_LotProduction(day, 0);
        int weight = dataCode.GetDataDay_LotProduction(day, 1);
        for (int i = 0; i < GRASS_AREA_MAX; i++)
        {
            var area = grassTemplate[i];
            if (area == null) continue;
            // data_use_grass is the cut grass already turned into lots. With 50 per lot and 100
            // used, a total of 149 gives nothing and 150 gives a lot and raises the used amount to
            // 150. An area throws at most one lot per frame, so a backlog is worked off over
            // several frames.
            if (m.data_total_grass[day, i] < m.data_use_grass[day, i] + l) continue;
            // A production amount of 0 would throw a lot every frame for no grass at all.
            if (l <= 0) continue;
            // The used amount is not raised when the slots are full, so the grass stays owed and
            // becomes a lot once a slot is free. The count is taken again for each area because
            // the previous one may have just thrown a lot.
            if (CountLotsOnField() >= CREATE_LOT_MAX) continue;
            m.data_use_grass[day, i] += l;
            var (from, to) = LotThrowPoints();
            CreateLot(from, to, area.type, weight);
        }
    }

    (Vector3 From, Vector3 To) LotThrowPoints()
    {
        // Lots fly from the "LotAdd" marker to "LotTarget" on the player's inner object. A missing
        // marker is replaced by the body position, and a missing player by the origin.
        var inner = myselfCode?.objectMyselfInner;
        var body = inner?.Transform.Position ?? myselfCode?.Transform.Position ?? Vector3.Zero;
        var from = inner?.Find("LotAdd")?.Transform.Position ?? body;
        var to = inner?.Find("LotTarget")?.Transform.Position ?? body;
        return (from, to);
    }

    bool AdsRemoved() => mainCode.PurchaseCheckNoAds();

    void FullSecondTick()
    {
        var m = mainCode;
        var d = dataCode;
        UpdateEquipmentTimer();
        UpdateButtonMap();
        UpdateButtonRequest();
        UpdateButtonSkin();
        UpdateButtonShop();
        UpdateButtonFund();

        if (AdsRemoved()) levelPlayCode.HideBanner();

        // The break counter stands still until the player has touched the screen for the first
        // time.
        if (PlayerHasTouched)
        {
            if (AdsRemoved())
            {
                // Reset on each tick, so with advertisements removed the counter never gets down
                // to the countdown.
                m.breaktime = d.BREAKTIME_RESET;
                SetBreaktimeBadge(BREAKTIME_STATE_DEFAULT);
            }
            else if (!CheckWindowOpenByRect())
            {
                // Only days whose table entry is 1 count down. On other days the counter keeps its
                // value.
                if (d.GetDataDay_RequestUseInterstitial(Day) == 1) m.breaktime -= 1;
                if (m.breaktime is >= 1 and <= 5)
                {
                    SetBreaktimeText("Break time in " + m.breaktime);
                    // The badge appears only on the tick that reaches 5. The ticks from 4 to 1
                    // change just its text, so its animation is not started again.
                    if (m.breaktime == 5) SetBreaktimeBadge(BREAKTIME_STATE_SHOW);
                }
                if (m.breaktime < 1)
                {
                    SetBreaktimeBadge(BREAKTIME_STATE_DEFAULT);
                    // Once shown, the interstitial is handled by AdvertisementPrelude, which
                    // restarts the counter when it ends. With none ready the counter is set to
                    // BREAKTIME_ERROR, so another try follows after that many ticks.
                    if (levelPlayCode.CheckReadyInterstitial()) levelPlayCode.ShowInterstitial();
                    else m.breaktime = d.BREAKTIME_ERROR;
                }
            }
        }

        // The window's own flag is among those tested, so it is not opened again each second while
        // the network stays away.
        if (!utilityCode.CheckNetwork() && !CheckWindowOpenByRect()) OpenWindowWifiError(true);
    }

    /// <summary>The break badge ("Breaktime" under the base) into an animator state.</summary>
    public void SetBreaktimeBadge(string stateName)
    {
        // Skipped without an Animator, as the call below plays an animator state.
        if (objectUIBreaktimeBase?.Find("Breaktime") is { } badge && badge.GetComponent<Animator>() != null)
            utilityCode.SetAnimatorPlay(badge, stateName);
    }

    void SetBreaktimeText(string text)
    {
        if (objectUIBreaktimeBase?.Find("Breaktime/num")?.GetComponent<Text>() is { } t) t.Content = text;
    }

    /// <summary>Text of the break badge, or null when the scene has none.</summary>
    public string? BreaktimeText => objectUIBreaktimeBase?.Find("Breaktime/num")?.GetComponent<Text>()?.Content;

    /// <summary>Slow-down factor for the highest grass level cut this tick against the mower's spin; 1 when it can keep up.</summary>
    public static float SlowDownFor(int highestLevel, int spin)
    {
        // Grass of level 3 against a spin of 2 gives 0.3, against a spin of 1 it gives 0.1, and
        // against 3 or more there is no slow-down.
        int over = highestLevel - spin;
        if (over == 1) return 0.3f;
        if (over >= 2) return 0.1f;
        return 1f;
    }

    void GrassProgressTick()
    {
        var m = mainCode;
        var d = dataCode;
        int day = Day;
        bool changed = false;
        int highest = int.MinValue;
        for (int i = 0; i < GRASS_AREA_MAX; i++)
        {
            var area = grassTemplate[i];
            if (area == null) continue;
            int cut = area.CheckTotalCuttedNum();
            // The player's own total is the reference; the saved one serves only when the scene
            // has no player.
            int recorded = myselfCode != null ? myselfCode.total_grass[i] : m.data_total_grass[day, i];
            // Only a rise counts as cutting, so an area whose count is unchanged or lower is left
            // out.
            if (cut <= recorded) continue;
            changed = true;
            if (area.level > highest) highest = area.level;
            if (myselfCode != null) myselfCode.SetTotalGrass(i, cut);
            // Total and cut flags are written in the same tick, so a save made afterwards holds a
            // count that fits its flags.
            RecordTotalGrass(i, cut);
            CopyCutFlags(i, area.GetCuttedArray());
            Refresh();
        }
        // This return also protects the calculation below: without a cut area highest is still
        // int.MinValue, and subtracting a spin of 1 from it would wrap to a large positive number
        // and give the strongest slow-down.
        if (!changed)
        {
            vib_flag = false;
            return;
        }
        vib_flag = true;
        // Applies only if the setting is on and the "full" label is visible.
        if (d.GRASS_FULL_SLOW_DOWN == 1 && myselfCode?.objectLabelFull is { } full && full.ActiveInHierarchy)
            myselfCode.slow_down = 0.3f;
        int spin = PetModifiedSpin(d.GetDataPlayer0_Spin(m.data_spin_index));
        float slow = SlowDownFor(highest, spin);
        // Comes after the "full" check and overrides it, so grass two levels too high slows to 0.1
        // even when the label had set 0.3. A factor of 1 writes nothing and leaves the earlier
        // value in place.
        if (slow < 1f && myselfCode != null)
        {
            myselfCode.slow_down = slow;
            myselfCode.ShowNeedUpgradeSpin();
        }
        if (objectRequest != null) RecheckRequestGiver();
    }

    /// <summary>The count the player records also goes into the day's save data (the player's own step does the same).</summary>
    void RecordTotalGrass(int area, int cut) => mainCode.data_total_grass[Day, area] = cut;

    /// <summary>Copies an area's cut flags into the current day's row of that area's grass array.</summary>
    public void CopyCutFlags(int area, bool[] flags)
    {
        // Areas 0 and 1 are matched by number, and anything else goes to the third array.
        var grid = area switch { 0 => mainCode.data_grass0, 1 => mainCode.data_grass1, _ => mainCode.data_grass2 };
        int day = Day;
        // The shorter length wins, so flags and save row may differ in size. Cells beyond the
        // flags keep their old values.
        int n = Math.Min(flags.Length, grid.GetLength(1));
        for (int k = 0; k < n; k++) grid[day, k] = flags[k] ? (byte)1 : (byte)0;
    }

    void MagnetTick()
    {
        if (mainCode.data_equipment_magnet_timer == 0f) return;
        int slot = CheckShortDistanceInAllLot();
        // An index outside the slots means there is no lot to pull in.
        if (slot < 0 || slot >= CREATE_LOT_MAX) return;
        int day = Day;
        var lot = objectLot[slot];
        if (lot == null) return;
        // Handles at most one lot per tick, so the magnet collects about six a second. The object
        // is removed only when HitLot returns true; otherwise the lot stays for a later tick.
        if (HitLot(lot, slot, mainCode.data_status_lot_type[day, slot], mainCode.data_status_lot_weight[day, slot]))
            FinishLot(slot);
    }

    /// <summary>The lot of a slot reached the player by the magnet: its object goes.</summary>
    void FinishLot(int slot)
    {
        // A lot with its component ends through Finish; one without it is destroyed directly.
        if (objectLot[slot]?.GetComponent<LotCode>() is { } lot) lot.Finish();
        else objectLot[slot]?.Destroy();
        // Clearing the reference keeps later magnet ticks from using an object that is gone.
        objectLot[slot] = null;
    }

    // ---------------------------------------------------------------- 5000: leaving

    /// <summary>Starts the leaving sequence: after a new-day bonus (wait 2 s, count the money down) or at once.</summary>
    public void StartLeave(bool afterBonus)
    {
        // Without a bonus the sequence starts at step 5 with no time left, so that wait ends on
        // its first frame. With one it starts at step 0 and passes through the countdown first.
        state = STATE_OUT;
        sub = afterBonus ? 0 : 5;
        timer = afterBonus ? 2f : 0f;
    }

    void StepOut()
    {
        // Repeated on each leaving frame, so steering or touch switched on elsewhere does not
        // last.
        SetSteering(false);
        objectUINonTouch?.SetActive(true);
        float dt = Runtime.Clock.DeltaTime;
        switch (sub)
        {
            case 0:
                timer -= dt;
                if (timer <= 0f) sub = 1;
                break;
            case 1:
            {
                int money = tmp_change_day_money;
                int c = tmp_change_day_count;
                tmp_change_day_count++;
                // Sixty frames bring the shown amount to 0. With 600 the first frame shows 590,
                // the 59th shows 10, and the 60th takes the branch below. The amount is computed
                // from the full sum each time, so rounding does not build up, and
                // tmp_change_day_money itself is not changed.
                if (c < 59) SetChangeDayMoneyText(money - (int)Math.Floor(money / 60.0 * (c + 1)));
                else
                {
                    SetChangeDayMoneyText(0);
                    sub = 5;
                    // Lets the 0 stay on screen for half a second before the banner goes and the
                    // curtain closes.
                    timer = 0.5f;
                }
                break;
            }
            case 5:
                timer -= dt;
                if (timer <= 0f)
                {
                    levelPlayCode.HideBanner();
                    sub = 6;
                }
                break;
            case 6:
                if (objectUICartain != null) utilityCode.SetAnimation(objectUICartain, ANIM_CARTAIN_CLOSE);
                sub = 7;
                break;
            case 7:
                // Starting the curtain and waiting for it are separate steps, so the first check
                // comes a frame after the start. Without a curtain the scene changes at once.
                if (objectUICartain != null && utilityCode.CheckIsPlayAnimation(objectUICartain, ANIM_CARTAIN_CLOSE)) break;
                Runtime.Scenes.LoadScene(SceneNames.MOVE);
                // Step 8 has no case, so the scene is asked for only once while the load is under
                // way.
                sub = 8;
                break;
        }
    }

    /// <summary>The money shown while the change-day bonus counts down.</summary>
    public int change_day_money_shown;

    void SetChangeDayMoneyText(int value)
    {
        // Recorded even when the window has no text element, so the countdown can be followed
        // without the UI.
        change_day_money_shown = value;
        if (objectUIWindowChangeDay?.Find("mat/rect/money")?.GetComponent<Text>() is { } t) t.Content = utilityCode.Num2Str(value);
    }

    // ---------------------------------------------------------------- suspend and quit

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            Log.Debug("### GameCode: resume");
            return;
        }
        Log.Debug("### GameCode: suspend");
        // In the other states nothing is saved here. That keeps a day whose field is still being
        // built or restored from being written, and mainCode is null when Awake found no
        // controllers.
        if (mainCode == null || state != STATE_PLAY) return;
        SaveWithDustBoxInFlight("### suspend:1", "### suspend:2");
    }

    protected override void OnApplicationQuit()
    {
        Log.Debug("### GameCode: quit");
        // Same rule as for a suspend; only the log texts differ.
        if (mainCode == null || state != STATE_PLAY) return;
        SaveWithDustBoxInFlight("### quit:1", "### quit:2");
    }

    /// <summary>
    /// Saves the day with the grass still on its way into the dust box counted in. The in-memory totals go
    /// back afterwards: after a resume those bundles still arrive and add themselves, and must not count twice.
    /// </summary>
    void SaveWithDustBoxInFlight(string logSaved, string logGrassSaved)
    {
        int day = Day;
        // Copied first, so that exactly the amounts added are taken off again, even if the fields
        // change during the save.
        int w = unprocessed_dustbox_weight, c = unprocessed_dustbox_count;
        if (w != 0) mainCode.data_status_dustbox_weight[day] += w;
        if (c != 0) mainCode.data_status_dustbox_count[day] += c;
        try
        {
            mainCode.SaveData(day);
        }
        finally
        {
            // In a finally block, so the totals go back even if saving throws. With 40 in the box
            // and 5 on the way, 45 is saved and memory returns to 40; when the bundle lands after
            // a resume it makes 45, not 50.
            mainCode.data_status_dustbox_weight[day] -= w;
            mainCode.data_status_dustbox_count[day] -= c;
        }
        Log.Debug(logSaved);
        // The grass arrays have their own save call. If SaveData throws, this one is not reached.
        mainCode.SaveGrassData(day);
        Log.Debug(logGrassSaved);
    }
}
