/*
 * Builds the smallest scene in which GameCode's economy methods can run, and gives the tests
 * handles to its parts. The constructor makes the runtime current, creates the controllers and the
 * character, wires them into GameCode by hand and lets EconomySceneParts.Build add the rest. Tests
 * then set table cells and saved fields, call GameCode, and step time at 60 frames a second.
 * Disposing the world disposes its runtime.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Economy;

/// <summary>
/// A bare field: the persistent controllers, a character with an inner body and stock anchors,
/// a ground to land on and a GameCode whose state machine is switched off, so the economy runs alone.
/// </summary>
sealed class EconomyWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly GameRuntime Runtime = new(new RuntimeOptions { Seed = 3, RethrowComponentExceptions = true });
    public readonly MemoryLogSink Log = new();
    public readonly MainCode Main;
    public readonly DataCode Data;
    public readonly GameCode Game;
    public readonly MyselfCode Myself;
    public readonly SwipeAngleCode Swipe;
    public readonly SceneObject Inner;
    public readonly AirCode Air;

    /// <summary>
    /// The two numbers are independent: day is the table row in use, dayNumber the value written
    /// into that row's Day column. The default of 5 stays clear of the rules tied to days one and
    /// three.
    /// </summary>
    public EconomyWorld(int day = 0, int dayNumber = 5)
    {
        // Must come before the first SceneObject, whose constructor is given no runtime and so
        // relies on the current one.
        Runtime.MakeCurrent();
        Runtime.Log.AddSink(Log);
        Data = new SceneObject("DataCode").AddComponent<DataCode>();
        // Enabled is cleared before the component is attached, so it never gets an enabled frame.
        // The other controllers switched off below follow the same order.
        Main = new MainCode { dataCode = Data, Enabled = false };
        new SceneObject("MainCode").AddComponent(Main);
        var utility = new SceneObject("UtilityCode").AddComponent(new UtilityCode { Enabled = false });
        var levelPlay = new SceneObject("LevelPlayCode").AddComponent(new LevelPlayCode { Enabled = false });
        Main.data_day_index = day;
        SetDay(day, "Day", dayNumber.ToString());

        var ground = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, which puts its top surface at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        var character = new SceneObject("Myself");
        Swipe = character.AddComponent(new SwipeAngleCode());
        Inner = new SceneObject("MyselfInner", character);
        Inner.Transform.LocalPosition = new Vector3(0, 1, 0);
        Inner.AddComponent<CapsuleCollider>();
        var offset = new SceneObject("StockOffset", Inner);
        offset.Transform.LocalPosition = new Vector3(0, 0.2f, -0.6f);
        Myself = character.AddComponent(new MyselfCode { Enabled = false });
        Myself.objectMyselfInner = Inner;
        Myself.objectStockOffset = offset;
        Myself.swipeAngleCode = Swipe;

        var canvas = Ui.CreateCanvas("Canvas").SceneObject;
        Game = new GameCode { Enabled = false };
        new SceneObject("GameCode").AddComponent(Game);
        Game.mainCode = Main;
        Game.dataCode = Data;
        Game.utilityCode = utility;
        Game.levelPlayCode = levelPlay;
        Game.myselfCode = Myself;
        Game.swipeAngleCode = Swipe;
        Game.state = GameCode.STATE_PLAY;
        for (int i = 0; i < MyselfCode.STOCK_MAX; i++)
        {
            var piece = Game.CreateStockObject(character, "Stock" + i);
            Myself.objectStock[i] = piece;
        }
        EconomySceneParts.Build(new GameSceneContext(Runtime.Scenes.ActiveScene, Game, canvas));
        // Read only after Build, as nothing earlier in this constructor assigns Game.airCode.
        Air = Game.airCode;
    }

    public void SetDay(int row, string column, string text) => Data.SetCell(DataCatalogue.Day, row, DataCatalogue.Day[column].Position, text);

    public void SetPlayer(int row, string column, string text) => Data.SetCell(DataCatalogue.Player0, row, DataCatalogue.Player0[column].Position, text);

    public void SetPet(int row, string column, string text) => Data.SetCell(DataCatalogue.Pet, row, DataCatalogue.Pet[column].Position, text);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Dt);
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the time asked for passes: 0.01 s is 0.6 of a frame
    /// and runs one.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>
    /// Yields at most one T per scene object; objects without one give null, which OfType drops.
    /// </summary>
    public IEnumerable<T> All<T>() where T : Component =>
        Runtime.Scenes.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<T>()).OfType<T>();

    public void Dispose() => Runtime.Dispose();
}
