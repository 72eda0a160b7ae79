using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game.Testing;
using Mowlark.Game.Tests.Player;

namespace Mowlark.Game.Tests.Testing;

public class GateRouteTests
{
    // A pen x -5..5, z 10..20 (hedge centre lines), a gate in the south side facing the start and one in the north.
    const float X0 = -5, X1 = 5, Z0 = 10, Z1 = 20;

    static SceneObject Box(Scene scene, string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = at + new Vector3(0, size.Y / 2, 0);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Walks the character from the origin by the route's next points, as the bot steers, and returns where it got.</summary>
    static (Vector3 End, float NearestToShutGate) Walk(bool southOpen, bool northOpen, Vector3 target)
    {
        SceneObject south = null!, north = null!;
        using var f = new PlayerFixture(scene =>
        {
            // The sides split round a 3 m gate in the middle of south and north, as the layouts build them.
            foreach (float z in new[] { Z0, Z1 })
            {
                Box(scene, "HedgeWest" + z, new Vector3(-3.25f, 0, z), new Vector3(4.4f, 1.2f, 0.9f));
                Box(scene, "HedgeEast" + z, new Vector3(3.25f, 0, z), new Vector3(4.4f, 1.2f, 0.9f));
            }
            Box(scene, "HedgeW", new Vector3(X0, 0, 15), new Vector3(0.9f, 1.2f, 10.9f));
            Box(scene, "HedgeE", new Vector3(X1, 0, 15), new Vector3(0.9f, 1.2f, 10.9f));
            south = Box(scene, "PuzzleGate0", new Vector3(0, 0, Z0), new Vector3(3, 1.6f, 0.5f));
            north = Box(scene, "ZoneGate0", new Vector3(0, 0, Z1), new Vector3(3, 1.6f, 0.5f));
            south.GetComponent<BoxCollider>()!.Enabled = !southOpen;
            north.GetComponent<BoxCollider>()!.Enabled = !northOpen;
        });
        var pens = new List<GateRoute.Pen> { new(0, X0, Z0, X1, Z1, [south, north]) };
        var shut = new[] { south, north }.Where(g => !GateRoute.IsOpen(g)).Select(g => g.Transform.Position).ToList();
        var input = f.Runtime.Input;
        input.SetPointer(true, f.Centre);
        f.Host.Step();
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            var pos = f.Myself.Transform.Position;
            foreach (var g in shut) nearest = MathF.Min(nearest, Vector2.Distance(new(pos.X, pos.Z), new(g.X, g.Z)));
            var to = GateRoute.Next(pens, pos, target) - pos;
            to.Y = 0;
            if (new Vector2(pos.X - target.X, pos.Z - target.Z).Length() < 0.3f) break;
            var dir = Vector2.Normalize(new Vector2(to.X, to.Z));
            input.SetPointer(true, f.Centre + dir * 150f);
            f.Host.Step();
        }
        return (f.Myself.Transform.Position, nearest);
    }

