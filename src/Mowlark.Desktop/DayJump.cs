using Mowlark.Engine;
using Mowlark.Game;

namespace Mowlark.Desktop;

/// <summary>
/// --day: once "resource" has the parameter tables and is about to open the field, the chosen day is unlocked
/// and made current, so the field that opens is that day's. Logs a line when the day is in play, for the fps script.
/// </summary>
static class DayJump
{
    public const string InPlayLine = "day jump: in play";

    public static Action Hook(GameRuntime runtime, int dayIndex, bool asPlayer = false)
    {
        bool moved = false, announced = false;
        return () =>
        {
            if (announced) return;
            if (!moved)
            {
                if (runtime.Scenes.ActiveScene.Name != SceneNames.RESOURCE) return;
                // Travel reads the day and skin tables, so wait until they are in (the hand-over is next frame).
                if (runtime.Scenes.FindObject("ResourceCode")?.GetComponent<ResourceCode>() is not { state: ResourceCode.STATE_READY }) return;
                var main = runtime.Scenes.FindObject("MainCode")?.GetComponent<MainCode>();
                if (main == null) return;
                main.data_unlock[dayIndex] = 1;
                main.ChangeDay(dayIndex);
                if (asPlayer && runtime.Scenes.FindObject("DataCode")?.GetComponent<DataCode>() is { } data)
                    Mowlark.Game.Testing.PlayerProgress.BringTo(main, data, data.GetDataDay_Day(dayIndex));
                moved = true;
                runtime.Log.Info($"day jump: day index {dayIndex}");
                return;
            }
            var game = runtime.Scenes.FindObject("GameCode")?.GetComponent<GameCode>();
            if (game is not { state: GameCode.STATE_PLAY }) return;
            announced = true;
            // The frame number lets a script pick the screenshots taken after play began.
            runtime.Log.Info($"{InPlayLine} at frame {runtime.Clock.FrameCount}");
        };
    }
}
