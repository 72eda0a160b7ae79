/*
 * Registers the game scene's builder with a bare runtime, loads it at once and follows the
 * references from the game controller to the character and its parts. No frames are stepped, so
 * the links must already be in place when the build ends.
 */
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Integration.Player;

/// <summary>The character as the game scene composes it; needs the merged scene builder.</summary>
[Trait("Category", "Integration")]
public class PlayerInGameSceneTests
{
    [Fact]
    public void GameSceneBuildsTheCharacterAndHandsItToTheGameController()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        runtime.Scenes.Register("game", GameScene.Build);
        runtime.Scenes.LoadSceneNow("game");
        var gameCode = runtime.Scenes.FindObject("GameCode")!.GetComponent<GameCode>()!;
        Assert.NotNull(gameCode.myselfCode);
        Assert.NotNull(gameCode.swipeAngleCode);
        // Both must hold the same instance; with two, switching steering off through the game
        // controller wouldn't reach the character.
        Assert.Same(gameCode.swipeAngleCode, gameCode.myselfCode.swipeAngleCode);
        Assert.Equal("MyselfInner", gameCode.myselfCode.objectMyselfInner.Name);
        Assert.NotNull(gameCode.myselfCode.objectMyselfInner.GetComponent<Collider>());
        Assert.NotNull(gameCode.myselfCode.objectMyselfInner.Find("LotAdd"));
        Assert.NotNull(gameCode.myselfCode.objectMyselfInner.Find("LotTarget"));
        Assert.Equal(Camera.MainCameraTag, gameCode.myselfCode.objectMainCamera.Tag);
        Assert.NotNull(runtime.Scenes.FindObject("Myself")!.FindDeep("Billboard Camera"));
    }
}
