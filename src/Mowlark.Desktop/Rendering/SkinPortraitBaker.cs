using Mowlark.Desktop.Ui;
using Mowlark.Engine;
using Mowlark.Game;
using Raylib_cs;

namespace Mowlark.Desktop.Rendering;

/// <summary>
/// Renders the sixteen skins of the player model into pictures once at start-up and hands them to the UI
/// renderer under the names the skin windows use ("skin_N" for the panels, "skin_big_N" for the new-skin window).
/// </summary>
public static class SkinPortraitBaker
{
    public const int SmallSize = 256;
    public const int BigSize = 512;

    /// <summary>Needs an open window and a loaded renderer; leaves <paramref name="game"/> the current runtime.</summary>
    public static void Bake(SceneRenderer renderer, GameRuntime game)
    {
        // A runtime of its own, so the stage never shows in (or is stepped with) the game's scenes.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var runtime = new GameRuntime();
        try
        {
            SkinPortraitStage? stage = null;
            runtime.Scenes.Register(SkinPortraitStage.SceneName, scene => stage = SkinPortraitStage.Build(scene));
            runtime.Scenes.LoadSceneNow(SkinPortraitStage.SceneName);
            runtime.Step(0f);
            if (stage == null) return;
            for (int i = 0; i < PlayerModels.SKIN_COUNT; i++)
            {
                stage.Show(i);
                UiRenderer.RegisterSprite(GameCode.SkinImageSprite(i), Render(renderer, runtime, SmallSize));
                UiRenderer.RegisterSprite(GameCode.SkinBigImageSprite(i), Render(renderer, runtime, BigSize));
            }
            game.Log.Info($"skin pictures: {2 * PlayerModels.SKIN_COUNT} rendered in {clock.ElapsedMilliseconds} ms");
        }
        catch (Exception e)
        {
            game.Log.Exception(e, "skin pictures");
        }
        finally
        {
            // Disposing makes the stage's runtime current for a moment: the game's comes back after.
            runtime.Dispose();
            game.MakeCurrent();
        }
    }

    static Texture2D Render(SceneRenderer renderer, GameRuntime runtime, int size)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        renderer.Draw(runtime, size, size);
        Raylib.EndTextureMode();
        // Render textures are stored bottom-up: flip into a plain texture the UI draws the right way round.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return texture;
    }
}
