/*
 * Runs a hidden discovery from waiting, through being cut free, to being claimed. Setup gives it
 * its day-table index, status and type; while the status is STATUS_OPEN, Update tests it against
 * the mower's cutting circles, and Found frees it. Refresh turns the status into visible models,
 * effects and two timed routines: Tumble hands the model to physics, and Unignore lets the area
 * react. After that DiscoveryTriggerCode passes enter and exit on to HitArea, which opens or
 * closes the window through GameCode. STATUS_DONE comes in from outside, by Setup or ChangeStatus.
 */
using System.Collections;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// A discovery hidden in the grass or inside a bush: the mower's cutting circle finds it, it pops out, and
/// walking to it opens the discovery window (a magnet, a wide cutter or a ticket).
/// </summary>
public class DiscoveryCode : Component
{
    /// <summary>
    /// Refresh acts only on STATUS_FREE and STATUS_DONE; the other two leave models and effects as
    /// they are.
    /// </summary>
    public const int STATUS_NULL = 0;
    public const int STATUS_OPEN = 1000;
    public const int STATUS_FREE = 2000;
    public const int STATUS_DONE = 3000;

    /// <summary>
    /// The type is also the index into INNER_PATHS, so the numbers and the order of that array must
    /// change together.
    /// </summary>
    public const int TYPE_MAGNET = 0;
    public const int TYPE_WIDE_CUTTER = 1;
    public const int TYPE_TICKET = 2;

    public const string ANIM_DISCOVERY_UP = "anim_discovery_up";
    /// <summary>Inner parts of the three models (collider and body), as paths under the discovery.</summary>
    public static readonly string[] INNER_PATHS = ["Magnet/base/InMagnet", "WideCutter/base/InWideCutter", "Ticket/base/InTicket"];

    /// <summary>
    /// Longer than the 1 second pop-up clip, so physics doesn't take over while the clip still
    /// moves the model.
    /// </summary>
    const float TUMBLE_WAIT = 1.2f;
    /// <summary>
    /// Counted from the same moment as TUMBLE_WAIT, so the area wakes 0.3 seconds after the tumble
    /// begins.
    /// </summary>
    const float CLAIM_WAIT = 1.5f;
    const float OWN_RADIUS = 0.1f;
    static readonly Vector3 TumbleTorque = new(0.2f, 0.4f, 0.6f);

    public int index;
    public int status;
    public int type;
    public bool in_area;
    /// <summary>The area does not react yet (the discovery is still flying).</summary>
    public bool ignore = true;
    /// <summary>The day table has it found from the start: no pop-up, no tumble.</summary>
    public bool start_open;

    public SceneObject? objectMagnet;
    public SceneObject? objectWideCutter;
    public SceneObject? objectTicket;
    public ParticleEmitter? effectMagnet;
    public ParticleEmitter? effectWideCutter;
    public ParticleEmitter? effectTicket;
    public ParticleEmitter? effectClouds;

    public GameCode? gameCode;
    public DataCode? dataCode;

    protected override void Awake()
    {
        gameCode ??= GameCode.Find(Runtime);
        dataCode ??= gameCode?.dataCode ?? Runtime.Scenes.FindObject("DataCode")?.GetComponent<DataCode>();
    }

    protected override void Start()
    {
        HideModels();
        if (gameCode != null)
            foreach (var path in INNER_PATHS)
                if (SceneObject.Find(path) is { } inner) PickupCommon.IgnorePlayer(gameCode, inner);
    }

    MainCode? Main => gameCode?.mainCode;

    void HideModels()
    {
        objectMagnet?.SetActive(false);
        objectWideCutter?.SetActive(false);
        objectTicket?.SetActive(false);
    }

    /// <summary>
    /// Clears what an earlier use left behind before applying the new status. An open discovery
    /// whose day table entry is 1 goes straight to STATUS_FREE and is recorded as found, just as
    /// Found would do. start_open has to be set before Refresh, which reads it to leave out clip
    /// and tumble.
    /// </summary>
    public void Setup(int _index, int _status, int _type)
    {
        index = _index;
        status = _status;
        type = _type;
        in_area = false;
        ignore = true;
        start_open = false;
        if (status == STATUS_OPEN && Main is { } m && dataCode != null && dataCode.GetDataDay_DiscoveryStartOpen(m.data_day_index, index) == 1)
        {
            start_open = true;
            m.data_status_discovery[m.data_day_index, index] = 1;
            status = STATUS_FREE;
        }
        Refresh();
    }

    public void ChangeStatus(int _status)
    {
        status = _status;
        Refresh();
    }

