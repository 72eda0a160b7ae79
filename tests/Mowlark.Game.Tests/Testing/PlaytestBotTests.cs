/*
 * Checks how the bot steers a character with a full backpack: towards the dust box pad from afar,
 * standing while on it, and off it when the visit has ended. A helper puts the character into the
 * dust box fixture, and the tests read the bot's decision from the input state instead of from
 * distance walked.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game.Tests.Field;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Testing;

public class PlaytestBotTests
{
    /// <summary>
    /// Writes a capacity of 8 into the player table's first row, so a stock of 8 means a full
    /// backpack.
    /// </summary>
    static MyselfCode Character(DustBoxFixture f, Vector3 at, int stock)
    {
        var myself = new SceneObject("Myself").AddComponent<MyselfCode>();
        myself.mainCode = f.Main;
        myself.dataCode = f.Data;
        myself.Transform.Position = at;
        f.Step(1);
        // Set after the step, so nothing the character does in its first step can overwrite it.
        myself.stock = stock;
        f.Main.data_stock[0] = stock;
        f.Game.myselfCode = myself;
        f.Game.objectDustBox = f.Box.SceneObject;
        f.Game.dustBoxCode = f.Box;
        f.Data.SetCell(DataCatalogue.Player0, 0, DataCatalogue.Player0["Capacity"].Position, "8");
        return myself;
    }

    [Theory]
    [InlineData(BotSteering.Drag)]
    [InlineData(BotSteering.Stick)]
    public void A_full_backpack_is_steered_to_the_dust_box_pad(BotSteering steering)
    {
        using var f = new DustBoxFixture();
        Character(f, new Vector3(0, 0, 13), 8);
        var bot = PlaytestBot.Install(f.Shell.Runtime, steering);
        var input = f.Shell.Runtime.Input;
        // The size fixes the point the drag is measured from below: 270 is half of 540, and 336 is
        // 35 percent of 960.
        input.ScreenWidth = 540;
        input.ScreenHeight = 960;
        f.Step(2);
        Assert.Equal("sell", bot.CurrentBehaviour);
        // The pad lies at -z from the character: the finger (or stick) points down the screen.
        Vector2 dir = steering == BotSteering.Stick ? input.StickDirection : input.PointerPosition - new Vector2(270, 336);
        Assert.True(steering == BotSteering.Stick || input.PointerHeld);
        Assert.True(dir.Y < 0 && MathF.Abs(dir.X) < 1e-3f, dir.ToString());
    }

    [Fact]
    public void On_the_pad_the_bot_stands_and_steps_off_and_on_when_the_visit_ended_with_bundles_left()
    {
        using var f = new DustBoxFixture();
        var pad = f.Box.SceneObject.Find("DustBoxTrigger")!.Transform.Position;
        Character(f, pad, 8);
        var bot = PlaytestBot.Install(f.Shell.Runtime, BotSteering.Stick);
        f.Box.HitArea(true);
        f.Step(1);
        Assert.Equal(Vector2.Zero, f.Shell.Runtime.Input.StickDirection);
        // Ends the visit while the character is still on the pad, so the next step has to steer it
        // off, towards +z.
        f.Box.in_area = false;
        f.Step(1);
        Assert.True(f.Shell.Runtime.Input.StickDirection.Y > 0.5f);
    }
}
