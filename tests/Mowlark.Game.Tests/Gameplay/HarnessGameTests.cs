/*
 * Checks the test harness itself: restarting on the same saved data, timing a drag in frames, and
 * refusing bad parameter documents. Each test starts its own harness at the main scene and steps
 * two frames before touching the controllers.
 */
using System.Numerics;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Gameplay;

public sealed class HarnessGameTests
{
    [Fact]
    public void Quit_and_restart_keeps_the_data_folder_and_what_was_saved()
    {
        var h = GameHarness.Start(SceneNames.MAIN);
        try
        {
            h.Step(2);
            h.MainCode.data_money = 1234;
            h.MainCode.SaveData(0);
            h.MainCode.data_grass1[0, 7] = 1;
            h.MainCode.SaveGrassData(0);
            var dir = h.DataDirectory;
            var old = h;
            // The variable is reassigned so that `finally` disposes the newest harness. The old
            // one is kept only to show that its runtime was shut down.
            h = h.QuitAndRestart(SceneNames.MAIN);
            Assert.Equal(dir, h.DataDirectory);
            Assert.True(Directory.Exists(dir));
            Assert.True(old.Runtime.IsDisposed);
            h.Step(2);
            Assert.Equal(1234, h.MainCode.data_money);
            Assert.Equal(1, h.MainCode.data_grass1[0, 7]);
            Assert.Equal(1, h.SavedCutRow(1)[7]);
        }
        finally
        {
            h.Dispose();
        }
        // The folder outlives a restart but not the final dispose.
        Assert.False(Directory.Exists(h.DataDirectory));
    }

    [Fact]
    public void A_timed_drag_holds_the_pointer_for_its_seconds()
    {
        using var h = GameHarness.Start(SceneNames.MAIN);
        h.Step(2);
        int before = h.FrameCount;
        h.Drag(new Vector2(100, 100), new Vector2(300, 100), 0.5f, release: false);
        Assert.True(h.Runtime.Input.PointerHeld);
        Assert.Equal(new Vector2(300, 100), h.Runtime.Input.PointerPosition);
        // Half a second is 30 frames at sixty a second, and the drag takes one more.
        Assert.Equal(31, h.FrameCount - before);
    }

    [Fact]
    public void A_broken_parameter_document_is_refused()
    {
        using var h = GameHarness.Start(SceneNames.MAIN);
        h.Step(2);
        // Valid JSON with the wrong content is refused just like text that is not JSON, and
        // neither stops the good document from loading afterwards.
        Assert.False(GameHarness.ApplyParameterDocument(h.DataCode, "{\"dataPac_Day\": {}}"));
        Assert.False(GameHarness.ApplyParameterDocument(h.DataCode, "not json"));
        var text = File.ReadAllText(GameFixture.DocumentPath);
        Assert.True(GameHarness.ApplyParameterDocument(h.DataCode, text));
        Assert.Equal(1, h.DataCode.GetDataDay_Day(0));
        // The shipped tuning moves; what must hold is that the document's own value arrived.
        var shipped = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("breaktime_normal").GetString();
        // The invariant culture keeps the decimal point matching the JSON text on any machine.
        Assert.Equal(shipped, h.DataCode.BREAKTIME_NORMAL.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
