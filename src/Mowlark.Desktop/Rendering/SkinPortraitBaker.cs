using Mowlark.Desktop.Ui;
using Mowlark.Engine;
using Mowlark.Game;
using Raylib_cs;

namespace Mowlark.Desktop.Rendering;

/// <summary>
/// Renders the sixteen skins of the player model into pictures and hands them to the UI renderer under the names
/// the skin windows use ("skin_N" for the panels, "skin_big_N" for the new-skin window). One skin a frame from the
/// first frames on, so the pictures cost the start nothing: no window that shows them can open before play.
/// </summary>
public sealed class SkinPortraitBaker : IDisposable
{
    public const int SmallSize = 256;
    public const int BigSize = 512;

    // A runtime of its own, so the stage never shows in (or is stepped with) the game's scenes.
    readonly GameRuntime stage = new();
    readonly SkinPortraitStage? set;
    readonly GameRuntime game;
    readonly System.Diagnostics.Stopwatch spent = new();
    int next;

    /// <summary>Needs an open window and a loaded renderer; leaves <paramref name="game"/> the current runtime.</summary>
    public SkinPortraitBaker(GameRuntime game)
    {
        this.game = game;
        try
        {
            SkinPortraitStage? built = null;
            stage.Scenes.Register(SkinPortraitStage.SceneName, scene => built = SkinPortraitStage.Build(scene));
            stage.Scenes.LoadSceneNow(SkinPortraitStage.SceneName);
            stage.Step(0f);
            set = built;
        }
        catch (Exception e)
        {
            game.Log.Exception(e, "skin pictures");
        }
        finally
        {
            game.MakeCurrent();
        }
    }

    /// <summary>Renders the next skin; false once every skin is done (or the stage could not be built).</summary>
    public bool Step(SceneRenderer renderer)
    {
        if (set == null || next >= PlayerModels.SKIN_COUNT) return false;
        spent.Start();
        try
        {
            stage.MakeCurrent();
            set.Show(next);
            UiRenderer.RegisterSprite(GameCode.SkinImageSprite(next), Render(renderer, SmallSize));
            UiRenderer.RegisterSprite(GameCode.SkinBigImageSprite(next), Render(renderer, BigSize));
            next++;
        }
        catch (Exception e)
        {
            game.Log.Exception(e, "skin pictures");
            next = PlayerModels.SKIN_COUNT;
        }
        finally
        {
            spent.Stop();
            game.MakeCurrent();
        }
        if (next < PlayerModels.SKIN_COUNT) return true;
        game.Log.Info($"skin pictures: {2 * PlayerModels.SKIN_COUNT} rendered in {spent.ElapsedMilliseconds} ms");
        return false;
    }

    public void Dispose()
    {
        // Disposing makes the stage's runtime current for a moment: the game's comes back after.
        stage.Dispose();
        game.MakeCurrent();
    }

    Texture2D Render(SceneRenderer renderer, int size)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        renderer.Draw(stage, size, size);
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
