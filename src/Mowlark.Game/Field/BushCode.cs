/*
 * Runs one bush through its life: standing, top flying off, top shrinking away, finished. Setup
 * works out the bush's type and index from the names of its path and itself, then reads the day's
 * saved table to decide whether it starts whole or as a stump. While it stands, Update tests the
 * mower's cut centres against it and either cuts it or shakes it, depending on the power table.
 * After a cut, one timer drives the remaining states. The object names are therefore data:
 * renaming a path or an instance changes which saved slot and which power limit the bush uses.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// A bush on one of the day's bush paths. Once the mower's power reaches the bush type's limit, touching it
/// knocks its top off for good; below the limit it is drawn dark, shakes and asks for more power.
/// </summary>
public class BushCode : Component
{
    /// <summary>
    /// Update does nothing in this state, nor in STATUS_FINISH; Setup moves the bush on to one of
    /// the other states.
    /// </summary>
    public const int STATUS_NULL = 0;
    public const int STATUS_NORMAL = 1000;
    public const int STATUS_CUTUP = 2000;
    public const int STATUS_ZOOMOUT = 3000;
    public const int STATUS_FINISH = 4000;

    public const string PATH_PREFIX = "SplineForBush#";
    public const string INSTANCE_PREFIX = "Instance-";
    public const string ANIM_BUSH_ZOOM_OUT = "anim_bush_zoom_out";
    /// <summary>Bushes per path: a path's saved slots are 64 apart.</summary>
    public const int BUSH_PER_PATH = 64;

    const float CUT_CENTRE_RADIUS = 1f;
    const float OWN_RADIUS = 0.1f;
    const float SHAKE_TIME = 0.5f;
    const float CUTUP_TIME = 3f;
    /// <summary>
    /// Matches the length of the clip from BushModels.ZoomOutClip; a shorter time would destroy the
    /// top in mid-shrink.
    /// </summary>
    const float ZOOMOUT_TIME = 1f;
    const float LIFT = 0.25f;
    const float UP_IMPULSE = 10f;
    const float TORQUE_IMPULSE = 0.5f;

    public int type;
    public int index;
    public int status;
    public float timer;
    /// <summary>
    /// Power index the materials were last chosen for; UpdateStanding compares it with the current
    /// one so that materials are swapped on a change and not per frame.
    /// </summary>
    public int tmp_power;
    /// <summary>
    /// Zero means at rest. Contact below the power limit sets it to SHAKE_TIME again, so the bush
    /// shakes during the touch and half a second beyond it.
    /// </summary>
    public float shake_timer;
    public Vector3 default_position;
    /// <summary>
    /// The bush's own tinted material, kept here because the renderers may be carrying the shared
    /// dark one.
    /// </summary>
    public Material? material;

    public SceneObject? objectUpper;
    public SceneObject? objectLower;
    public SceneObject? objectDummy;

    public GameCode? gameCode;
    public DataCode? dataCode;

    /// <summary>
    /// References that are already set are kept; the scene search by name is the last resort for
    /// the data tables.
    /// </summary>
    protected override void Awake()
    {
        gameCode ??= GameCode.Find(Runtime);
        dataCode ??= gameCode?.dataCode ?? Runtime.Scenes.FindObject("DataCode")?.GetComponent<DataCode>();
    }

    protected override void Start() => Setup();

    MainCode? Main => gameCode?.mainCode;

    /// <summary>The slot of the day's saved bush table this bush writes: paths are told apart by type mod 3.</summary>
    public int SaveSlot => index + type % 3 * BUSH_PER_PATH;

    public void Setup()
    {
        type = index = status = tmp_power = 0;
        timer = shake_timer = 0f;
        // Must come before the type is read: with the path still called "#A", NumberAfter would
        // find no number and give type 0.
        RenamePath();
        type = NumberAfter(SceneObject.Parent?.Name, PATH_PREFIX);
        index = NumberAfter(SceneObject.Name, INSTANCE_PREFIX);
        status = STATUS_NORMAL;
        tmp_power = Main?.data_power_index ?? 0;
        default_position = Transform.Position;
        // Taken before RefreshMaterial can put the dark material on the renderer, and kept if
        // Setup runs again.
        material ??= objectUpper?.GetComponent<MeshRenderer>()?.Material;
        if (material != null) material.Color = BushModels.Tint(type);

        // The slot combines index and type: index 10 on a path of type 4 gives 10 + 1 * 64 = 74.
        // Two paths whose types leave the same remainder by 3 would share slots. The unsigned
        // comparison rejects negative slots as well as those past the table.
        if (Main is { } m && (uint)SaveSlot < DataCode.PUT_BUSH_MAX && m.data_status_bush[m.data_day_index, SaveSlot] == 1)
        {
            objectDummy?.Destroy();
            objectDummy = null;
            objectUpper?.Destroy();
            objectUpper = null;
            status = STATUS_FINISH;
        }
        else
        {
            IgnoreDiscoveries();
        }
        RefreshMaterial();
    }

    /// <summary>The first bush on a path gives it the bush type the day table sets for it ("#A" → element 0, ...).</summary>
    void RenamePath()
    {
        var path = SceneObject.Parent;
        if (path == null || Main is not { } m || dataCode == null) return;
        int element = path.Name switch
        {
            PATH_PREFIX + "A" => 0,
            PATH_PREFIX + "B" => 1,
            PATH_PREFIX + "C" => 2,
            _ => -1,
        };
        // Once the first bush has put a number in the name, the path's other bushes end here and
        // just read it.
        if (element < 0) return;
        path.Name = PATH_PREFIX + dataCode.GetDataDay_MapBush(m.data_day_index, element).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// "SplineForBush#4" gives 4; a missing name, another prefix, or text that is no int gives 0.
    /// </summary>
    static int NumberAfter(string? name, string prefix) =>
        name != null && name.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>A discovery may sit inside the bush: its models pass through the top.</summary>
    void IgnoreDiscoveries()
    {
        if (gameCode == null || objectUpper?.GetComponent<Collider>() is not { } top) return;
        foreach (var inner in gameCode.DiscoveryInnerColliders()) Physics.IgnoreCollision(top, inner);
    }

    public bool IsCutFromPower()
    {
        // Without the game's data the bush counts as too tough, so it is neither cut nor drawn in
        // its normal material.
        if (Main is not { } m || dataCode == null) return false;
        return dataCode.GetDataPlayer0_Power(m.data_power_index) >= dataCode.GetDataBush_PowerLimit(type);
    }

    public void RefreshMaterial()
    {
        var use = IsCutFromPower() ? material : gameCode?.materialBushDark;
        if (use == null) return;
        if (objectUpper?.GetComponent<MeshRenderer>() is { } top) top.Material = use;
        if (objectLower?.GetComponent<MeshRenderer>() is { } stump) stump.Material = use;
    }

    protected override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        switch (status)
        {
            case STATUS_NORMAL: UpdateStanding(dt); break;
            case STATUS_CUTUP:
                timer -= dt;
                if (timer <= 0f) ZoomOut();
                break;
            case STATUS_ZOOMOUT:
                timer -= dt;
                if (timer <= 0f)
                {
                    objectUpper?.Destroy();
                    objectUpper = null;
                    Finish();
                }
                break;
        }
    }

    void UpdateStanding(float dt)
    {
        if (shake_timer != 0f)
        {
            var rnd = Runtime.Random;
            // Offsets start from the rest position, not the current one, so the shaking can't make
            // the bush wander.
            Transform.Position = default_position + new Vector3(rnd.Range(-0.1f, 0.1f), rnd.Range(-0.05f, 0.05f), rnd.Range(-0.1f, 0.1f));
            shake_timer -= dt;
            if (shake_timer < 0f)
            {
                shake_timer = 0f;
                Transform.Position = default_position;
            }
        }
        if (Main is { } m && m.data_power_index != tmp_power)
        {
            tmp_power = m.data_power_index;
            RefreshMaterial();
        }
        if (objectUpper == null || gameCode?.myselfCode is not { } me) return;
        var at = objectUpper.Transform.Position;
        // Indexed: a foreach over the interface would box an enumerator per bush per frame.
        var centres = me.CutCenters;
        for (int i = 0; i < centres.Count; i++)
        {
            var c = centres[i].Position;
            // Only X and Z are passed, so the height of the mower or the bush makes no difference.
            if (!UtilityCode.HitCheck(c.X, c.Z, CUT_CENTRE_RADIUS, at.X, at.Z, OWN_RADIUS)) continue;
            if (IsCutFromPower()) Cut();
            else
            {
                shake_timer = SHAKE_TIME;
                me.ShowNeedUpgradePower();
            }
            // One contact settles the frame; a second touching centre would otherwise cut the same
            // bush again and add another lift and impulse.
            return;
        }
    }

    void Cut()
    {
        // Saved at the moment of contact, so a quit during the flight still counts it.
        if (Main is { } m && (uint)SaveSlot < DataCode.PUT_BUSH_MAX) m.data_status_bush[m.data_day_index, SaveSlot] = 1;
        if (gameCode != null && Main is { } main && gameCode.objectFocusTargetBush != null && main.data_tuto_cut_bush == 0)
        {
            // Set before UpdateTuto, so the tutorial update already sees the first cut as done.
            main.data_tuto_cut_bush = 1;
            gameCode.UpdateTuto(true);
        }
        objectDummy?.Destroy();
        objectDummy = null;
        CutUp();
    }

    public void CutUp()
    {
        status = STATUS_CUTUP;
        timer = CUTUP_TIME;
        // Shaking may have left the bush off its rest place.
        Transform.Position = default_position;
        if (objectUpper is not { } top) return;
        if (gameCode != null) PickupCommon.IgnorePlayer(gameCode, top);
        top.Transform.Position += new Vector3(0, LIFT, 0);
        // The prefab's body is kinematic and without gravity while the bush stands; from here on
        // physics moves the top, and the random torque makes each one tumble differently.
        var rb = top.GetComponent<Rigidbody>() ?? top.AddComponent<Rigidbody>();
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.AddForce(new Vector3(0, UP_IMPULSE, 0), ForceMode.Impulse);
        var rnd = Runtime.Random;
        rb.AddTorque(new Vector3(rnd.Range(-TORQUE_IMPULSE, TORQUE_IMPULSE), rnd.Range(-TORQUE_IMPULSE, TORQUE_IMPULSE),
            rnd.Range(-TORQUE_IMPULSE, TORQUE_IMPULSE)), ForceMode.Impulse);
        if (Main is { data_vib: 1 }) GameServices.Haptics(Runtime).PlayPreset(HapticPreset.LightImpact);
    }

    public void ZoomOut()
    {
        status = STATUS_ZOOMOUT;
        timer = ZOOMOUT_TIME;
        if (objectUpper != null) gameCode?.utilityCode?.SetAnimation(objectUpper, ANIM_BUSH_ZOOM_OUT);
    }

    public void Finish() => status = STATUS_FINISH;
}
