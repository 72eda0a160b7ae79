/*
 * Runs the player's mowing character: each frame it turns steering input into movement, picks the
 * run or idle motion and moves the camera's pose and field of view along. Progress is kept per day
 * in MainCode; Setup copies the day's values into fields here, and the stock, weight and grass
 * methods change field and saved value together. Stock changes and SetBody lead to Refresh, which
 * sets models, effects, stock column and full state from those values. Start creates the stock
 * objects and clears the counts, so Setup has to run after it.
 */
using System.Collections;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Verdix;

namespace Mowlark.Game;

/// <summary>The mowing character: walking, mower and backpack models, stock, camera.</summary>
public class MyselfCode : Component, IGrassCutterSource
{
    public const int STOCK_MAX = 64;
    /// <summary>
    /// The four camera modes: an IN mode raises main_camera_sift_param to 1, an OUT mode lowers it
    /// to 0. SetMainCameraSift picks the animator state by mode, and UpdateMainCameraSift moves the
    /// parameter.
    /// </summary>
    public const int SIFT_NORMAL_IN = 1000;
    public const int SIFT_NORMAL_OUT = 2000;
    public const int SIFT_TOP_VIEW_IN = 3000;
    public const int SIFT_TOP_VIEW_OUT = 4000;

    /// <summary>Where a cut centre waits while its mower has no blade for it: far outside every field.</summary>
    public static readonly Vector3 CUT_CENTER_PARKING = new(10000f, 10000f, 10000f);
    /// <summary>
    /// Seconds between a bundle being counted in stock and its showing in the column.
    /// </summary>
    public const float STOCK_LATE_WAIT = 0.3f;
    public const float NEED_UPGRADE_BUTTON_TIME = 3f;
    public const float FIELD_OF_VIEW_NEAR = 60f;
    public const float FIELD_OF_VIEW_FAR = 72.5f;
    /// <summary>
    /// Degrees per call of UpdateFieldOfView, not per second, so the zoom takes longer at a lower
    /// frame rate.
    /// </summary>
    public const float FIELD_OF_VIEW_STEP = 0.2f;
    /// <summary>
    /// Downward speed in units per second. It is constant and does not build up like a fall.
    /// </summary>
    public const float DOWN_PULL = 5f;

    public bool is_focus;
    public int stock;
    /// <summary>
    /// Number of bundles allowed to show. It trails stock while a StockLate routine is waiting, and
    /// RefreshStock shows a slot only when its index is below both counts.
    /// </summary>
    public int stock_late;
    public int weight;
    public int[] total_grass = new int[3];
    public string animator_state_name = "";
    public string motion_name_add = "";
    /// <summary>
    /// Factor on the walking speed. Any value other than 1 makes Update raise it by 1 per second
    /// until it is 1 again, so 0.4 lasts 0.6 seconds.
    /// </summary>
    public float slow_down = 1f;
    /// <summary>
    /// Seconds until the upgrade button is hidden again; 0 means no countdown is running.
    /// </summary>
    public float need_upgrade_button_timer;
    public int power_star;
    public int capacity_star;
    /// <summary>
    /// One of the SIFT values while the camera is changing its pose, or -1 when it is at rest.
    /// </summary>
    public int main_camera_sift_mode = -1;
    /// <summary>
    /// Place within the camera state, from 0 to 1. A new mode does not reset it, so a change of
    /// direction halfway goes on from the current pose.
    /// </summary>
    public float main_camera_sift_param;
    public string main_camera_sift_state_name = "";
    public float field_of_view = 60f;
    /// <summary>
    /// Rig position handed to SetFocusHalf, kept because that method leaves the camera at its
    /// target.
    /// </summary>
    public Vector3 keep_focus_half_start_pos;

    public GameCode? gameCode;
    public MainCode? mainCode;
    public DataCode? dataCode;
    public UtilityCode? utilityCode;

    public SwipeAngleCode swipeAngleCode = null!;
    public CharacterMover? characterMover;
    public SceneObject objectMyselfInner = null!;
    public SceneObject objectCameraBase = null!;
    public SceneObject objectMainCamera = null!;
    public SceneObject? objectAngle;
    public SceneObject objectStockOffset = null!;
    public SceneObject? objectSmokeTrail;
    /// <summary>
    /// One cut centre per possible blade, in the order of the mower's "Cut0" to "Cut2" children.
    /// Slots without a blade are parked by SetBody.
    /// </summary>
    public SceneObject?[] objectCutCenter = new SceneObject?[3];
    public ParticleEmitter?[] effectCutCenter = new ParticleEmitter?[3];
    /// <summary>
    /// The column from slot 0 upward: slot i shows the bundle whose type is in data_stock_type[day,
    /// i].
    /// </summary>
    public SceneObject?[] objectStock = new SceneObject?[STOCK_MAX];
    public SceneObject? objectHumanMyself;
    public SceneObject? objectHumanOldMyself;
    public SceneObject? objectGrassMower;
    public SceneObject? objectBackPack;
    public SceneObject? objectSpeedBoots;
    public SceneObject? objectPowerGlove;
    public SceneObject? objectSpeedBootsOld;
    public SceneObject? objectPowerGloveOld;
    public SceneObject? objectLabelFull;
    public SceneObject? objectLabelNeedUpgradePower;
    public SceneObject? objectLabelNeedUpgradeSpin;
    public SceneObject? objectLevelupCylinderYellow;
    public ParticleEmitter? effectMagnet;
    public SceneObject? objectArrowLooking;
    /// <summary>
    /// Blade meshes by the numbers in PlayerModels.KnifeMeshIndex, so those numbers have to stay
    /// below 5. The gold set uses the same numbering.
    /// </summary>
    public Mesh?[] meshKnifeNormal = new Mesh?[5];
    public Mesh?[] meshKnifeGold = new Mesh?[5];
    public Material materialMyself = new();

