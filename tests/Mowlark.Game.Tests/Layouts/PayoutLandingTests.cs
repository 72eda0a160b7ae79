using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Layouts;

/// <summary>
/// Payout parcels of the dust box and the booth land beside them and must be picked up: anything solid
/// standing there (a puzzle, a hedge, a prop) leaves money out of reach, and a player who goes for it stalls.
/// </summary>
public class PayoutLandingTests
{
    /// <summary>Parcels scatter about a unit round the landing point; the player needs room round that.</summary>
    const float Clearance = 1.6f;

    public static TheoryData<int, int> Layouts() => LayoutContentTests.Layouts();

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Nothing_solid_stands_where_payouts_land(int day, int set)
    {
        using var rt = new FieldRuntime();
        var field = FieldLoader.Build(day, set, rt.Parent)!;
        var landings = new List<(SceneObject Owner, SceneObject Point)>();
        if (field.Find("DustBox")?.GetComponent<DustBoxCode>() is { objectThrowToPoint: { } d } box) landings.Add((box.SceneObject, d));
        if (field.Find("Booth")?.GetComponent<BoothCode>() is { objectThrowToPoint: { } b } booth) landings.Add((booth.SceneObject, b));
        Assert.NotEmpty(landings);

        foreach (var (owner, point) in landings)
        {
            var at = point.Transform.Position with { Y = 0.5f };
            foreach (var c in field.GetComponentsInChildren<Collider>())
            {
                if (c.IsTrigger || c.SceneObject.Name == "Ground" || IsWithin(c.SceneObject, owner)) continue;
                var near = c.ClosestPoint(at);
                float flat = Vector2.Distance(new(near.X, near.Z), new(at.X, at.Z));
                Assert.True(flat >= Clearance,
                    $"day {day + 1} set {set}: {c.SceneObject.Path} stands {flat:0.0} from where {owner.Name} payouts land");
            }
        }
    }

    static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
