using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game.Testing;
using Mowlark.Game.Tests.Player;

namespace Mowlark.Game.Tests.Testing;

public class BushRowsRouteTests
{
    // Three rows of bushes too tough to cut between the start and the goal, staggered as the great fields lay them.
    static readonly List<List<Vector2>> Lines =
    [
        Line(-8f, 8f, 6f),
        Line(-6.4f, 9.6f, 8.5f),
        Line(-8f, 8f, 11f),
    ];

    static readonly List<GateRoute.Footprint> Bushes = Lines.SelectMany(l => l).Select(b => GateRoute.Footprint.Around(b, 0.65f)).ToList();

    static List<Vector2> Line(float x0, float x1, float z)
    {
        var line = new List<Vector2>();
        for (float x = x0; x <= x1 + 1e-3f; x += 1.6f) line.Add(new Vector2(x, z));
        return line;
    }

    /// <summary>Walks the real character through bush-sized colliders, steering by the route or straight at the goal.</summary>
    static Vector3 Walk(Vector3 target, bool route)
    {
        using var f = new PlayerFixture(scene =>
        {
            foreach (var bush in Lines.SelectMany(l => l))
            {
                var o = new SceneObject("Bush", scene);
                o.Transform.Position = new Vector3(bush.X, 0.9f, bush.Y);
                o.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 1.1f, 1.3f);
            }
        });
        var input = f.Runtime.Input;
        input.SetPointer(true, f.Centre);
        f.Host.Step();
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            var pos = f.Myself.Transform.Position;
            if (new Vector2(pos.X - target.X, pos.Z - target.Z).Length() < 0.3f) break;
            var to = (route ? GateRoute.Next([], pos, target, Bushes) : target) - pos;
            to.Y = 0;
            if (to.LengthSquared() < 1e-6f) break;
            var dir = Vector2.Normalize(new Vector2(to.X, to.Z));
            input.SetPointer(true, f.Centre + dir * 150f);
            f.Host.Step();
        }
        return f.Myself.Transform.Position;
    }

    [Theory]
    [InlineData(0f, 14f)]
    [InlineData(5f, 16f)]
    [InlineData(-6f, 13f)]
    public void GoesRoundThreeStaggeredRowsTheMowerCannotCut(float x, float z)
    {
        var target = new Vector3(x, 0, z);
        var end = Walk(target, route: true);
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(target.X, target.Z)) < 0.5f, $"ended at {end}");
        // The fixture does block: walking straight at the goal stops at the first line.
        Assert.True(Walk(target, route: false).Z < 6f);
    }
}