    /// <summary>Parent of the stock display objects and the maker of one copy of the stock template.</summary>
    public SceneObject? objectStockRoot;
    /// <summary>
    /// Receives the parent and the slot number and returns the new object. It has to be set before
    /// Start, since CreateStock makes nothing without it.
    /// </summary>
    public Func<SceneObject, int, SceneObject>? stockTemplate;

    /// <summary>
    /// Reused by every read of CutCenters, so that reading it does not make a new list each time.
    /// </summary>
    readonly List<Transform> cutCenterTransforms = new();

    // ---- lookups and lifecycle --------------------------------------------------------------------

    protected override void Awake()
    {
        try
        {
            // References assigned beforehand are kept; only empty ones are looked up by object
            // name.
            gameCode ??= Find<GameCode>("GameCode");
            dataCode ??= Find<DataCode>("DataCode");
            utilityCode ??= Find<UtilityCode>("UtilityCode");
            mainCode ??= Find<MainCode>("MainCode");
        }
        catch (Exception)
        {
            // A scene without the shell (a test or preview) sets these itself.
        }
        characterMover ??= GetComponent<CharacterMover>();
    }

    /// <summary>
    /// Gives null when either the object or its component is missing, which the callers accept.
    /// </summary>
    T? Find<T>(string name) where T : class => Runtime.Scenes.FindObject(name)?.GetComponent<T>();

    protected override void Start()
    {
        materialMyself.Color = Color.White;
        CreateStock();
        objectSmokeTrail?.SetActive(false);
        objectLabelFull?.SetActive(false);
        objectLabelNeedUpgradePower?.SetActive(false);
        objectLabelNeedUpgradeSpin?.SetActive(false);
        objectArrowLooking?.SetActive(false);
        // Clears only the fields here, not the day's saved values in MainCode; Setup reads those
        // back.
        stock = stock_late = weight = 0;
        total_grass = new int[3];
        animator_state_name = "";
        motion_name_add = "";
        slow_down = 1f;
        power_star = 0;
        capacity_star = 0;
        field_of_view = FIELD_OF_VIEW_NEAR;
        keep_focus_half_start_pos = Vector3.Zero;
        main_camera_sift_mode = -1;
        main_camera_sift_param = 0f;
        // With the parameter already at 0, the first Update applies the normal view's pose once
        // and ends the mode.
        SetMainCameraSift(SIFT_NORMAL_OUT);
    }

    /// <summary>
    /// Fills the empty slots with hidden copies of the template. A slot that already holds an
    /// object is kept, so a second call adds no duplicates.
    /// </summary>
    void CreateStock()
    {
        if (stockTemplate == null) return;
        var parent = objectStockRoot ?? SceneObject;
        for (int i = 0; i < STOCK_MAX; i++)
        {
            if (objectStock[i] != null) continue;
            var o = stockTemplate(parent, i);
            o.SetActive(false);
            objectStock[i] = o;
        }
    }

    /// <summary>
    /// Row of the per-day tables; 0 when there is no MainCode.
    /// </summary>
    int Day => mainCode?.data_day_index ?? 0;

    // ---- set-up and body ------------------------------------------------------------------------

    public void Setup()
    {
        // Without MainCode there is no saved day to load, so the values from Start remain.
        if (mainCode == null) return;
        int day = Day;
        stock = mainCode.data_stock[day];
        // Bundles loaded from the save skip the delay; otherwise the column would start out empty.
        stock_late = stock;
        weight = mainCode.data_weight[day];
        for (int i = 0; i < total_grass.Length; i++) total_grass[i] = mainCode.data_total_grass[day, i];
        is_focus = false;
        var start = gameCode?.objectField?.FindDeep("MyselfStartPosition");
        if (start != null) ChangeCharacterControllerPosition(start.Transform.Position);
        // No upgrade effect here, since the body is only being restored to its saved levels.
        SetBody(mainCode.data_power_index, mainCode.data_spin_index, mainCode.data_capacity_index, false);
        objectSmokeTrail?.SetActive(true);
        SelectHumanModel();
        // SelectHumanModel only switches off the boots and glove of the unused human. This call
        // switches the right ones on or off for the human in use.
        Refresh();
    }

    bool OldHuman => dataCode != null && dataCode.HUMAN_TYPE != 0;

