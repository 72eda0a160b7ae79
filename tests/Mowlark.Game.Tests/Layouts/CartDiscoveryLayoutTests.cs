/*
 * Goes through all shipped layouts and checks geometry that a layout edit could break: cart rails
 * that stop short or are spaced badly, and discoveries the mower would never uncover. Messages
 * name the day, set and object, with days counted from 0.
 */
using System.Numerics;

namespace Mowlark.Game.Tests.Layouts;

public class CartDiscoveryLayoutTests
{
    [Fact]
    public void Every_rail_reaches_the_far_end_of_its_path_in_short_segments()
    {
        foreach (var (day, set) in ShippedLayouts.All())
        {
            foreach (var cart in ShippedLayouts.Load(day, set).Objects.Where(o => o.Kind == LayoutKinds.CART))
            {
                int max = cart.PropInt("rail_max");
                float step = cart.PropFloat("rail_step");
                float length = Vector3.Distance(cart.Points[0], cart.Points[^1]);
                // rail_step is a fraction of the path, so the steps together must reach 1: 10
                // rails at 0.1 just do, 9 stop at 0.9.
                Assert.True(max * step >= 1f, $"day {day} set {set} {cart.Name}: rails stop at {max * step:0.###}");
                // Straight distance between the end points per rail; 4 units over 10 rails gives
                // 0.4.
                Assert.InRange(length / max, 0.2f, 0.6f);
            }
        }
    }

    [Fact]
    public void Discoveries_hide_where_the_mower_passes_and_from_day_five_some_inside_bushes()
    {
        foreach (var (day, set) in ShippedLayouts.All())
        {
            var doc = ShippedLayouts.Load(day, set);
            var bushEnds = doc.Objects.Where(o => o.Kind == LayoutKinds.BUSH_PATH).SelectMany(o => new[] { o.Points[0], o.Points[^1] }).ToList();
            var discoveries = doc.Objects.Where(o => o.Kind == LayoutKinds.DISCOVERY).ToList();
            foreach (var d in discoveries)
            {
                // Tests the patch's bounding rectangle on X and Z, edges included; height is
                // ignored.
                bool inGrass = doc.GrassPatches.Any(g =>
                    MathF.Abs(d.Position.X - g.Grass!.BoundsCenter.X) <= g.Grass.BoundsExtents.X
                    && MathF.Abs(d.Position.Z - g.Grass.BoundsCenter.Z) <= g.Grass.BoundsExtents.Z);
                // Being in a bush means exact equality with a bush path's first or last point, so
                // moving one without the other fails.
                Assert.True(inGrass || bushEnds.Contains(d.Position), $"day {day} set {set} {d.Name} at {d.Position} is neither in grass nor in a bush");
            }
            // Index 4 is day five. Layouts with fewer than two discoveries are exempt.
            if (day >= 4 && discoveries.Count >= 2) Assert.Contains(discoveries, d => bushEnds.Contains(d.Position));
        }
    }
}
