using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// The request giver: a customer on the field whose board opens the request window. It cries until the
/// day's progress reaches the clear threshold and is happy from then on.
/// </summary>
public class RequestCode : Component
{
    public const int STATUS_NULL = 0;
    public const int STATUS_CRY = 1000;
    public const int STATUS_HAPPY = 2000;
    public const int HUMAN_TYPE_MAX = 8;
    public const string IDLE_CRY = "IDLE_CRY";
    public const string IDLE_HAPPY = "IDLE_HAPPY";

    public int status;
    /// <summary>Which of the eight customer figures stands here (the day table's RequestHumanType).</summary>
    public int type;
    public bool in_area;

    /// <summary>Holds the eight figures "Request0".."Request7".</summary>
    public SceneObject? objectHuman;
    /// <summary>The alternative plain figure "Request" with its mesh child "human".</summary>
    public SceneObject? objectHumanOld;
    /// <summary>The mood bubble with its "Cry" and "Happy" faces.</summary>
    public SceneObject? objectInfo;

    /// <summary>The scene's controller; looked up by its object name when not set.</summary>
    public GameCode? gameCode;

    GameCode? Game => gameCode ??= GameCode.Find(Runtime);

    public void Setup()
    {
        var g = Game;
        status = STATUS_CRY;
        int t = g != null ? g.dataCode.GetDataDay_RequestHumanType(g.mainCode.data_day_index) : 0;
        type = Math.Clamp(t, 0, HUMAN_TYPE_MAX - 1);
        for (int i = 0; i < HUMAN_TYPE_MAX; i++) objectHuman?.Find("Request" + i)?.SetActive(i == type);
        objectHumanOld?.Find("Request")?.SetActive(true);
        objectInfo?.Find("Cry")?.SetActive(false);
        objectInfo?.Find("Happy")?.SetActive(false);
        bool newFigures = g == null || g.dataCode.HUMAN_TYPE == 0;
        for (int i = 0; i < HUMAN_TYPE_MAX; i++) SetDrawn(objectHuman?.Find("Request" + i + "/body"), newFigures);
        SetDrawn(objectHumanOld?.Find("Request/human"), !newFigures);
    }

    static void SetDrawn(SceneObject? mesh, bool drawn)
    {
        if (mesh != null) RequestModels.SetFiguresDrawn(mesh, drawn);
    }

    /// <summary>Progress of the day in whole percent, by the same measure as the clear check.</summary>
    public int ProgressPercent()
    {
        var g = Game;
        return g == null ? 0 : (int)g.CheckProgressPercent(g.mainCode.data_day_index);
    }

    public void CheckAndChangeStatus()
    {
        var g = Game;
        if (g == null) return;
        bool happy = ProgressPercent() >= g.dataCode.GetDataDay_ClearRemoveGrass(g.mainCode.data_day_index);
        status = happy ? STATUS_HAPPY : STATUS_CRY;
        string motion = happy ? IDLE_HAPPY : IDLE_CRY;
        var shown = objectHuman?.Find("Request" + type);
        var old = objectHumanOld?.Find("Request");
        if (g.utilityCode != null)
        {
            g.utilityCode.CrossFade(shown, motion);
            g.utilityCode.CrossFade(old, motion);
        }
        objectInfo?.Find("Cry")?.SetActive(!happy);
        objectInfo?.Find("Happy")?.SetActive(happy);
    }

    public void HitArea(bool _flag)
    {
        in_area = _flag;
        if (_flag) OpenWindowRequest();
        else if (Game is { window_request: true } g) g.OpenWindowRequest(false);
    }

    /// <summary>Opens the window and lets it wait for the finger to lift before a touch closes it.</summary>
    public void OpenWindowRequest()
    {
        if (Game is not { } g) return;
        g.OpenWindowRequest(true);
        g.request_window_close_check = false;
    }

    public void CloseWindowRequest()
    {
        in_area = false;
        Game?.OpenWindowRequest(false);
    }
}