    /// <summary>Shows the skinned or the plain human and scales the mower to match.</summary>
    public void SelectHumanModel()
    {
        bool old = OldHuman;
        if (mainCode != null) DressHuman(old, mainCode.strSkinName, mainCode.data_skin_index, objectHumanMyself, objectHumanOldMyself, objectGrassMower);
        if (old)
        {
            objectSpeedBoots?.SetActive(false);
            objectPowerGlove?.SetActive(false);
        }
        else
        {
            objectSpeedBootsOld?.SetActive(false);
            objectPowerGloveOld?.SetActive(false);
        }
    }

    /// <summary>
    /// The human-type dressing shared with the travel scene: the plain human's "human" mesh and a lowered
    /// mower, or the skinned human wearing skin <paramref name="skinIndex"/> and a full-height mower.
    /// </summary>
    public static void DressHuman(bool old, string[] skinNames, int skinIndex, SceneObject? human, SceneObject? oldHuman, SceneObject? mower)
    {
        // All named skins are hidden first, so at most the chosen one stays visible, and none does
        // when the skinned human is not used.
        HideSkins(human, skinNames);
        oldHuman?.Find("human")?.SetActive(old);
        if (!old) ShowSkin(human, skinNames, skinIndex);
        if (mower != null) mower.Transform.LocalScale = old ? new Vector3(1f, 0.8f, 1f) : Vector3.One;
    }

    public static void HideSkins(SceneObject? human, string[] names)
    {
        if (human == null) return;
        foreach (var n in names)
        {
            // Empty names are skipped, because a skin table may have unused rows.
            if (!string.IsNullOrEmpty(n)) human.Find(n)?.SetActive(false);
        }
    }

    public static void ShowSkin(SceneObject? human, string[] names, int index)
    {
        // The cast to uint turns a negative index into a very large number, so one comparison
        // rejects both ends of the range. Nothing is shown then.
        if (human == null || (uint)index >= (uint)names.Length || string.IsNullOrEmpty(names[index])) return;
        human.Find(names[index])?.SetActive(true);
    }

    /// <summary>Number of rows 0..<paramref name="level"/> whose star flag is 1.</summary>
    public static int CountStars(Func<int, int> starPoint, int level)
    {
        // The row at level itself counts. With flags 1, 0, 0, 1 and level 3 the result is 2; a
        // level of -1 gives 0, as the loop does not run.
        int n = 0;
        for (int i = 0; i <= level; i++)
        {
            if (starPoint(i) == 1) n++;
        }
        return n;
    }

    /// <summary>Blade animation speed of a spin level index.</summary>
    public static float BladeSpeed(int spin) => spin switch
    {
        0 => 0.6f,
        1 => 0.8f,
        2 => 1.0f,
        3 => 1.2f,
        4 => 1.4f,
        5 => 1.5f,
        6 => 1.6f,
        7 => 1.8f,
        _ => 2.0f,
    };

    /// <summary>Mower model index from a power level: the star rows up to it, within the eight models.</summary>
    public static int PowerStar(DataCode data, int power) =>
        Math.Clamp(CountStars(data.GetDataPlayer0_PowerStarPoint, power), 0, PlayerModels.MOWER_MAX - 1);

    /// <summary>
    /// Backpack counterpart of PowerStar: the star rows up to the level, held within the available
    /// backpack models so that the result can be used as a model index.
    /// </summary>
    public static int CapacityStar(DataCode data, int capacity) =>
        Math.Clamp(CountStars(data.GetDataPlayer0_CapacityStarPoint, capacity), 0, PlayerModels.BACKPACK_MAX - 1);

    /// <summary>Dresses a mower container and a backpack container by the upgrade levels (shared with the travel scene).</summary>
    public static (int PowerStar, int CapacityStar) DressBody(DataCode data, SceneObject? mower, SceneObject? backpack, int _power, int _spin, int _capacity)
    {
        int ps = PowerStar(data, _power);
        if (mower != null)
        {
            for (int i = 0; i < PlayerModels.MOWER_MAX; i++)
            {
                // Models are found by name, "GrassMower0" upward. A missing one is skipped and the
                // rest are still dressed.
                var m = mower.Find("GrassMower" + i);
                if (m == null) continue;
                m.Transform.LocalPosition = Vector3.Zero;
                m.SetActive(i == ps);
            }
            // Hidden mowers get the speed too, so each model's blades match the spin level
            // whichever one is shown.
            float speed = BladeSpeed(_spin);
            for (int i = 0; i < PlayerModels.MOWER_MAX; i++)
            {
                for (int c = 0; c < 3; c++)
                {
                    var animator = mower.Find("GrassMower" + i + "/Cut" + c)?.GetComponent<Animator>();
                    if (animator != null) animator.Speed = speed;
                }
            }
        }
        int cs = CapacityStar(data, _capacity);
        if (backpack != null)
        {
            // Shows only the backpack of this star. The gold one is left alone here; Refresh
            // decides between the two.
            for (int i = 0; i < PlayerModels.BACKPACK_MAX; i++) backpack.Find("Backpack" + i)?.SetActive(i == cs);
        }
        return (ps, cs);
    }

