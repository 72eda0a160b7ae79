/*
 * Checks the light, sky colour and outside floor that BuildSurroundings creates from a layout
 * palette, and the rule by which SetFor picks a day's layout set.
 */
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Layouts;

public class SurroundingsTests
{
    [Fact]
    public void Surroundings_light_the_scene_and_give_the_camera_the_day_sky()
    {
        using var rt = new FieldRuntime();
        var palette = ShippedLayouts.Load(8, 0).Palette;
        var root = LayoutsSceneParts.BuildSurroundings(rt.Runtime.Scenes.ActiveScene, palette);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        rt.Runtime.Step(1 / 60f);
        Assert.Equal(LayoutPalette.Parse(palette.Sky, default), cam.ClearColor);
        var light = DirectionalLight.GetMain(rt.Runtime);
        Assert.NotNull(light);
        Assert.True(light!.Direction.Y < -0.5f, "the sun shines from above");
        // The outside floor lies under the field's ground, whose top is y = 0.
        var floor = root.Find("Outside")!.GetComponent<BoxCollider>()!;
        Assert.True(floor.Center.Y + floor.Size.Y / 2 < 0f);
    }

    /// <summary>
    /// Map type 1 gives set 1 on day 2 but falls back to set 0 on day 0, and types 0 and 5 give set
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(5, 3, 0)]
    public void The_second_set_is_used_where_asked_and_present(int dayMapType, int day, int expected)
    {
        using var rt = new FieldRuntime();
        // SetFor takes the day first, the reverse of the order in the rows.
        Assert.Equal(expected, FieldLoader.SetFor(day, dayMapType));
    }
}
