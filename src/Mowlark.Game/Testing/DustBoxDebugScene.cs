/*
 * Builds a small scene by hand from camera, light, ground, data cells, game state, dust box and
 * HUD, then leaves a DebugDriver to run it. Build fills the data and the game's references first,
 * since the HUD and the driver work on that same GameCode. The driver opens the box for a
 * DebugCustomer and on each update copies that customer's stock to the player's backpack. In the
 * complete variant it also raises the cut grass once and calls the clear check.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Testing;

/// <summary>
/// A look at the dust box and the HUD without a day: a dust box serving a stand-in customer with
/// 40 bundles, the HUD at 45 % progress and a backpack of 40 of 64, and (in the "complete"
/// variant) the day-complete banner. For eyeballing models and layout.
/// </summary>
public static class DustBoxDebugScene
{
    public const string SceneName = "dustbox-debug";
    public const string CompleteSceneName = "dustbox-debug-complete";

    /// <summary>
    /// Both scenes come from the same Build; the flag only reaches the driver, so they look alike
    /// until its timer runs out.
    /// </summary>
    public static IReadOnlyList<GameSceneBuilder> Scenes { get; } =
    [
        new(SceneName, s => Build(s, false)),
        new(CompleteSceneName, s => Build(s, true)),
    ];

    public static void Build(Scene scene, bool complete)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(-4.5f, 10f, 15f);
        camera.Transform.LookAt(new Vector3(2.2f, 0.8f, 0.5f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.ClearColor = new Color(0.55f, 0.78f, 0.95f);
        SceneLight.Sun(scene, new Vector3(50, 150, 0), new Color(1f, 0.96f, 0.88f), new Color(0.4f, 0.42f, 0.48f));
        var ground = new SceneObject("Ground", scene);
        ground.AddComponent<MeshRenderer>().Mesh = Primitives.Plane(60, 60, Color.FromRgb(0x6cc24a));

        var data = new SceneObject("DataCode", scene).AddComponent<DataCode>();
        var mainObject = new SceneObject("MainCode", scene);
        var main = new MainCode { dataCode = data };
        mainObject.AddComponent(main);
        // The real start-up would load the next scene.
        main.Enabled = false;
        var utility = new SceneObject("UtilityCode", scene).AddComponent<UtilityCode>();
        // Writes one cell of the day table's row 0, looking up the column's position by its key in
        // the catalogue.
        void Day(string key, string text) => data.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day[key].Position, text);
        Day("Day", "1");
        Day("LotProduction", "30/10");
        Day("DustBoxProduction", "20/20");
        Day("ClearRemoveGrass", "60");
        Day("RemoveGrass0", "20/10/0/1");
        Day("RemoveGrass1", "40/10/0/1");
        Day("RemoveGrass2", "60/10/0/1");
        data.SetCell(DataCatalogue.Player0, 0, DataCatalogue.Player0["Capacity"].Position, "64");
        main.data_money = 1280;
        main.data_energy = 3;
        main.data_ticket = 12;
        main.data_request_item[0, 0] = 1;
        // Against the fixed total of 4000 set on the game below, 1800 is 45 %, short of the 60 in
        // the ClearRemoveGrass cell.
        main.data_total_grass[0, 0] = 1800;
        main.data_continue[0] = 1;

        var game = new SceneObject("GameCode", scene).AddComponent<GameCode>();
        game.mainCode = main;
        game.dataCode = data;
        game.utilityCode = utility;
        game.grassTotalSource = _ => 4000;
        game.myselfCode = new SceneObject("Myself", scene).AddComponent<MyselfCode>();
        game.myselfCode.stock = 40;

        var field = new SceneObject("Field", scene);
        var box = DustBoxPrefab.Build(field, new LayoutObject { Name = "DustBox", Kind = "DustBox" });
        game.objectDustBox = box;
        game.dustBoxCode = box.GetComponent<DustBoxCode>();
        // Only a figure to look at, a capsule with a box on its back. The box is served through a
        // separate DebugCustomer, and this object merely carries the driver.
        var standIn = new SceneObject("StandIn", field);
        standIn.Transform.Position = new Vector3(0, 0, 3.2f);
        standIn.AddComponent<MeshRenderer>().Mesh = Primitives.Merge(
            (Primitives.Capsule(0.45f, 1.8f, 12), Primitives.Place(new Vector3(0, 0.9f, 0)), Color.FromRgb(0xe2553f)),
            (Primitives.Box(new Vector3(0.7f, 0.8f, 0.4f)), Primitives.Place(new Vector3(0, 1.1f, -0.45f)), Color.FromRgb(0x9a5b2e)));

        var canvas = Ui.CreateCanvas("Canvas").SceneObject;
        HudBuilder.Build(new GameSceneContext(scene, game, canvas));
        // Setup must come before the driver's Start, which uses the game reference at once.
        standIn.AddComponent<DebugDriver>().Setup(game, complete);
    }

    sealed class DebugCustomer : IDustBoxCustomer
    {
        /// <summary>
        /// Starts at the same 40 as the backpack set in Build, so the first copy in Update does not
        /// make the HUD's number jump.
        /// </summary>
        public int Stock { get; set; } = 40;
        public int Weight { get; set; } = 400;
        public bool CheckHaveStock() => Stock > 0;
        /// <summary>
        /// Spreads the bundles over types 0 to 2 by index: 39 gives 0, 40 gives 1, 41 gives 2.
        /// </summary>
        public int StockType(int stock) => stock % 3;
        public Transform? GetStockTransform(int stock) => null;
        public void RemoveStock() => Stock--;
        /// <summary>
        /// Stops at zero: taking 10 from a weight of 4 leaves 0, not -6.
        /// </summary>
        public void RemoveWeight(int weight) => Weight = Math.Max(0, Weight - weight);
    }

    sealed class DebugDriver : Component
    {
        GameCode game = null!;
        bool complete;
        float t;
        bool done;
        readonly DebugCustomer customer = new();

        public void Setup(GameCode g, bool c)
        {
            game = g;
            complete = c;
        }

        protected override void Start()
        {
            game.state = GameCode.STATE_PLAY;
            var box = game.dustBoxCode!;
            box.customer = customer;
            // Accepts each drop by returning true and does nothing with it, so no parcel comes
            // from this sink.
            box.dropSink = (_, _, _, _) => true;
            box.Setup(DustBoxCode.STATUS_OPEN, 0, 0);
            box.HitArea(true);
            game.objectUIComplete?.GetComponent<ClipAnimation>()?.Play("anim_ui_complete_default");
            game.Refresh();
        }

        protected override void Update()
        {
            t += Runtime.Clock.DeltaTime;
            // The customer holds the real count here; without this copy the HUD would stay at 40
            // while the customer's stock falls.
            game.myselfCode.stock = customer.Stock;
            game.Refresh();
            // The done flag lets this run once, after 0.8 seconds in which the unfinished state
            // can be seen. Then 2500 of 4000 makes 62.5 %, past the 60 set for the day, before
            // CheckCleared is called.
            if (complete && !done && t > 0.8f)
            {
                done = true;
                game.mainCode.data_total_grass[0, 0] = 2500;
                game.CheckCleared();
            }
        }
    }
}
