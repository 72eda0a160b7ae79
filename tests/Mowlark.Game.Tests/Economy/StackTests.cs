/*
 * Checks how StackCode places the pieces of the backpack column from the character's pose and
 * movement. The pieces follow with a delay, so each test steps until they settle before measuring,
 * and reads world positions from objectStock, where index 0 is the bottom piece.
 */
using System.Numerics;

namespace Mowlark.Game.Tests.Economy;

public class StackTests
{
    static StackCode Stack(EconomyWorld w) => w.Myself.GetComponent<StackCode>()!;

    [Fact]
    public void The_column_settles_half_a_unit_per_piece_on_the_stock_anchor()
    {
        using var w = new EconomyWorld();
        Assert.Equal(new Vector2(1f, 0.5f), Stack(w).rateRange);
        Assert.Equal(1f, Stack(w).VendBase);
        // Two seconds let the column come to rest; after that, piece 0 sits exactly on the anchor
        // and the others keep 0.5 between them.
        w.Step(120);
        var stock = w.Myself.objectStock;
        Assert.Equal(w.Myself.objectStockOffset.Transform.Position, stock[0]!.Transform.Position);
        for (int i = 1; i < 64; i++)
        {
            var gap = stock[i]!.Transform.Position - stock[i - 1]!.Transform.Position;
            Assert.True(Vector3.Distance(gap, new Vector3(0, 0.5f, 0)) < 1e-3f, $"piece {i} off by {gap}");
        }
    }

    [Fact]
    public void Walking_leans_the_column_back_and_the_top_trails_a_turn()
    {
        using var w = new EconomyWorld();
        w.Step(60);
        // Both flags stand in for a finger on the screen, which makes the character count as
        // walking.
        w.Swipe.input_flag = w.Swipe.input_touch = true;
        w.Step(60);
        var stock = w.Myself.objectStock;
        var bottom = stock[0]!.Transform.Position;
        var top = stock[63]!.Transform.Position;
        // Each piece tilts a little more than the one below: the top ends up well off the vertical.
        Assert.True(MathF.Abs(top.Z - bottom.Z) > 1f, $"top {top} bottom {bottom}");
        // Upright, the top is 63 gaps of 0.5 = 31.5 above the bottom, so leaning must make it
        // lower.
        Assert.True(top.Y - bottom.Y < 31.5f);

        w.Swipe.input_flag = false;
        w.Myself.Transform.Rotation = Engine.Rotation.Euler(0, 90, 0);
        w.Step(1);
        // The pieces above lag behind a turn of the character before they catch up.
        float lagTop = Vector3.Distance(stock[63]!.Transform.Position, stock[0]!.Transform.Position + new Vector3(0, 31.5f, 0));
        Assert.True(lagTop > 0.5f);
        w.Step(240);
        lagTop = Vector3.Distance(stock[63]!.Transform.Position, stock[0]!.Transform.Position + new Vector3(0, 31.5f, 0));
        Assert.True(lagTop < 0.01f);
    }
}
