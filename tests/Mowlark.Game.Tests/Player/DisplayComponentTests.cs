/*
 * Checks three components that steer an object's rotation from frame to frame: a billboard that
 * copies a camera, a child that keeps its world rotation and offset, and a smoothed look-at in the
 * XZ plane. Each test builds a small scene in a headless host, steps it and compares rotations by
 * angle. The host rethrows component exceptions, so an error inside an update fails the test.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Hosting;

namespace Mowlark.Game.Tests.Player;

public class DisplayComponentTests
{
    /// <summary>
    /// The dot product of unit quaternions is the cosine of half the angle, hence the doubling. Abs
    /// treats q and -q as the same rotation, and Min keeps rounding above 1 from making Acos return
    /// NaN.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * MathUtil.Rad2Deg;

    [Fact]
    public void BillboardTakesTheBillboardCameraRotationAndLockedChildIgnoresItsParentsTurn()
    {
        using var host = new HeadlessHost(new RuntimeOptions { RethrowComponentExceptions = true });
        var camera = new SceneObject("Billboard Camera");
        camera.Transform.EulerAngles = new Vector3(50, 20, 0);
        var parent = new SceneObject("Body");
        var label = new SceneObject("Label", parent);
        var billboard = label.AddComponent<BillboardCode>();
        var shadow = new SceneObject("Shadow", parent);
        shadow.Transform.LocalPosition = new Vector3(0, 0.1f, 1f);
        shadow.AddComponent<LockChildRotationCode>();
        host.Step();

        parent.Transform.Position = new Vector3(3, 0, 4);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        host.Step();
        Assert.Same(camera, billboard.objectBillBoardCamera);
        Assert.True(Angle(camera.Transform.Rotation, label.Transform.Rotation) < 0.01f);
        // World offset, not turned with the parent.
        Assert.True(Vector3.Distance(new Vector3(3, 0.1f, 5), shadow.Transform.Position) < 1e-4f);
        Assert.True(Angle(Quaternion.Identity, shadow.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void LookAtTurnsSmoothlyInTheGroundPlane()
    {
        using var host = new HeadlessHost(new RuntimeOptions { RethrowComponentExceptions = true });
        var arrow = new SceneObject("ArrowLooking");
        var turn = new SceneObject("base", arrow);
        var look = turn.AddComponent<LookAtSmoothXZCode>();
        look.baseTransform = arrow.Transform;
        var goal = new SceneObject("Goal");
        goal.Transform.Position = new Vector3(10, 5, 0);
        look.lookTransform = goal.Transform;
        // The goal sits at height 5, yet the expected facing is flat along X, so height must not
        // tilt the result.
        var target = Rotation.LookRotation(Vector3.UnitX, Vector3.UnitY);
        host.Step();
        float first = Angle(target, turn.Transform.Rotation);
        // The turn starts 90 degrees away; these bounds rule out both standing still and snapping
        // round in one frame.
        Assert.True(first > 1f && first < 89f, $"one frame turns part of the way ({first})");
        host.Step(120);
        Assert.True(Angle(target, turn.Transform.Rotation) < 0.5f);

        // Once inactive, the component must keep its facing although the goal moves elsewhere.
        look.active = false;
        goal.Transform.Position = new Vector3(0, 0, -10);
        host.Step(30);
        Assert.True(Angle(target, turn.Transform.Rotation) < 0.5f);
    }
}
