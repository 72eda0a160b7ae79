/*
 * Builds the scene that the player tests run in, without a window. The constructor creates the
 * host, registers a scene whose builder fills the public fields, loads it at once and steps one
 * frame, so a test receives a character that has already been through a frame. Tests then drive
 * input and time through Host and read the results from Myself, Swipe, Data and Main.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Hosting;

namespace Mowlark.Game.Tests.Player;

/// <summary>A headless runtime with a flat ground, a parameter table and the character built by its prefab.</summary>
sealed class PlayerFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public GameRuntime Runtime => Host.Runtime;
    public MyselfCode Myself = null!;
    public SwipeAngleCode Swipe = null!;
    public DataCode Data = null!;
    public readonly MainCode Main = new();
    public SceneObject Canvas = null!;

    public PlayerFixture(Action<Scene>? extra = null, int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
        Host.SetScreenSize(width, height);
        Runtime.Scenes.Register("player-test", scene =>
        {
            var ground = new SceneObject("Ground", scene);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            // The box is 1 high and centred at -0.5, so its top lies at y = 0.
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            Data = new SceneObject("DataCode", scene).AddComponent<DataCode>();
            PlayerPreviewScene.FillPlayerTable(Data);
            PlayerModels.ApplySkinNames(Main.strSkinName);
            Canvas = Mowlark.Engine.UI.Ui.CreateCanvas("Canvas").SceneObject;
            (Myself, Swipe) = PlayerPrefab.BuildPlayer(scene, Canvas);
            Myself.mainCode = Main;
            Myself.dataCode = Data;
            Myself.utilityCode = new SceneObject("UtilityCode", scene).AddComponent<UtilityCode>();
            // extra runs last, when the character is already wired to its controllers, so it can
            // build on them.
            extra?.Invoke(scene);
        });
        Runtime.Scenes.LoadSceneNow("player-test");
        Host.Step();
    }

    public void SetPlayerCell(string column, int row, int value) =>
        Data.SetCell(DataCatalogue.Player0, row, DataCatalogue.Player0[column].Position, value.ToString(CultureInfo.InvariantCulture));

    public Vector2 Centre => new(Runtime.Input.ScreenWidth / 2f, Runtime.Input.ScreenHeight / 2f);

    public void Dispose() => Host.Dispose();
}
