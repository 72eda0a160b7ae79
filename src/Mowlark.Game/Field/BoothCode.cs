using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// The day's booth: offered with a ring gauge, unlocked through its window, then throws a money parcel
/// every few seconds by itself and levels up in the booth window.
/// </summary>
public class BoothCode : UnlockFacilityCode
{
    public const float DROP_SPEED = 3.0f;
    public const string ANIM_OFF = "anim_booth_off";
    public const string ANIM_DEFAULT = "anim_booth_default";
    public const string ANIM_IN = "anim_booth_in";
    public const string ANIM_LEVEL_UP = "anim_booth_level_up";

    public float create_drop_timer;

    public SceneObject? objectThrowPoint;
    public SceneObject? objectThrowToPoint;
    public SceneObject? objectInfo;
    public SceneObject? objectCustomer;
    public SceneObject? objectCustomerHumanOld;

    protected override string AnimOff => ANIM_OFF;
    protected override string AnimDefault => ANIM_DEFAULT;
    protected override string AnimIn => ANIM_IN;
    protected override bool MainWindowOpen => Game is { window_booth: true };

    // One booth per day: the controller learns of it even when the field was built without the loader.
    protected override void Start()
    {
        if (Game is { boothCode: null } g)
        {
            g.boothCode = this;
            g.objectBooth ??= SceneObject;
        }
    }

    public void Setup(int _status, int _level)
    {
        level = _level;
        ApplySetupLook(_status);
        bool old = (Data?.HUMAN_TYPE ?? 0) != 0;
        objectCustomerHumanOld?.SetActive(old);
        objectCustomer?.SetActive(!old);
        // The payout label belongs to a working booth.
        objectInfo?.SetActive(status == STATUS_OPEN);
        Refresh();
    }

    /// <summary>The label over the booth: the money of one parcel and the level of the current row.</summary>
    public void Refresh()
    {
        if (Data is not { } d || Main is not { } m) return;
        int row = GameCode.BoothRow(m.data_status_booth_index);
        if (objectInfo?.GetComponent<TextMesh3D>() is { } label)
            label.Text = d.GetDataBooth_OutputMoney(row).ToString(System.Globalization.CultureInfo.InvariantCulture)
                         + " (Lv." + d.GetDataBooth_Level(row).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
    }

    public override void Open()
    {
        base.Open();
        // The first parcel comes on the next frame.
        create_drop_timer = 0f;
        objectInfo?.SetActive(true);
        Refresh();
    }

    public void LevelUp()
    {
        if (Data is { } d && Main is { } m) level = d.GetDataBooth_Level(GameCode.BoothRow(m.data_status_booth_index));
        PlayParticles(effect[0]);
        PlayParticles(effect[1]);
        Play(ANIM_LEVEL_UP);
        Refresh();
    }

    public override void OpenWindowUnlock() => OpenWindowBoothUnlock();
    public override void CloseWindowUnlock() => CloseWindowBoothUnlock();
    public override void OpenWindowMain() => OpenWindowBooth();
    public override void CloseWindowMain() => CloseWindowBooth();
    protected override void CloseMainWindowOnly() => Game?.OpenWindowBooth(false);

    public void OpenWindowBoothUnlock() => Game?.OpenWindowBoothUnlock(true);

    public void CloseWindowBoothUnlock()
    {
        ForgetVisit();
        Game?.OpenWindowBoothUnlock(false);
    }

    public void OpenWindowBooth() => Game?.OpenWindowBooth(true);

    public void CloseWindowBooth()
    {
        in_area = false;
        Game?.OpenWindowBooth(false);
    }

    protected override void Update()
    {
        base.Update();
        if (status != STATUS_OPEN || Game is not { state: GameCode.STATE_PLAY } g) return;
        create_drop_timer -= Runtime.Clock.DeltaTime;
        if (create_drop_timer > 0f) return;
        create_drop_timer = DROP_SPEED;
        // A full field skips this turn; the parcels wait for the player.
        if (g.CheckCreatedDrop() >= GameCode.CREATE_DROP_MAX || Data is not { } d || Main is not { } m) return;
        var from = objectThrowPoint?.Transform.Position ?? Transform.Position;
        var to = objectThrowToPoint?.Transform.Position ?? Transform.Position;
        g.CreateDropFromBooth(from, to, 1, d.GetDataBooth_OutputMoney(GameCode.BoothRow(m.data_status_booth_index)));
    }
}