    /// <summary>
    /// Applies the three upgrade levels to the models and moves the cut centres onto the blades of
    /// the shown mower. The levels come from the arguments, while the capacity used by Refresh
    /// comes from MainCode, so MainCode has to hold the new levels before this call.
    /// </summary>
    public void SetBody(int _power, int _spin, int _capacity, bool _effect)
    {
        if (dataCode == null) return;
        (power_star, capacity_star) = DressBody(dataCode, objectGrassMower, objectBackPack, _power, _spin, _capacity);

        // All centres are parked before any is placed. Without this, changing from three blades to
        // one would leave two centres cutting at their old places.
        foreach (var c in objectCutCenter)
        {
            if (c != null) c.Transform.Position = CUT_CENTER_PARKING;
        }
        // Needs the new power_star from DressBody, as the number of blades depends on the mower
        // model.
        int blades = PlayerModels.BladeCount[power_star];
        for (int i = 0; i < blades && i < objectCutCenter.Length; i++)
        {
            var blade = objectGrassMower?.Find("GrassMower" + power_star + "/Cut" + i);
            if (blade != null && objectCutCenter[i] is { } centre) centre.Transform.Position = blade.Transform.Position;
        }

        if (_effect)
        {
            var anim = objectMyselfInner?.GetComponent<ClipAnimation>();
            if (anim?.GetState("anim_myself_upgrade") is { } s)
            {
                // Rewinds the clip so that a second upgrade in quick succession plays it from the
                // start.
                s.Time = 0f;
                anim.Play("anim_myself_upgrade");
            }
            if (objectLevelupCylinderYellow != null)
            {
                var centre = objectMyselfInner?.Find("EffectCenter");
                if (centre != null) objectLevelupCylinderYellow.Transform.Position = centre.Transform.Position;
                objectLevelupCylinderYellow.SetActive(true);
                objectLevelupCylinderYellow.GetComponent<ParticleEmitter>()?.Play();
            }
        }
        Refresh();
    }

    // ---- capacity and refresh --------------------------------------------------------------------

    /// <summary>Effective capacity: table capacity, pet bonus, doubled by the capacity boost, at most 64.</summary>
    public int GetCapacity()
    {
        // A capacity of 0 means there is no room, so Refresh is not run in that case either.
        if (mainCode == null || dataCode == null) return 0;
        return EffectiveCapacity(mainCode, dataCode);
    }

    /// <summary>
    /// Works in a fixed order: table value, then the bonus of a type 0 pet, then the boost, so the
    /// boost multiplies the pet's bonus as well. Each bonus step is capped at STOCK_MAX, the number
    /// of slots. The cast drops fractions: 22.5 would become 22.
    /// </summary>
    public static int EffectiveCapacity(MainCode main, DataCode data)
    {
        int c = data.GetDataPlayer0_Capacity(main.data_capacity_index);
        if (PetCode.PetOutType(main, data) == 0) c = Math.Min(PetCode.MixPetParam0(main, data, c), STOCK_MAX);
        if (main.data_equipment_capacity_timer != 0f) c = Math.Min((int)(c * DataCode.CAPACITY_MULTIPLY), STOCK_MAX);
        return c;
    }

    /// <summary>
    /// Brings everything visible in line with the current counts, levels and timers. It may be
    /// called at any time and as often as needed, since it works from the present state and not
    /// from what changed. Capacity is worked out before the stock column and the full state, which
    /// both compare against it.
    /// </summary>
    public void Refresh()
    {
        if (mainCode == null || dataCode == null) return;
        int day = Day;
        bool old = OldHuman;

        // 1. skin
        if (!old)
        {
            HideSkins(objectHumanMyself, mainCode.strSkinName);
            ShowSkin(objectHumanMyself, mainCode.strSkinName, mainCode.data_skin_index);
        }

        // 2. capacity
        int c = GetCapacity();

        // 3. stock column
        RefreshStock(day, c);

        // 4. speed boots
        bool boots = mainCode.data_equipment_speed_timer != 0f || mainCode.PurchaseCheckSpeedBoots();
        // MotionState reads this suffix, so boots change the run and idle states from the next
        // Update on.
        motion_name_add = boots ? "_SB" : "";
        (old ? objectSpeedBootsOld : objectSpeedBoots)?.SetActive(boots);

        // 5. power glove
        (old ? objectPowerGloveOld : objectPowerGlove)?.SetActive(mainCode.data_equipment_capacity_timer != 0f);

        // 6. magnet
        SetEmitting(effectMagnet, mainCode.data_equipment_magnet_timer != 0f);

        // 7. wide cutter: gold blades and sparkling cut centres
        bool wide = mainCode.data_equipment_wide_cutter_timer != 0f;
        // Covers all mower models, hidden ones included, so a later change of mower already has
        // the right blades. A mesh that is not set leaves the blade as it is.
        for (int m = 0; m < PlayerModels.MOWER_MAX; m++)
        {
            var idx = PlayerModels.KnifeMeshIndex[m];
            for (int b = 0; b < idx.Length; b++)
            {
                var r = objectGrassMower?.Find("GrassMower" + m + "/Cut" + b)?.GetComponent<MeshRenderer>();
                if (r == null) continue;
                var mesh = wide ? meshKnifeGold[idx[b]] : meshKnifeNormal[idx[b]];
                if (mesh != null) r.Mesh = mesh;
            }
        }
        foreach (var e in effectCutCenter) SetEmitting(e, wide);

        // 8. grass cutters
        var templates = GrassTemplates();
        // Runs after SetBody has placed the cut centres, because SetBody calls Refresh as its last
        // step.
        foreach (var t in templates) t.UpdateCutter();

        // 9. backpack
        bool gold = mainCode.data_equipment_capacity_timer != 0f;
        // Uses the star last stored by SetBody. The normal backpack and the gold one are switched
        // in opposite directions, so they are not shown together.
        objectBackPack?.Find("Backpack" + capacity_star)?.SetActive(!gold);
        objectBackPack?.Find("Backpack_G")?.SetActive(gold);

        // 10. full state
        bool room = stock < c;
        // Full means stock has reached capacity. The count used is stock and not stock_late, so
        // the label appears before the last bundle shows in the column.
        objectLabelFull?.SetActive(!room);
        // Only with this setting at 0 does a full backpack switch off cutting; otherwise the
        // patches are left as they are.
        if (dataCode.GRASS_FULL_ACTIVE_CUT == 0)
        {
            foreach (var t in templates) t.SetActiveCut(room);
        }
    }

