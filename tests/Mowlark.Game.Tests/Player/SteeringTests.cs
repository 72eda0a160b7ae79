/*
 * Checks how drags, taps and keys become a steering angle, a move vector and a stick distance, and
 * how the character follows them. The tests feed pointer or key state into the headless host, step
 * frames so that the input is processed, and read the fields of SwipeAngleCode. input_touch tells
 * that a press is held for steering, while a pointer raises input_flag only once it has left the
 * dead zone; a tap sets the first without the second.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Player;

public class SteeringTests
{
    /// <summary>
    /// The angle is 0 for a drag down and grows through left (90) and up (180) to right (270),
    /// while the move vector maps screen x to world x and screen y to world z. The same angle is
    /// expected on the character's body.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 270, 1, 0)]    // right
    [InlineData(-300, 0, 90, -1, 0)]   // left
    [InlineData(0, 300, 180, 0, 1)]    // up
    [InlineData(0, -300, 0, 0, -1)]    // down
    public void DragDirectionSetsAngleAndWalksThatWay(float dx, float dy, int kakudo, float mx, float mz)
    {
        using var f = new PlayerFixture();
        var start = f.Myself.Transform.Position;
        f.Host.Drag(f.Centre, f.Centre + new Vector2(dx, dy), frames: 10, release: false);
        f.Host.Step(30);

        Assert.True(f.Swipe.CheckInputFlag());
        Assert.Equal(kakudo, f.Swipe.input_kakudo);
        Assert.Equal(mx, f.Swipe.input_vec_move.X, 4);
        Assert.Equal(0f, f.Swipe.input_vec_move.Y);
        Assert.Equal(mz, f.Swipe.input_vec_move.Z, 4);
        // The body turns to the angle and walks along the stick.
        Assert.Equal(kakudo, f.Myself.objectAngle!.Transform.LocalEulerAngles.Y, 1);
        var moved = f.Myself.Transform.Position - start;
        // The expected direction has length 1, so the dot product is the distance walked along it;
        // for a drag up it is simply moved.Z.
        Assert.True(Vector2.Dot(new Vector2(moved.X, moved.Z), new Vector2(mx, mz)) > 3f, $"moved {moved}");
        Assert.Equal("STATE_RUN", f.Myself.animator_state_name);

        f.Host.PointerUp();
        f.Host.Step();
        Assert.False(f.Swipe.input_touch);
        Assert.False(f.Swipe.input_flag);
        Assert.Equal(0f, f.Swipe.input_distance_from_controller);
        Assert.Equal("STATE_IDLE", f.Myself.animator_state_name);
    }

    /// <summary>
    /// At 1080 x 1920 the edge lies between 11 and 13 pixels on both axes. Doubling the width moves
    /// it to between 20 and 25 pixels along x, while 13 pixels along y still engage.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 11, 0, false)]
    [InlineData(1080, 1920, 13, 0, true)]
    [InlineData(1080, 1920, 0, 11, false)]
    [InlineData(1080, 1920, 0, 13, true)]
    // A wider screen needs a longer drag along x only.
    [InlineData(2160, 1920, 20, 0, false)]
    [InlineData(2160, 1920, 25, 0, true)]
    [InlineData(2160, 1920, 0, 13, true)]
    public void DeadZoneIsATenthOfAScreenUnit(int width, int height, float dx, float dy, bool engaged)
    {
        using var f = new PlayerFixture(width: width, height: height);
        f.Host.Drag(f.Centre, f.Centre + new Vector2(dx, dy), frames: 3, release: false);
        Assert.True(f.Swipe.input_touch);
        Assert.Equal(engaged, f.Swipe.input_flag);
        Assert.Equal(engaged, f.Swipe.first);
    }

    [Fact]
    public void KnobStaysOnTheHalfUnitRimAndATapLeavesItOnTheBase()
    {
        using var f = new PlayerFixture();
        // The drag is about 1140 pixels long, far past the rim, so the distance must be cut to 0.5
        // and not follow the finger.
        f.Host.Drag(f.Centre, f.Centre + new Vector2(900, 700), frames: 5, release: false);
        Assert.Equal(0.5f, f.Swipe.input_distance_from_controller, 4);
        var basePos = f.Swipe.objectSwipeController!.Transform.Position;
        var knob = f.Swipe.objectSwipeControllerIn!.Transform.Position;
        Assert.Equal(0.5f, Vector3.Distance(basePos, knob), 4);
        Assert.Equal(SwipeAngleCode.STICK_DEPTH, knob.Z, 4);
        Assert.True(f.Swipe.imageSwipeControllerIn!.SceneObject.ActiveInHierarchy);
        f.Host.PointerUp();
        f.Host.Step();
        Assert.False(f.Swipe.imageSwipeController!.SceneObject.ActiveInHierarchy);

        // A press without movement touches but never steers.
        f.Host.PointerDown(f.Centre);
        f.Host.Step(3);
        Assert.True(f.Swipe.input_touch);
        Assert.False(f.Swipe.input_flag);
        Assert.Equal(0f, f.Swipe.input_distance_from_controller, 5);
        Assert.True(f.Swipe.objectSwipeController.ActiveInHierarchy);
    }

    [Fact]
    public void ReturningIntoTheDeadZoneKeepsTheDirectionButSlows()
    {
        using var f = new PlayerFixture();
        f.Host.Drag(f.Centre, f.Centre + new Vector2(300, 0), frames: 5, release: false);
        // 3 pixels would not start steering, as 11 do not, but steering that has begun keeps its
        // flag and angle; only the distance falls.
        f.Host.PointerMove(f.Centre + new Vector2(3, 0));
        f.Host.Step();
        Assert.True(f.Swipe.CheckInputFlag());
        Assert.Equal(270, f.Swipe.input_kakudo);
        Assert.True(f.Swipe.input_distance_from_controller < 0.05f);
    }

    [Fact]
    public void KeysFeedAFullDeflectionInTheirDirection()
    {
        using var f = new PlayerFixture();
        f.Runtime.Input.StickDirection = new Vector2(0, 1);
        f.Host.Step(2);
        Assert.True(f.Swipe.CheckInputFlag());
        Assert.Equal(180, f.Swipe.input_kakudo);
        Assert.Equal(new Vector3(0, 0, 1), f.Swipe.input_vec_move);
        Assert.Equal(SwipeAngleCode.STICK_RADIUS, f.Swipe.input_distance_from_controller, 5);
        Assert.True(f.Swipe.imageSwipeControllerIn!.SceneObject.ActiveInHierarchy);

        f.Runtime.Input.StickDirection = Vector2.Zero;
        f.Host.Step();
        Assert.False(f.Swipe.input_touch);
        Assert.False(f.Swipe.input_flag);
    }

    [Fact]
    public void SwitchingOffDropsTheTouchUntilTheFingerIsPutDownAgain()
    {
        using var f = new PlayerFixture();
        f.Host.Drag(f.Centre, f.Centre + new Vector2(300, 0), frames: 3, release: false);
        Assert.True(f.Swipe.CheckInputFlag());
        // No frame is stepped before the checks: SetActive clears touch and flag at once.
        f.Swipe.SetActive(false);
        Assert.False(f.Swipe.input_touch);
        Assert.False(f.Swipe.input_flag);
        f.Swipe.SetActive(true);
        // The pointer is still down from the first drag, and moving it is not enough to take up
        // steering again.
        f.Host.PointerMove(f.Centre + new Vector2(400, 0));
        f.Host.Step(3);
        Assert.False(f.Swipe.input_touch);

        f.Host.PointerUp();
        f.Host.Step();
        // The super switch blocks even a fresh press, and the type given here can be read back
        // through CheckSuperActiveType.
        f.Swipe.SetSuperActive(false, SwipeAngleCode.SUPER_ACTIVE_TYPE_ROTATE_PUZZLE);
        f.Host.Drag(f.Centre, f.Centre + new Vector2(300, 0), frames: 3, release: false);
        Assert.False(f.Swipe.input_touch);
        Assert.Equal(SwipeAngleCode.SUPER_ACTIVE_TYPE_ROTATE_PUZZLE, f.Swipe.CheckSuperActiveType());
    }

    [Fact]
    public void APressThatStartsOnUiIsNotSteering()
    {
        using var f = new PlayerFixture();
        Ui.CreateImage("Button", f.Canvas, Vector2.Zero, new Vector2(300, 300), Color.White);
        f.Host.Step();

        // The press lands on the image at the canvas centre, so the whole drag is refused; the
        // later drag, which starts 600 pixels lower, steers.
        f.Host.Drag(f.Centre, f.Centre + new Vector2(400, 0), frames: 3, release: false);
        Assert.False(f.Swipe.input_touch);
        Assert.False(f.Swipe.input_flag);
        f.Host.PointerUp();
        f.Host.Step();

        var aside = f.Centre + new Vector2(0, -600);
        f.Host.Drag(aside, aside + new Vector2(400, 0), frames: 3, release: false);
        Assert.True(f.Swipe.CheckInputFlag());
    }
}
