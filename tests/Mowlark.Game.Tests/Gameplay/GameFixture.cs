using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game.Testing;
using Verdix;

namespace Mowlark.Game.Tests.Gameplay;

/// <summary>
/// The shipped parameter document, the "main" start-up, then a "game" scene on a small fixture field: two grass
/// patches (levels 2 and 4) and the tutorial markers. Stand-ins are added for what other parts build.
/// </summary>
sealed class GameFixture : IDisposable
{
    public readonly GameHarness H;
    public readonly GameCode Game;
    /// <summary>
    /// How many blades of each patch start with a 1 in their grid byte. It is set first in the
    /// constructor, since `BuildField` uses it later.
    /// </summary>
    public readonly int ParkedBlades;
    public int FieldBuilds;

    /// <summary>
    /// `beforeGame` runs after the document is applied and before the game scene loads, so its
    /// changes are in place when that scene starts.
    /// </summary>
    public GameFixture(int parkedBlades = 0, Action<GameHarness>? beforeGame = null)
    {
        ParkedBlades = parkedBlades;
        H = GameHarness.Start(SceneNames.MAIN, configure: o => o with { RethrowComponentExceptions = true });
        H.Step();
        H.Step();
        Assert.True(GameHarness.ApplyParameterDocument(H.DataCode, File.ReadAllText(DocumentPath)));
        beforeGame?.Invoke(H);
        H.Runtime.Scenes.LoadScene(SceneNames.GAME);
        H.Step();
        Game = H.GameCode;
        Game.FieldBuilder = BuildField;
        if (Game.myselfCode == null) AddPlayerStandIn();
        if (Game.objectUIBreaktimeBase == null) AddBadgeStandIn();
    }

    public MainCode Main => H.MainCode;
    public DataCode Data => H.DataCode;
    public LevelPlayCode Ads => H.Get<LevelPlayCode>("LevelPlayCode");

    public static string DocumentPath
    {
        get
        {
            // Climbs from the test output folder to the folder holding the solution file. At the
            // top of the drive `Parent` is null, which ends the loop and leads to the exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mowlark.sln"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("repository root not found");
            return Path.Combine(dir.FullName, "src", "Mowlark.Server", "content", "data_v10_mowlark_def.json");
        }
    }

    /// <summary>
    /// Writes to the row of the current day, so a change of `data_day_index` changes which row is
    /// edited. `SetPlayerCell` takes its row from the caller instead.
    /// </summary>
    public void SetDayCell(string key, string text) => Data.SetCell(DataCatalogue.Day, Main.data_day_index, DataCatalogue.Day[key].Position, text);

    public void SetPlayerCell(int row, string key, string text) => Data.SetCell(DataCatalogue.Player0, row, DataCatalogue.Player0[key].Position, text);

    void AddPlayerStandIn()
    {
        var me = new SceneObject("Myself", Game.SceneObject.Scene);
        var myself = me.AddComponent<MyselfCode>();
        var swipe = me.AddComponent<SwipeAngleCode>();
        myself.swipeAngleCode = swipe;
        myself.objectMyselfInner = new SceneObject("MyselfInner", me);
        var arrow = new SceneObject("ArrowLooking", me);
        // The look-at component sits on the child named "base", not on the arrow itself.
        new SceneObject("base", arrow).AddComponent<LookAtSmoothXZCode>();
        arrow.SetActive(false);
        myself.objectArrowLooking = arrow;
        myself.objectLabelFull = new SceneObject("LabelFull", me);
        myself.objectLabelFull.SetActive(false);
        Game.myselfCode = myself;
        Game.swipeAngleCode = swipe;
    }

    void AddBadgeStandIn()
    {
        var baseObject = new SceneObject("BreaktimeBase", Game.SceneObject.Scene);
        var badge = new SceneObject("Breaktime", baseObject);
        var controller = new AnimatorController();
        controller.AddState(GameCode.BREAKTIME_STATE_DEFAULT, new AnimationClip("hidden", WrapMode.Loop));
        controller.AddState(GameCode.BREAKTIME_STATE_SHOW, new AnimationClip("shown", WrapMode.Loop));
        badge.AddComponent<Animator>().Controller = controller;
        new SceneObject("num", badge).AddComponent<Mowlark.Engine.UI.Text>();
        Game.objectUIBreaktimeBase = baseObject;
    }

    /// <summary>
    /// Looked up again on each read, so it follows a replaced badge base. A missing object or
    /// Animator fails here or at first use.
    /// </summary>
    public Animator Badge => Game.objectUIBreaktimeBase!.Find("Breaktime")!.GetComponent<Animator>()!;

    /// <summary>
    /// The order matters: `BareGame` assigns its marker fields by index, and the tutorial tests
    /// expect step n at index n - 1.
    /// </summary>
    public static readonly string[] MarkerNames =
    [
        "FocusTargetGrass", "FocusTargetSell", "FocusTargetEnergy", "FocusTargetUpgrade", "FocusTargetCart",
        "FocusTargetEnergy2", "FocusTargetUpgrade2", "FocusTargetBush", "FocusTargetRequest",
    ];

    SceneObject? BuildField(int day, int set, SceneObject parent)
    {
        FieldBuilds++;
        var field = new SceneObject("Day" + day, parent);
        foreach (var name in MarkerNames) new SceneObject(name, field).Transform.Position = new Vector3(3, 0, 5);
        for (int i = 0; i < 2; i++) Patch(field, i, i == 0 ? 2 : 4);
        return field;
    }

    void Patch(SceneObject field, int group, int level)
    {
        const int count = 50;
        // Lays the blades out in rows of ten, one unit apart, with patches 20 units apart. Blade
        // 23 of group 1 lands at x = 20 + 3 = 23 and z = 23 / 10 = 2, by integer division.
        var points = Enumerable.Range(0, count).Select(k => new Vector3(group * 20 + k % 10, 0, k / 10)).ToArray();
        var file = GrassPointFile.Write(count, points);
        var o = new SceneObject(GameCode.FIELD_NAME_GRASS + group, field);
        var t = o.AddComponent<GrassTemplate>();
        t._grassCount = count;
        t._grassBounds = new GrassBounds(new Vector3(group * 20 + 5, 0, 2.5f), new Vector3(6, 1, 4));
        t._grassHeight = 1f;
        t._grassSize = 0.1f;
        t.group = group;
        t.type = group;
        var grid = new byte[GrassTemplate.GRASS_MAX];
        // Marks every second blade: a count of 3 sets bytes 0, 2 and 4. Above 25 the marks run
        // past the 50 real blades.
        for (int k = 0; k < ParkedBlades; k++) grid[k * 2] = 1;
        t.Setup(new GrassSetupContext { LoadResource = _ => file, GrassLevel = _ => level }, grid);
    }

    /// <summary>Runs the next frame's one-second tick.</summary>
    public void FullSecond()
    {
        // Leaves a thousandth of a second to go, so one ordinary frame carries the timer past the
        // second.
        Game.full_sec_timer = 0.999f;
        H.Step();
    }

    public void Dispose() => H.Dispose();
}