    /// <summary>
    /// Compares circles on the ground plane, so height plays no part. The first hit ends the loop,
    /// and the changed status stops later frames from finding it again.
    /// </summary>
    protected override void Update()
    {
        if (status != STATUS_OPEN || gameCode?.myselfCode is not { } me) return;
        float r = me.CutRadius;
        var at = Transform.Position;
        var centres = me.CutCenters;
        for (int i = 0; i < centres.Count; i++)
        {
            var c = centres[i].Position;
            if (UtilityCode.HitCheck(c.X, c.Z, r, at.X, at.Z, OWN_RADIUS))
            {
                Found();
                return;
            }
        }
    }

    /// <summary>
    /// The find is written to the day's table at once, before the player claims anything. Without a
    /// MainCode the discovery still pops out, but nothing is recorded.
    /// </summary>
    void Found()
    {
        if (Main is { } m) m.data_status_discovery[m.data_day_index, index] = 1;
        status = STATUS_FREE;
        Refresh();
    }

    SceneObject? Model(int t) => t switch
    {
        TYPE_MAGNET => objectMagnet,
        TYPE_WIDE_CUTTER => objectWideCutter,
        TYPE_TICKET => objectTicket,
        _ => null,
    };

    ParticleEmitter? Effect(int t) => t switch
    {
        TYPE_MAGNET => effectMagnet,
        TYPE_WIDE_CUTTER => effectWideCutter,
        TYPE_TICKET => effectTicket,
        _ => null,
    };

    /// <summary>
    /// Every call in STATUS_FREE plays the effects and starts the routines anew, so call it on a
    /// change of status, not each frame.
    /// </summary>
    public void Refresh()
    {
        switch (status)
        {
            case STATUS_DONE:
                HideModels();
                Effect(type)?.Stop();
                break;
            case STATUS_FREE:
                var model = Model(type);
                model?.SetActive(true);
                if (!start_open && model != null) gameCode?.utilityCode?.SetAnimation(model, ANIM_DISCOVERY_UP);
                Effect(type)?.Play();
                effectClouds?.Play();
                if (!start_open) StartRoutine(Tumble());
                StartRoutine(Unignore());
                break;
        }
    }

    IEnumerator Tumble()
    {
        yield return new WaitSeconds(TUMBLE_WAIT);
        // Checked after the wait, since the discovery may have been claimed meanwhile. The cast to
        // uint turns a negative type into a huge number, so one comparison covers both ends of the
        // range.
        if (status != STATUS_FREE || (uint)type >= INNER_PATHS.Length || SceneObject.Find(INNER_PATHS[type]) is not { } inner) yield break;
        // A trigger collider doesn't rest on anything, so it has to become solid before gravity
        // acts on the body.
        if (inner.GetComponent<Collider>() is { } c) c.IsTrigger = false;
        if (inner.GetComponent<Rigidbody>() is { } rb)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.AddTorque(TumbleTorque, ForceMode.Impulse);
        }
    }

    /// <summary>
    /// Also runs for a discovery that is open from the start, so that one can't be claimed in its
    /// first 1.5 seconds either.
    /// </summary>
    IEnumerator Unignore()
    {
        yield return new WaitSeconds(CLAIM_WAIT);
        ignore = false;
    }

    /// <summary>
    /// While ignore is set, calls are dropped and in_area keeps its value. Entering opens the
    /// window only in STATUS_FREE; leaving closes it only if GameCode says one is open.
    /// </summary>
    public void HitArea(bool _flag)
    {
        if (ignore) return;
        in_area = _flag;
        if (_flag)
        {
            if (status == STATUS_FREE) OpenWindowDiscovery(index);
        }
        else if (gameCode is { window_discovery: true })
        {
            CloseWindowDiscovery();
        }
    }

    public void OpenWindowDiscovery(int _index) => gameCode?.OpenWindowDiscovery(true, _index);

    /// <summary>
    /// Clears in_area itself, so it can also be called without an exit from the area. The index -1
    /// goes along with closing, as no discovery is meant.
    /// </summary>
    public void CloseWindowDiscovery()
    {
        in_area = false;
        gameCode?.OpenWindowDiscovery(false, -1);
    }
}

/// <summary>The discovery's trigger: does not react while the discovery is still flying.</summary>
public sealed class DiscoveryTriggerCode : TriggerRelayCode
{
    public DiscoveryCode? discoveryCode;

    protected override void Enter()
    {
        if (discoveryCode == null || discoveryCode.ignore) return;
        discoveryCode.HitArea(true);
    }

    /// <summary>
    /// Needs no test of ignore here, because HitArea makes it.
    /// </summary>
    protected override void Exit() => discoveryCode?.HitArea(false);
}
