using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// A money zone: standing still on it feeds it coins until its price is paid, and the paid zone opens
/// its gate for good.
/// </summary>
public class ZoneCode : Component
{
    public const int STATUS_NULL = 0;
    public const int STATUS_UNLOCK = 1000;
    public const int STATUS_OPEN = 2000;

    /// <summary>Seconds between two coins: 20 money a second.</summary>
    public const float PAY_INTERVAL = 0.05f;
    public const string ANIM_DEPLOY_IN = "anim_deploy_in";
    public const string ANIM_DEPLOY_OUT = "anim_deploy_out";

    public int index;
    public int status;
    public int max;
    public int money;
    public bool in_area;
    public float in_area_timer;

    /// <summary>The price board, with the 3D text "num" and the bar "Fill".</summary>
    public SceneObject? objectDeplay;
    /// <summary>Where the paid coins fly to.</summary>
    public SceneObject? objectInPoint;
    /// <summary>What the zone opens once paid (a gate in a hedge); set when the day is built.</summary>
    public SceneObject? objectGate;
    /// <summary>Name of that field object (the layout's "gate" setting).</summary>
    public string gate_name = "";

    public GameCode? gameCode;

    protected override void Awake() => gameCode ??= GameCode.Find(Runtime);

    MainCode? Main => gameCode?.mainCode;

    public void Setup(int _index, int _status, int _max, int _money)
    {
        index = _index;
        status = _status;
        max = _max;
        money = _money;
        in_area = false;
        in_area_timer = 0f;
        objectGate?.SetActive(status != STATUS_OPEN);
        Refresh();
    }

    public void ChangeStatus(int _status)
    {
        status = _status;
        Refresh();
    }

    public void Refresh()
    {
        if (objectDeplay == null) return;
        if (objectDeplay.Find("num")?.GetComponent<TextMesh3D>() is { } num)
            num.Text = money < max ? (gameCode?.utilityCode?.Num2Str(max - money) ?? UtilityCode.Num2Str(max - money, System.Globalization.CultureInfo.CurrentCulture)) : "FULL";
        if (objectDeplay.Find("Fill") is { } fill)
        {
            float f = max > 0 ? Math.Clamp((float)money / max, 0f, 1f) : 1f;
            fill.Transform.LocalScale = new System.Numerics.Vector3(1f, f, 1f);
        }
    }

    public void HitArea(bool _flag)
    {
        in_area = _flag;
        if (_flag)
        {
            in_area_timer = 0f;
            objectDeplay?.GetComponent<ClipAnimation>()?.Play(ANIM_DEPLOY_IN);
        }
        else
        {
            objectDeplay?.GetComponent<ClipAnimation>()?.Play(ANIM_DEPLOY_OUT);
        }
    }

    protected override void Update()
    {
        if (status != STATUS_UNLOCK || !in_area || gameCode == null) return;
        // Only a character standing still pays.
        if (gameCode.swipeAngleCode is { } swipe && swipe.input_flag && swipe.input_touch) return;
        in_area_timer -= Time.deltaTime;
        if (in_area_timer > 0f) return;
        in_area_timer = PAY_INTERVAL;
        if (!gameCode.CheckRemoveMoney(1)) return;
        gameCode.RemoveMoney(1);
        money++;
        if (Main is { } m) m.data_status_zone_money[m.data_day_index, index] = money;
        if (money >= max)
        {
            if (Main is { } mm) mm.data_status_zone[mm.data_day_index, index] = 1;
            status = STATUS_OPEN;
            OpenGate();
        }
        Refresh();
        if (gameCode.airCode is { } air && gameCode.myselfCode?.objectMyselfInner is { } inner && objectInPoint != null)
            air.SetAirWorld(AirCode.AIR_SUPER_TYPE_MONEY, 0, inner.Transform, objectInPoint.Transform);
    }

    /// <summary>The gate sinks into the ground and is gone.</summary>
    void OpenGate()
    {
        if (objectGate is not { } gate || !gate.ActiveSelf) return;
        // Its collider goes at once, so the way is open while it sinks.
        foreach (var c in gate.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        var t = gate.Transform;
        Runtime.MakeCurrent();
        t.DoMove(t.Position - new System.Numerics.Vector3(0, 3f, 0), 0.8f).SetEase(Ease.InQuad).SetTarget(gate).OnComplete(() => gate.SetActive(false));
    }
}
