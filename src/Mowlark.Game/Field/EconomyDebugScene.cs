/*
 * Wires up enough of the game to exercise lots, pickups and boost timers, with the main, character
 * and game controllers added disabled and a small driver doing the work each frame. Build makes
 * the data first, then the character, camera and game controller, and calls
 * EconomySceneParts.Build once the references it reads are set. The driver's Update moves the
 * character, throws lots, reveals carried bundles and refreshes the timers; its LateUpdate then
 * works out how many lots have landed and moves the landing anchor. The two halves share the
 * thrown count and the character's stock, so a landing counted in LateUpdate is revealed by the
 * next Update.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// A workbench for the field economy: a stand-in character circles a lawn while lots are thrown at it
/// and hop into its swaying stock column; a parcel, an energy crystal and a money pop-up stand nearby.
/// </summary>
public static class EconomyDebugScene
{
    public const string SceneName = "economy_debug";

    public static GameSceneBuilder Builder => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        SceneLight.Sun(scene, new Vector3(50, 30, 0), new Color(1f, 0.96f, 0.88f), new Color(0.4f, 0.42f, 0.5f));

        var ground = new SceneObject("Ground", scene);
        ground.AddComponent<MeshRenderer>().Mesh = Primitives.Plane(60, 60, Color.FromRgb(0x6fbf4a));
        var groundBody = new SceneObject("GroundCollider", ground);
        groundBody.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        groundBody.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        var data = new SceneObject("DataCode", scene).AddComponent<DataCode>();
        var main = new MainCode { dataCode = data, Enabled = false };
        new SceneObject("MainCode", scene).AddComponent(main);
        // Cells are addressed by column position, looked up by name, and take their value as text,
        // so numbers are passed as strings.
        data.SetCell(DataCatalogue.Player0, 0, DataCatalogue.Player0["Capacity"].Position, "64");
        data.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day["Day"].Position, "5");
        data.EQUIPMENT_MAGNET_TIME = 120;
        data.EQUIPMENT_WIDE_CUTTER_TIME = 180;
        // The remaining times are set below the totals above, 83 of 120 and 125.7 of 180, so both
        // boosts start at roughly 70 percent.
        main.data_equipment_magnet_timer = 83f;
        main.data_equipment_wide_cutter_timer = 125.7f;
        main.data_money = 1250;

        // Stand-in character: body, backpack, inner body and the stock anchor on its back.
        var character = new SceneObject("Myself", scene);
        var swipe = character.AddComponent<SwipeAngleCode>();
        var inner = new SceneObject("MyselfInner", character);
        inner.Transform.LocalPosition = new Vector3(0, 1, 0);
        inner.AddComponent<CapsuleCollider>();
        var body = new SceneObject("Body", inner);
        body.AddComponent<MeshRenderer>().Mesh = Primitives.Merge(
            (Primitives.Capsule(0.4f, 1.6f, 16, 4), Primitives.Place(new Vector3(0, 0f, 0)), Color.FromRgb(0x3b6fd8)),
            (Primitives.Sphere(0.3f, 16, 10), Primitives.Place(new Vector3(0, 1.0f, 0)), Color.FromRgb(0xf1c27d)),
            (Primitives.Box(new Vector3(0.7f, 0.8f, 0.35f)), Primitives.Place(new Vector3(0, 0.15f, -0.45f)), Color.FromRgb(0x8a5a2b)));
        var offset = new SceneObject("StockOffset", inner);
        offset.Transform.LocalPosition = new Vector3(0, 0.55f, -0.75f);
        // The controller sits on its own child: until the character's real stock slots exist, this child
        // is moved onto the next free slot so that flights land on the column.
        var stockTarget = new SceneObject("StockTarget", character);
        // EconomySceneParts.Build adds its StackCode to the object holding this component, so that
        // lands on the stock target too, not on the character root.
        var myself = stockTarget.AddComponent(new MyselfCode { Enabled = false });
        myself.objectMyselfInner = inner;
        myself.objectStockOffset = offset;
        myself.swipeAngleCode = swipe;
        swipe.input_flag = swipe.input_touch = true;

        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.ClearColor = new Color(0.55f, 0.75f, 0.95f);
        new SceneObject("Billboard Camera", camera);

        var canvasObject = new SceneObject("Canvas", scene);
        canvasObject.AddComponent<Canvas>();
        // The references below must be filled before EconomySceneParts.Build runs, because it
        // reads the character controller and its inner body from here.
        var game = new GameCode { Enabled = false };
        new SceneObject("GameCode", scene).AddComponent(game);
        game.mainCode = main;
        game.dataCode = data;
        game.myselfCode = myself;
        game.swipeAngleCode = swipe;
        game.state = GameCode.STATE_PLAY;
        // Fills every slot up front with a hidden bundle, which lets the driver index the array
        // without null checks.
        for (int i = 0; i < MyselfCode.STOCK_MAX; i++)
        {
            var piece = game.CreateStockObject(character, "Stock" + i);
            piece.SetActive(false);
            myself.objectStock[i] = piece;
        }
        EconomySceneParts.Build(new GameSceneContext(scene, game, canvasObject));

        var hud = Ui.CreateText("Title", canvasObject, new Vector2(0, -90), new Vector2(1000, 90),
            "<b>economy workbench</b>", 52);
        hud.Color = Color.FromRgb(0x1d3a12);
        // Both anchors sit at the top centre, so the title keeps its fixed size and its -90 offset
        // is measured down from the top edge.
        hud.SceneObject.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0.5f, 1);
        hud.SceneObject.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0.5f, 1);

        new SceneObject("Driver", scene).AddComponent(new EconomyDebugDriver { gameCode = game, camera = camera, character = character });
    }
}

/// <summary>Walks the stand-in character in a circle and feeds it lots; shows bundles it has been given.</summary>
public sealed class EconomyDebugDriver : Component
{
    public GameCode gameCode = null!;
    public SceneObject camera = null!;
    public SceneObject character = null!;
    public float throwEvery = 0.3f;
    float throwTimer;
    float angle;
    /// <summary>
    /// Number of bundles already switched on; it only catches up with the character's stock and
    /// never goes back.
    /// </summary>
    int shown;
    /// <summary>
    /// Lots thrown so far. It stops at STOCK_MAX, picks the next lot's type and is the base for
    /// counting landings.
    /// </summary>
    int thrown;
    bool extrasPlaced;

    protected override void Update()
    {
        var g = gameCode;
        var m = g.myselfCode;
        float dt = Time.deltaTime;
        // Runs once, on the first Update, when Build has finished and the boost icons exist; 2 and
        // 3 are the magnet and wide cutter places in the icon order.
        if (!extrasPlaced)
        {
            extrasPlaced = true;
            g.ShowEquipmentTimer(2, true);
            g.ShowEquipmentTimer(3, true);
            PlaceExtras(g);
        }

        // The angle is in radians, so at 0.6 per second a lap takes about 10.5 seconds.
        angle += dt * 0.6f;
        var centre = new Vector3(0, 0, 4);
        // A circle of radius 4 around (0, 0, 4): at angle 0 the character stands at (4, 0, 4) and
        // the heading below is (0, 0, 1), the derivative of this position.
        character.Transform.Position = centre + new Vector3(MathF.Cos(angle) * 4f, 0, MathF.Sin(angle) * 4f);
        // Walk along the circle, facing the way of travel.
        var forward = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
        character.Transform.Rotation = Engine.Rotation.LookRotation(forward);

        throwTimer -= dt;
        // The timer starts at zero, so the first lot flies on the first frame; after STOCK_MAX
        // lots the throwing ends for good.
        if (throwTimer <= 0f && thrown < MyselfCode.STOCK_MAX)
        {
            throwTimer = throwEvery;
            var inner = m.objectMyselfInner.Transform;
            var from = inner.Position + inner.Right * 4f + new Vector3(0, 0.5f, 0);
            // The lot starts 4 units to the character's right and aims 0.8 ahead of it. The inner
            // body stands 1 above the root, so taking 1 off brings the aim down to ground level.
            g.CreateLot(from, inner.Position + inner.Forward * 0.8f - new Vector3(0, 1, 0), thrown % DataCode.LOT_TYPE_MAX, 3);
            thrown++;
        }

        // Until the character's own refresh shows carried bundles, show what has been taken.
        while (shown < m.stock && shown < MyselfCode.STOCK_MAX)
        {
            var piece = m.objectStock[shown]!;
            piece.SetActive(true);
            // The type follows the same cycle as the throws, so bundle 0 looks like lot 0 and so
            // on; a piece without a "Stock" child or renderer is shown but keeps its mesh.
            if (piece.Find("Stock")?.GetComponent<MeshRenderer>() is { } r) r.Mesh = g.meshStockType[shown % DataCode.LOT_TYPE_MAX];
            shown++;
        }
        g.UpdateEquipmentTimer();

        var look = character.Transform.Position + new Vector3(0, 2.5f, 0);
        // The camera follows 30 percent of the sideways movement, from -1.2 to 1.2 over a lap. The
        // look-at point uses the same X, so the view slides without turning.
        camera.Transform.Position = new Vector3(look.X * 0.3f, 14, -13);
        camera.Transform.LookAt(new Vector3(look.X * 0.3f, 3.5f, 3));
    }

    protected override void LateUpdate()
    {
        // Count bundles as they land on the column; the character's own AddStock does this in the game.
        var m = gameCode.myselfCode;
        // A thrown lot that is no longer alive counts as landed: with 10 thrown and 3 in flight
        // the stock becomes 7. The test only ever raises the stock, so a higher value set
        // elsewhere stands.
        if (m.stock < thrown - CountLots()) m.stock = thrown - CountLots();
        // With a full column the stock equals STOCK_MAX, one past the last index, so the anchor
        // then stays on the top slot.
        var next = m.objectStock[Math.Min(m.stock, MyselfCode.STOCK_MAX - 1)]!;
        m.Transform.Position = next.Transform.Position;
        m.Transform.Rotation = next.Transform.Rotation;
    }

    int CountLots()
    {
        int n = 0;
        // A slot may still hold a lot that has been destroyed, so a null check alone would count
        // too many.
        foreach (var o in gameCode.objectLot) if (o is { IsDestroyed: false }) n++;
        return n;
    }

    static void PlaceExtras(GameCode g)
    {
        var drop = PickupModels.CreateDrop(null);
        drop.gameCode = g;
        drop.Transform.Position = new Vector3(2f, 0, -3f);
        var energy = PickupModels.CreateEnergy(null);
        energy.gameCode = g;
        energy.Transform.Position = new Vector3(-2f, 0, -3f);
        var pop = PickupModels.CreateMoney(null);
        pop.gameCode = g;
        // The timer is changed after Init, so nothing Init sets can overwrite it.
        pop.Init(new Vector3(0f, 1.5f, -3.5f), 120);
        // Keep it rising in view for the picture.
        pop.timer = 1000f;
        g.PlayCoinAttractionEffect(0, false, default);
    }
}