    public static TheoryData<bool, bool, float, float> Ways => new()
    {
        // Puzzle gate solved: straight in through it.
        { true, false, 0f, 15f },
        // Puzzle gate shut, the far gate open: round the hedge and in at the back.
        { false, true, 0f, 15f },
        // Both shut, the goal beyond the pen: round its corners.
        { false, false, 0f, 26f },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void ReachesTheGoalAndKeepsOffShutGates(bool southOpen, bool northOpen, float x, float z)
    {
        var target = new Vector3(x, 0, z);
        var (end, nearest) = Walk(southOpen, northOpen, target);
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(target.X, target.Z)) < 0.5f, $"ended at {end}");
        // Pressing on a shut gate would bring the character within its half depth plus radius (0.7 m).
        Assert.True(nearest > 1.2f, $"came within {nearest:0.00} m of a shut gate");
    }

    [Fact]
    public void AGoalInAPenWithEveryGateShutIsWalkedAtDirectly()
    {
        using var f = new PlayerFixture(scene => Box(scene, "PuzzleGate0", new Vector3(0, 0, Z0), new Vector3(3, 1.6f, 0.5f)));
        var gate = f.Runtime.Scenes.FindObject("PuzzleGate0")!;
        var pens = new List<GateRoute.Pen> { new(0, X0, Z0, X1, Z1, [gate]) };
        var target = new Vector3(0, 0, 15);
        Assert.Equal(target, GateRoute.Next(pens, Vector3.Zero, target));
        Assert.False(GateRoute.Reachable(pens, target));
        Assert.Equal(15f, GateRoute.Length(pens, Vector3.Zero, target), 3);
    }

    [Fact]
    public void TheWayRoundIsMeasuredAlongItsCorners()
    {
        using var f = new PlayerFixture(scene =>
        {
            Box(scene, "PuzzleGate0", new Vector3(0, 0, Z0), new Vector3(3, 1.6f, 0.5f));
            Box(scene, "ZoneGate0", new Vector3(0, 0, Z1), new Vector3(3, 1.6f, 0.5f)).GetComponent<BoxCollider>()!.Enabled = false;
        });
        var gates = new[] { f.Runtime.Scenes.FindObject("PuzzleGate0")!, f.Runtime.Scenes.FindObject("ZoneGate0")! };
        var pens = new List<GateRoute.Pen> { new(0, X0, Z0, X1, Z1, [.. gates]) };
        // Round a corner of the pen, along its side, in at the back: well over twice the straight 15 m.
        Assert.InRange(GateRoute.Length(pens, Vector3.Zero, new Vector3(0, 0, 15)), 32f, 45f);
    }
    /// <summary>Walks the character from <paramref name="start"/> by the route round <paramref name="solids"/> (boxes at their outlines) and returns where it got.</summary>
    static Vector3 WalkRound(List<GateRoute.Footprint> solids, Vector3 start, Vector3 target)
    {
        using var f = new PlayerFixture(scene =>
        {
            foreach (var b in solids)
                Box(scene, "Solid", new Vector3((b.Min.X + b.Max.X) / 2, 0, (b.Min.Y + b.Max.Y) / 2), new Vector3(b.Max.X - b.Min.X, 1.1f, b.Max.Y - b.Min.Y));
        });
        f.Myself.Transform.Position = start;
        var input = f.Runtime.Input;
        input.SetPointer(true, f.Centre);
        f.Host.Step();
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            var pos = f.Myself.Transform.Position;
            if (new Vector2(pos.X - target.X, pos.Z - target.Z).Length() < 0.3f) break;
            var to = GateRoute.Next([], pos, target, solids) - pos;
            input.SetPointer(true, f.Centre + Vector2.Normalize(new Vector2(to.X, to.Z)) * 150f);
            f.Host.Step();
        }
        return f.Myself.Transform.Position;
    }

    /// <summary>
    /// Rows of bushes too tough to cut, as day 19 lays them before its far puzzle: 1.3 m tops 1.6 m apart leave gaps
    /// no character fits through, so the way goes round a row's end. The middle row bows into the first, closing the
    /// space between them in the middle.
    /// </summary>
    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(-3f, 8.5f)]
    [InlineData(6f, -4f)]
    public void RowsOfToughBushesAreWalkedRound(float x, float z)
    {
        var bushes = Rows();
        var target = new Vector3(x, 0, z);
        var end = WalkRound(bushes, new Vector3(-1, 0, 4.5f), target);
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(target.X, target.Z)) < 0.5f, $"ended at {end}");
    }

    static List<GateRoute.Footprint> Rows()
    {
        var rows = new[] { (Z: 0f, Bow: 0.8f), (Z: 3f, Bow: -0.8f), (Z: 6f, Bow: 0.8f) };
        var bushes = new List<GateRoute.Footprint>();
        foreach (var (rz, bow) in rows)
            for (float bx = -10; bx <= 10.01f; bx += 1.6f)
                bushes.Add(GateRoute.Footprint.Around(new Vector2(bx, rz + bow * (1 - bx * bx / 100f)), 0.65f));
        return bushes;
    }

    [Fact]
    public void AGoalInsideASolidBeyondTheRowsIsWalkedUpTo()
    {
        // A discovery's chest past the last row: the way ends at the chest, not at the row in front of it.
        var chest = GateRoute.Footprint.Around(new Vector2(3, 9.5f), 0.55f);
        var end = WalkRound([.. Rows(), chest], new Vector3(-1, 0, 4.5f), new Vector3(3, 0, 9.5f));
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(3, 9.5f)) < 1.3f, $"ended at {end}");
    }
}
