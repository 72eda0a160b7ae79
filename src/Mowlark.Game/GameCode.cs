using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Controller of the "game" scene: builds one day's field from the save data, plays the opening,
/// runs the play loop and its ticks, dispatches rewarded advertisements and leaves for "move".
/// Split by concern over several files; this one is the state machine.
/// </summary>
public partial class GameCode : Component
{
    public const int STATE_NULL = 0;
    public const int STATE_SETUP = 1000;
    public const int STATE_WAIT = 2000;
    public const int STATE_IN = 3000;
    public const int STATE_PLAY = 4000;
    public const int STATE_OUT = 5000;
    public const int CREATE_LOT_MAX = 128;
    public const int CREATE_DROP_MAX = 32;
    public const int PUT_ENERGY_MAX = 8;

    /// <summary>Runs after every other controller of the frame.</summary>
    public override int UpdateOrder => 1000;

    public int state;
    public int sub;
    public float timer;
    public int current_window_index;
    public int current_request_index;
    public int current_pet_index;
    public int current_skin_index;
    public int current_new_skin_index;
    public int current_rotate_puzzle_index;
    public bool request_window_close_check;
    public int tmp_change_day_index;
    public int tmp_change_day_money;
    public int tmp_change_day_count;
    public int coin_attraction_for_money_count;
    public int coin_attraction_for_ticket_count;
    public int coin_attraction_for_star_count;
    public float full_sec_timer;
    public bool full_sec;
    public float quarter_sec_timer;
    public bool quarter_sec;
    public float six_point_one_sec_timer;
    public bool six_point_one_sec;
    public float vib_timer;
    public bool vib_flag;
    public int curernt_reward;
    public bool cleared;
    public int unprocessed_dustbox_weight;
    public int unprocessed_dustbox_count;

    // Persistent controllers, found by name when the scene object is created.
    public MainCode mainCode = null!;
    public DataCode dataCode = null!;
    public UtilityCode utilityCode = null!;
    public LevelPlayCode levelPlayCode = null!;
    public SoundCode? soundCode;

    // Field objects of the built day (null when the day has none).
    public SceneObject? objectField;
    public MyselfCode myselfCode = null!;
    public SwipeAngleCode swipeAngleCode = null!;
    public AirCode airCode = null!;
    public SceneObject? objectDustBox;
    public DustBoxCode? dustBoxCode;
    public SceneObject? objectUpgrade;
    public UpgradeCode? upgradeCode;
    public SceneObject?[] objectLot = new SceneObject?[CREATE_LOT_MAX];
    public SceneObject? objectWorldMoneyTarget;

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

    /// <summary>Day number of the current day, as the player sees it (the day table's Day column).</summary>
    public int CurrentDayNumber => dataCode.GetDataDay_Day(mainCode.data_day_index);
}