    /// <summary>
    /// Shared by all instances and created at the first need, so the meshes are built once.
    /// </summary>
    static Mesh[]? looseStockMeshes;

    /// <summary>Bundle mesh of a stock type: the game controller's, or a set of our own when there is no game (tests, previews).</summary>
    public Mesh StockMesh(int type)
    {
        var meshes = gameCode?.meshStockType ?? (looseStockMeshes ??= PickupModels.CreateLotMeshes());
        // A type outside the table, negative ones included, falls back to the first mesh.
        return meshes[(uint)type < (uint)meshes.Length ? type : 0];
    }

    /// <summary>The day's grass patches; without a game controller, every patch in the scene, by group.</summary>
    List<GrassTemplate> GrassTemplates()
    {
        var list = new List<GrassTemplate>();
        if (gameCode != null)
        {
            // Empty entries are dropped, so a position in this list need not match the index in
            // grassTemplate.
            foreach (var t in gameCode.grassTemplate) if (t != null) list.Add(t);
            return list;
        }
        foreach (var root in SceneObject.Scene.Roots)
        {
            if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<GrassTemplate>(true));
        }
        list.Sort((a, b) => a.group.CompareTo(b.group));
        return list;
    }

    /// <summary>
    /// Shows the slots below both stock and stock_late and hides the rest. With stock 5 and
    /// stock_late 3, slots 0 to 2 are visible. At or above capacity c, the visible slots play the
    /// full animation.
    /// </summary>
    void RefreshStock(int day, int c)
    {
        // The time of slot 0's full animation is read before the loop changes anything. Slots that
        // join later start from it, so the whole column moves in step.
        ClipAnimation? slot0 = objectStock[0]?.Find("StockFull")?.GetComponent<ClipAnimation>();
        float phase = 0f;
        if (objectStock[0] is { ActiveSelf: true } && slot0?.GetState("anim_stock_full_on") is { Enabled: true } s0) phase = s0.Time;
        for (int i = 0; i < STOCK_MAX; i++)
        {
            var o = objectStock[i];
            if (o == null) continue;
            var full = o.Find("StockFull");
            var anim = full?.GetComponent<ClipAnimation>();
            if (i < stock && i < stock_late)
            {
                o.SetActive(true);
                var r = o.Find("Stock")?.GetComponent<MeshRenderer>();
                if (r != null) r.Mesh = StockMesh(mainCode!.data_stock_type[day, i]);
                // A column that is no longer full leaves the full animation, even in slots that
                // were visible before.
                if (stock < c)
                {
                    PlayFullOff(full, anim);
                }
                else if (anim != null && !anim.IsPlaying("anim_stock_full_on"))
                {
                    // Reached only by slots not yet playing the clip; restarting the others at
                    // each Refresh would make the animation jump.
                    full!.SetActive(true);
                    anim.Play("anim_stock_full_on");
                    if (anim.GetState("anim_stock_full_on") is { } st) st.Time = phase;
                    anim.Sample();
                }
            }
            else
            {
                PlayFullOff(full, anim);
                o.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Ends the full display with what the object offers: without an animation it is hidden,
    /// without the "off" clip it is stopped and hidden, and otherwise the clip plays.
    /// </summary>
    static void PlayFullOff(SceneObject? full, ClipAnimation? anim)
    {
        if (anim == null) { full?.SetActive(false); return; }
        if (anim.GetState("anim_stock_full_off") == null) { anim.Stop(); full?.SetActive(false); return; }
        anim.Play("anim_stock_full_off");
        anim.Sample();
    }

    static void SetEmitting(ParticleEmitter? e, bool on)
    {
        if (e == null) return;
        // Acts only when the state differs, since Refresh runs often and would otherwise call Play
        // on an emitter that is already running.
        if (on && !e.IsEmitting) e.Play();
        else if (!on && e.IsEmitting) e.Stop();
    }

    // ---- stock and weight ------------------------------------------------------------------------

    public void AddStock(int _type)
    {
        if (mainCode == null) return;
        int day = Day;
        stock += 1;
        // The count goes up first, so the new bundle's slot is stock - 1: the first bundle goes to
        // slot 0. Beyond 64 bundles the type is not stored, as there is no slot for it.
        if (stock - 1 >= 0 && stock - 1 < STOCK_MAX) mainCode.data_stock_type[day, stock - 1] = _type;
        mainCode.data_stock[day] = stock;
        AddStockLate(STOCK_LATE_WAIT);
        Refresh();
        gameCode?.Refresh();
    }

    /// <summary>Shows one more bundle in the column after <paramref name="_wait"/> seconds.</summary>
    public void AddStockLate(float _wait) => StartRoutine(StockLate(_wait));

    IEnumerator StockLate(float wait)
    {
        yield return new WaitSeconds(wait);
        stock_late += 1;
        // Needed because the Refresh in AddStock ran before stock_late was raised and so did not
        // show this bundle.
        Refresh();
    }

    /// <summary>
    /// Takes the top bundle away. Both counts drop at once, so the column shrinks without delay and
    /// a bundle still waiting to appear stays waiting. Needs at least one bundle, which
    /// CheckHaveStock tells. The type left in the freed slot is overwritten by the next AddStock.
    /// </summary>
    public void RemoveStock()
    {
        if (mainCode == null) return;
        stock -= 1;
        stock_late -= 1;
        mainCode.data_stock[Day] = stock;
        Refresh();
        gameCode?.Refresh();
    }

    /// <summary>
    /// Asks the saved count of the day, which AddStock and RemoveStock keep equal to stock.
    /// </summary>
    public bool CheckHaveStock() => mainCode != null && mainCode.data_stock[Day] != 0;

    /// <summary>
    /// Takes a bundle number counted from 1: 1 gives slot 0 and 64 gives slot 63. Numbers outside
    /// that range give slot 0, and the character's own transform stands in when no stock object
    /// exists.
    /// </summary>
    public Transform GetStockTransform(int _stock)
    {
        int slot = _stock >= 1 && _stock <= STOCK_MAX ? _stock - 1 : 0;
        return (objectStock[slot] ?? objectStock[0])?.Transform ?? Transform;
    }

    /// <summary>
    /// Changes the field and the day's saved value together. It does not call Refresh, as nothing
    /// drawn there depends on the weight.
    /// </summary>
    public void AddWeight(int _weight)
    {
        weight += _weight;
        if (mainCode != null) mainCode.data_weight[Day] = weight;
    }

    public void RemoveWeight(int _weight)
    {
        // Stops at zero: taking 8 from a weight of 5 leaves 0.
        weight = Math.Max(0, weight - _weight);
        if (mainCode != null) mainCode.data_weight[Day] = weight;
    }

    /// <summary>
    /// Stores the given amount as the new total and does not add to it. An index outside the three
    /// grass kinds is ignored, and then no request is checked.
    /// </summary>
    public void SetTotalGrass(int _index, int _grass)
    {
        if ((uint)_index >= (uint)total_grass.Length) return;
        total_grass[_index] = _grass;
        if (mainCode != null) mainCode.data_total_grass[Day, _index] = _grass;
        gameCode?.CheckRequest();
    }

    // ---- labels --------------------------------------------------------------------------------

    public void ShowNeedUpgradePower() => ShowNeedUpgrade(objectLabelNeedUpgradePower);

    public void ShowNeedUpgradeSpin() => ShowNeedUpgrade(objectLabelNeedUpgradeSpin);

    /// <summary>
    /// May be called repeatedly: a label whose animation is running is not restarted, while the
    /// button's three seconds begin anew with each call. Update counts them down and hides the
    /// button.
    /// </summary>
    void ShowNeedUpgrade(SceneObject? label)
    {
        if (label != null)
        {
            var anim = label.GetComponent<ClipAnimation>();
            if (anim == null || !anim.IsPlaying("anim_need_upgrade_power_and_spin"))
            {
                label.SetActive(true);
                anim?.Play("anim_need_upgrade_power_and_spin");
            }
        }
        if (dataCode != null && dataCode.NEED_UPGRADE_BUTTON == 1)
        {
            gameCode?.objectUIButtonNeedUpgrade?.SetActive(true);
            need_upgrade_button_timer = NEED_UPGRADE_BUTTON_TIME;
        }
    }

    // ---- animation -------------------------------------------------------------------------------

    public void SetAcMotion(string _state_name)
    {
        // Update calls this each frame, so the cross-fade must start only when the state changes.
        if (_state_name == animator_state_name) return;
        animator_state_name = _state_name;
        // Both humans receive the state, so the motion fits whichever one is shown.
        utilityCode?.CrossFade(objectHumanMyself, _state_name);
        utilityCode?.CrossFade(objectHumanOldMyself, _state_name);
    }

    /// <summary>
    /// The mover is switched off while the position is set, so that the jump does not go through
    /// its own movement handling.
    /// </summary>
    public void ChangeCharacterControllerPosition(Vector3 _vec)
    {
        if (characterMover != null) characterMover.Enabled = false;
        Transform.Position = _vec;
        if (characterMover != null) characterMover.Enabled = true;
    }

    // ---- per frame -------------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        UpdateFieldOfView();
        UpdateMainCameraSift();

        var move = Vector3.Zero;
        // Both flags are needed: input_flag is cleared or set separately from the touch itself,
        // and without either one the character stands idle.
        if (swipeAngleCode != null && swipeAngleCode.input_flag && swipeAngleCode.input_touch)
        {
            if (objectAngle != null)
            {
                var e = objectAngle.Transform.LocalEulerAngles;
                objectAngle.Transform.LocalEulerAngles = new Vector3(e.X, swipeAngleCode.input_kakudo, e.Z);
            }
            SetAcMotion(MotionState("STATE_RUN", "STATE_RUN_SB"));
            // The distance from the touch centre scales the speed up to a limit: 0.2 gives 0.6 of
            // full speed, and from one third on it is full. Multiplying by dt turns units per
            // second into this frame's step.
            move = swipeAngleCode.input_vec_move * dt * MathF.Min(3f * swipeAngleCode.input_distance_from_controller, 1f) * WalkSpeed() * slow_down;
            // Walking while outside the upgrade area closes an open upgrade window.
            if (dataCode != null && dataCode.NEED_UPGRADE_BUTTON == 1 && gameCode != null && gameCode.window_upgrade
                && gameCode.upgradeCode is { in_area: false } upgrade)
            {
                upgrade.CloseWindowUpgrade();
            }
        }
        else
        {
            SetAcMotion(MotionState("STATE_IDLE", "STATE_IDLE_SB"));
        }

        // Added in the idle case too, so the character is pressed to the ground even when it is
        // not steered.
        move.Y += -DOWN_PULL * dt;
        characterMover?.Move(move);

        // Runs after the move, so this frame still used the old factor. While it recovers, the
        // colour swings between white and red, and it is set back to white at the end.
        if (slow_down != 1f)
        {
            slow_down += dt;
            if (slow_down >= 1f)
            {
                slow_down = 1f;
                materialMyself.Color = Color.White;
            }
            else
            {
                float b = PingPong((float)Runtime.Clock.Time * 2f, 1f);
                materialMyself.Color = new Color(1f, 1f - b, 1f - b, 1f);
            }
        }

        if (dataCode != null && dataCode.NEED_UPGRADE_BUTTON == 1 && need_upgrade_button_timer != 0f)
        {
            need_upgrade_button_timer -= dt;
            if (need_upgrade_button_timer <= 0f)
            {
                need_upgrade_button_timer = 0f;
                gameCode?.objectUIButtonNeedUpgrade?.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Swings between 0 and length and back. With length 1, a t of 0.5 gives 0.5, 1 gives 1, 1.5
    /// gives 0.5 and 2 gives 0. Update passes twice the time, so one full swing takes a second.
    /// </summary>
    static float PingPong(float t, float length)
    {
        float m = t - MathF.Floor(t / (2f * length)) * 2f * length;
        return length - MathF.Abs(m - length);
    }

    /// <summary>Walking speed in units per second.</summary>
    public float WalkSpeed()
    {
        if (dataCode == null) return 7f;
        bool fast = mainCode != null && (mainCode.data_equipment_speed_timer != 0f || mainCode.PurchaseCheckSpeedBoots());
        // The fast speed replaces the basic one and leaves out the pet's bonus. Speeds in the data
        // are in thousandths, so 7000 means 7 units per second.
        if (fast) return dataCode.WALK_SPEED_HI / 1000f;
        float v = dataCode.WALK_SPEED_BASIC / 1000f;
        if (mainCode != null && PetCode.PetOutType(mainCode, dataCode) == 2) v = PetCode.MixPetParam2(mainCode, dataCode, v);
        return v;
    }

    // The two usual names are constants, so the every-frame motion call builds no string.
    string MotionState(string plain, string boots) =>
        motion_name_add.Length == 0 ? plain : motion_name_add == "_SB" ? boots : plain + motion_name_add;

    // ---- camera ----------------------------------------------------------------------------------

    Camera? MainCamera => objectMainCamera?.GetComponent<Camera>();

    /// <summary>
    /// Widens the view while the character is at negative Z and narrows it otherwise. The limits
    /// stop the last step from overshooting: from 60 to 72.5 takes about 63 calls.
    /// </summary>
    public void UpdateFieldOfView()
    {
        float before = field_of_view;
        float z = Transform.Position.Z;
        if (z >= 0f && field_of_view > FIELD_OF_VIEW_NEAR) field_of_view = MathF.Max(FIELD_OF_VIEW_NEAR, field_of_view - FIELD_OF_VIEW_STEP);
        else if (z < 0f && field_of_view < FIELD_OF_VIEW_FAR) field_of_view = MathF.Min(FIELD_OF_VIEW_FAR, field_of_view + FIELD_OF_VIEW_STEP);
        // The camera is only looked up and written when the value has changed.
        if (field_of_view != before && MainCamera is { } cam) cam.FieldOfView = field_of_view;
    }

    /// <summary>
    /// Starts a change of view; UpdateMainCameraSift carries it out over the next frames. IN and
    /// OUT of one view share a state name, as they run through the same state in opposite
    /// directions. CAMERA_ANGLE chooses between its A and B variants.
    /// </summary>
    public void SetMainCameraSift(int mode)
    {
        main_camera_sift_mode = mode;
        bool b = dataCode != null && dataCode.CAMERA_ANGLE != 0;
        if (mode == SIFT_NORMAL_IN || mode == SIFT_NORMAL_OUT) main_camera_sift_state_name = b ? "STATE_SIFT_NORMAL_B" : "STATE_SIFT_NORMAL_A";
        else if (mode == SIFT_TOP_VIEW_IN || mode == SIFT_TOP_VIEW_OUT) main_camera_sift_state_name = b ? "STATE_SIFT_TOP_VIEW_B" : "STATE_SIFT_TOP_VIEW_A";
    }

    /// <summary>
    /// A full change takes one second. The parameter is clamped before it is applied, so the last
    /// pose is exactly 0 or 1, and only then does the mode return to -1.
    /// </summary>
    public void UpdateMainCameraSift()
    {
        float dt = Runtime.Clock.DeltaTime;
        bool end = false;
        switch (main_camera_sift_mode)
        {
            case SIFT_NORMAL_IN:
            case SIFT_TOP_VIEW_IN:
                main_camera_sift_param += dt;
                if (main_camera_sift_param >= 1f) { main_camera_sift_param = 1f; end = true; }
                break;
            case SIFT_NORMAL_OUT:
            case SIFT_TOP_VIEW_OUT:
                main_camera_sift_param -= dt;
                if (main_camera_sift_param <= 0f) { main_camera_sift_param = 0f; end = true; }
                break;
            default:
                return;
        }
        utilityCode?.SetAnimatorStopMotionWichState(objectMainCamera, main_camera_sift_state_name, main_camera_sift_param);
        if (end) main_camera_sift_mode = -1;
    }

    /// <summary>
    /// Steering and the user interface are switched together, so neither reacts during a camera
    /// move.
    /// </summary>
    void SetInputsEnabled(bool on)
    {
        swipeAngleCode?.SetActive(on);
        UiInputDispatcher.For(Runtime).Enabled = on;
    }

    /// <summary>
    /// Locks the input without starting a camera move. In this class only EndFocus unlocks it, at
    /// the end of a focus sequence.
    /// </summary>
    public void SetFocusPre()
    {
        is_focus = true;
        SetInputsEnabled(false);
    }

    /// <summary>Holds the steering and gives a new move sequence of the camera rig, its running moves stopped.</summary>
    Sequence StartFocus()
    {
        SetFocusPre();
        // A camera move still running is stopped first; otherwise two sequences would pull the rig
        // to different places.
        Tweens.Of(Runtime).Kill(objectCameraBase);
        // Tweens.Sequence is given no runtime, so this one is made current before the call.
        Runtime.MakeCurrent();
        var seq = Tweens.Sequence();
        // Naming the rig as target is what lets the Kill above find this sequence when the next
        // focus starts.
        seq.SetTarget(objectCameraBase);
        return seq;
    }

    void EndFocus()
    {
        is_focus = false;
        SetInputsEnabled(true);
    }

    /// <summary>
    /// Waits, moves the rig to the target, waits there and moves it to _pos_start. Nothing places
    /// the rig at _pos_start beforehand, so the first move begins wherever it stands. Input stays
    /// locked until the way back is done.
    /// </summary>
    public void SetFocusPingpong(Vector3 _pos_start, Vector3 _pos_target, float _move_speed, float _start_wait_time, float _half_wait_time)
    {
        var rig = objectCameraBase.Transform;
        var seq = StartFocus();
        seq.AppendInterval(_start_wait_time)
            .Append(rig.DoMove(_pos_target, _move_speed).SetEase(Ease.InOutQuart))
            .AppendInterval(_half_wait_time)
            .Append(rig.DoMove(_pos_start, _move_speed).SetEase(Ease.InOutQuart))
            .OnComplete(EndFocus);
    }

    /// <summary>
    /// One-way form of SetFocusPingpong: the rig stays at the target and the input is unlocked
    /// there. Bringing it back is left to the caller, for whom the start position is kept.
    /// </summary>
    public void SetFocusHalf(Vector3 _pos_start, Vector3 _pos_target, float _move_speed, float _start_wait_time)
    {
        keep_focus_half_start_pos = _pos_start;
        var rig = objectCameraBase.Transform;
        var seq = StartFocus();
        seq.AppendInterval(_start_wait_time)
            .Append(rig.DoMove(_pos_target, _move_speed).SetEase(Ease.InOutQuart))
            .OnComplete(EndFocus);
    }

    // ---- what the grass cuts with ------------------------------------------------------------------

    public IReadOnlyList<Transform> CutCenters
    {
        get
        {
            // Each read refills and returns the same list, so a caller must not keep it across
            // reads. Parked centres are included, being far from any field.
            cutCenterTransforms.Clear();
            foreach (var c in objectCutCenter)
            {
                if (c != null) cutCenterTransforms.Add(c.Transform);
            }
            return cutCenterTransforms;
        }
    }

    public float CutRadius
    {
        get
        {
            // Without the data there is no blade width to work from, so the radius is 0.
            if (mainCode == null || dataCode == null) return 0f;
            return GrassTemplate.CutRadiusFor(mainCode.data_equipment_wide_cutter_timer != 0f,
                dataCode.GetDataPlayer0_PowerWide(mainCode.data_power_index));
        }
    }
}
