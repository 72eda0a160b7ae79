using System.Globalization;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// Debug scenes that open the upgrade window over a plain background with made-up tables, to look at the
/// windows without playing up to them. "windows-preview": energy, money and ticket rows; "windows-preview-2":
/// an advertisement row, a row locked until a later day and a maxed-out row.
/// </summary>
public static class WindowsPreviewScene
{
    public const string SceneName = "windows-preview";
    public const string SceneName2 = "windows-preview-2";
    public const string SceneSpot = "windows-spot";

    public static IReadOnlyList<GameSceneBuilder> Scenes { get; } =
    [
        new(SceneName, s => Build(s, 0)),
        new(SceneName2, s => Build(s, 1)),
        new(SceneSpot, BuildSpot),
        .. FacilityPreviewScene.Builders,
    ];

    /// <summary>The upgrade spot on a lawn, seen from about where the game camera sits.</summary>
    static void BuildSpot(Scene scene)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new System.Numerics.Vector3(0, 9, -9);
        camera.Transform.LookAt(new System.Numerics.Vector3(0, 0, 1));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = Color.FromRgb(0x9fd3f0);
        SceneLight.Sun(scene, new System.Numerics.Vector3(50, 30, 0), Color.White, new Color(0.4f, 0.42f, 0.48f));
        var ground = new SceneObject("Ground", scene);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(40, 40);
        r.Material = new Material(Color.FromRgb(0x5fae4a));
        var field = new SceneObject("Field", scene);
        UpgradeSpotPrefab.Build(field, new LayoutObject { Name = "Upgrade", Kind = "UpgradeSpot", Position = new System.Numerics.Vector3(0, 0, 1) });
    }

    /// <summary>The controllers a window test or preview needs, wired together without the shell's start-up.</summary>
    public sealed record Rig(GameCode Game, MainCode Main, DataCode Data, LevelPlayCode LevelPlay, MyselfCode Myself,
        SwipeAngleCode Swipe, SceneObject Canvas);

    public static Rig CreateRig(Scene? scene = null)
    {
        var runtime = GameRuntime.Current;
        if (runtime.Services.TryGet<IPreferenceStore>() == null) runtime.Services.Register<IPreferenceStore>(new MemoryPreferenceStore());
        var data = Object<DataCode>("DataCode", scene);
        var main = new MainCode { dataCode = data };
        // The shell's start-up would load the next scene; only the save fields are wanted here.
        Add("MainCode", scene, main).Enabled = false;
        var utility = Object<UtilityCode>("UtilityCode", scene);
        var levelPlay = Object<LevelPlayCode>("LevelPlayCode", scene);
        var myself = Object<MyselfCode>("Myself", scene);
        var swipe = Object<SwipeAngleCode>("SwipeAngle", scene);
        var canvasObject = scene == null ? new SceneObject("Canvas") : new SceneObject("Canvas", scene);
        canvasObject.AddComponent<Canvas>();
        var game = new GameCode
        {
            mainCode = main, dataCode = data, utilityCode = utility, levelPlayCode = levelPlay, myselfCode = myself,
            swipeAngleCode = swipe,
        };
        // A window bench, not a day: the state machine would close every window at its start.
        Add("GameCode", scene, game).Enabled = false;
        FillSampleTables(data);
        WindowsBuilder.Build(game, canvasObject);
        return new Rig(game, main, data, levelPlay, myself, swipe, canvasObject);
    }

    static T Object<T>(string name, Scene? scene) where T : Component, new() =>
        (scene == null ? new SceneObject(name) : new SceneObject(name, scene)).AddComponent<T>();

    static T Add<T>(string name, Scene? scene, T component) where T : Component =>
        (scene == null ? new SceneObject(name) : new SceneObject(name, scene)).AddComponent(component);

    /// <summary>
    /// A player table that climbs steadily: Level = row, stars on every fourth row, prices growing with the
    /// row, limit day 1 + row / 6; day rows number their days from 1.
    /// </summary>
    public static void FillSampleTables(DataCode data)
    {
        var p = DataCatalogue.Player0;
        for (int i = 0; i < DataCode.PLAYER0_MAX; i++)
        {
            void Set(string key, int v) => data.SetCell(p, i, p[key].Position, v.ToString(CultureInfo.InvariantCulture));
            Set("Index", i);
            Set("Level", i);
            Set("Power", 1 + i);
            Set("PowerWide", 1000 + i * 50);
            Set("PowerUseEnergy", 5 + i * 3);
            Set("PowerTicketNum", 2 + i / 4);
            Set("PowerStarPoint", i % 4 == 3 ? 1 : 0);
            Set("PowerLimitDay", 1 + i / 6);
            Set("Spin", i);
            Set("SpinMoney", 100 + i * 150);
            Set("SpinTicketNum", 3 + i / 4);
            Set("SpinStarPoint", i % 4 == 1 ? 1 : 0);
            Set("SpinLimitDay", 1 + i / 6);
            Set("Capacity", 10 + i * 2);
            Set("CapacityMoney", 150 + i * 200);
            Set("CapacityTicketNum", 4 + i / 4);
            Set("CapacityStarPoint", i % 8 == 7 ? 1 : 0);
            Set("CapacityLimitDay", 1 + i / 6);
        }
        var d = DataCatalogue.Day;
        for (int i = 0; i < DataCode.DAY_MAX; i++) data.SetCell(d, i, d["Day"].Position, (i + 1).ToString(CultureInfo.InvariantCulture));
    }

    static void Build(Scene scene, int variant)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.ClearColor = Color.FromRgb(0x7cc36a);
        var rig = CreateRig(scene);
        var m = rig.Main;
        if (variant == 0)
        {
            m.data_day_index = 1;
            m.data_power_index = 3;
            m.data_spin_index = 5;
            m.data_capacity_index = 9;
            m.data_energy = 40;
            m.data_money = 1500;
            m.data_ticket = 8;
        }
        else
        {
            m.data_day_index = 1;
            m.data_power_index = 6;
            m.data_spin_index = 14;
            m.data_capacity_index = DataCode.PLAYER0_MAX;
            m.data_energy = 2;
            m.data_money = 50;
            m.data_ticket = 0;
        }
        rig.Game.OpenWindowUpgrade(true);
        rig.Game.objectUIButtonNeedUpgrade?.SetActive(true);
    }
}
