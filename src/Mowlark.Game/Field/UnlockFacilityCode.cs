using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// What the booth and the pet house share: hidden, offered and open looks, and the ring gauge that fills
/// while the character stands still in the area and then asks for the unlock window.
/// </summary>
public abstract class UnlockFacilityCode : Component
{
    public const int STATUS_NULL = 0;
    public const int STATUS_HIDE = 1000;
    public const int STATUS_PRE = 2000;
    public const int STATUS_OPEN = 3000;

    /// <summary>Gauge fill per second of standing still: the window asks after 4/3 s.</summary>
    public const float GAUGE_SPEED = 0.75f;
    public const string FILL_AMOUNT = "_FillAmount";

    public int status;
    public int level;
    public bool in_area;
    public float open_timer;

    public SceneObject? objectBase;
    public SceneObject? objectGauge;
    public SceneObject? objectArea;
    public SceneObject? objectAreaGray;
    public SceneObject? objectGray;
    public SceneObject?[] effect = new SceneObject?[2];
    public SceneObject? LevelupCylinderYellow;

    public GameCode? gameCode;
    public DataCode? dataCode;
    public UtilityCode? utilityCode;

    protected GameCode? Game => gameCode ??= GameCode.Find(Runtime);
    protected MainCode? Main => Game?.mainCode;
    protected DataCode? Data => dataCode ??= Game?.dataCode ?? Runtime.Scenes.FindObject("DataCode")?.GetComponent<DataCode>();
    protected UtilityCode? Utility => utilityCode ??= Game?.utilityCode ?? Runtime.Scenes.FindObject("UtilityCode")?.GetComponent<UtilityCode>();

    protected abstract string AnimOff { get; }
    protected abstract string AnimDefault { get; }
    protected abstract string AnimIn { get; }

    public abstract void OpenWindowUnlock();
    public abstract void CloseWindowUnlock();
    public abstract void OpenWindowMain();
    public abstract void CloseWindowMain();
    protected abstract bool MainWindowOpen { get; }

    /// <summary>The look of a state at set-up; the open state's own extras are the subclass's.</summary>
    protected void ApplySetupLook(int _status)
    {
        status = _status;
        switch (_status)
        {
            case STATUS_HIDE:
                Play(AnimOff);
                objectGauge?.SetActive(false);
                objectArea?.SetActive(false);
                objectAreaGray?.SetActive(true);
                objectGray?.SetActive(true);
                objectGray?.Find("arrow")?.SetActive(false);
                break;
            case STATUS_PRE:
                Play(AnimOff);
                ShowOffered();
                break;
            case STATUS_OPEN:
                Play(AnimDefault);
                ShowOpenParts();
                break;
        }
    }

    /// <summary>Offer the facility: the gauge can be filled from now on.</summary>
    public virtual void Pre()
    {
        status = STATUS_PRE;
        ShowOffered();
    }

    /// <summary>Unlocked: particles, the arrival motion, the working look.</summary>
    public virtual void Open()
    {
        status = STATUS_OPEN;
        PlayParticles(LevelupCylinderYellow);
        Play(AnimIn);
        ShowOpenParts();
    }

    void ShowOffered()
    {
        objectGauge?.SetActive(true);
        objectArea?.SetActive(true);
        objectAreaGray?.SetActive(false);
        objectGray?.SetActive(true);
        objectGray?.Find("arrow")?.SetActive(true);
        SetFill(open_timer);
    }

    void ShowOpenParts()
    {
        objectGauge?.SetActive(false);
        objectArea?.SetActive(true);
        objectAreaGray?.SetActive(false);
        objectGray?.SetActive(false);
    }

    public void HitArea(bool _flag)
    {
        in_area = _flag;
        if (_flag)
        {
            if (status == STATUS_OPEN) OpenWindowMain();
        }
        else if (MainWindowOpen)
        {
            CloseMainWindowOnly();
        }
    }

    /// <summary>Leaving the area closes the window; in_area is already false.</summary>
    protected abstract void CloseMainWindowOnly();

    protected override void Update()
    {
        if (status != STATUS_PRE || Game is not { state: GameCode.STATE_PLAY } g) return;
        StepGauge(Runtime.Clock.DeltaTime, g.swipeAngleCode != null && g.swipeAngleCode.CheckInputFlag());
    }

    /// <summary>One frame of the offered gauge: reset while steering, fill while standing, empty outside the area.</summary>
    public void StepGauge(float dt, bool steering)
    {
        if (in_area)
        {
            if (steering) open_timer = 0f;
            else
            {
                open_timer += GAUGE_SPEED * dt;
                // Asked every frame: the window framework ignores it while any window is up.
                if (open_timer >= 1f) OpenWindowUnlock();
            }
        }
        else open_timer = 0f;
        SetFill(open_timer);
    }

    /// <summary>Closing the unlock window: out of the area and an empty gauge until the character walks in again.</summary>
    protected void ForgetVisit()
    {
        in_area = false;
        open_timer = 0f;
        SetFill(0f);
    }

    MeshRenderer? fillRenderer;
    SceneObject? fillGauge;

    /// <summary>The renderer whose material carries the fill, looked up once per gauge (it is set every frame).</summary>
    MeshRenderer? FillRenderer
    {
        get
        {
            if (fillGauge != objectGauge)
            {
                fillGauge = objectGauge;
                fillRenderer = objectGauge?.Find("in")?.GetComponent<MeshRenderer>();
            }
            return fillRenderer;
        }
    }

    public float GaugeFill => FillRenderer?.Material.GetFloat(FILL_AMOUNT) ?? 0f;

    void SetFill(float value) => FillRenderer?.Material.SetFloat(FILL_AMOUNT, value);

    protected void Play(string clip) => Utility?.SetAnimation(objectBase, clip);

    protected static void PlayParticles(SceneObject? o) => o?.GetComponent<ParticleEmitter>()?.Play();
}
