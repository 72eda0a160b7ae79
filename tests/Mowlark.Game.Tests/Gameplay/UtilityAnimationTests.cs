/*
 * Tests the animation helpers of `UtilityCode` on one target object, covering both clip playback
 * and animator states. The constructor makes a bare runtime current before creating any object,
 * and the tests move time by stepping it with exact lengths, so clip times and blend progress can
 * be worked out by hand.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Gameplay;

public sealed class UtilityAnimationTests : IDisposable
{
    readonly GameRuntime runtime = new(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
    readonly UtilityCode utility;
    readonly SceneObject target;

    public UtilityAnimationTests()
    {
        runtime.MakeCurrent();
        utility = new SceneObject("UtilityCode").AddComponent<UtilityCode>();
        target = new SceneObject("Target");
    }

    public void Dispose() => runtime.Dispose();

    static AnimationClip Slide(string name, float length, WrapMode mode = WrapMode.Once)
    {
        var c = new AnimationClip(name, mode);
        // The empty path animates the object that owns the clip. It moves from x = 0 to x = 10
        // over the clip's length, so position shows how far playback got.
        c.Track("", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero).Key(length, new Vector3(10, 0, 0));
        return c;
    }

    [Fact]
    public void SetAnimation_restarts_a_clip_at_speed_one_and_it_ends_by_itself()
    {
        var anim = target.AddComponent<ClipAnimation>();
        anim.AddClip(Slide("a", 1f));
        // A speed of 3 is set first to prove that starting the clip resets it. At speed 1 the
        // quarter-second step goes from 0.5 to 0.75; at 3 it would overshoot the clip's end.
        utility.SetAnimationSpeed(target, "a", 3f);
        utility.SetAnimationWithTime(target, "a", 0.5f);
        Assert.Equal(1f, anim["a"].Speed);
        Assert.Equal(0.5f, utility.GetAnimationTime(target, "a"));
        runtime.Step(0.25f);
        Assert.Equal(0.75f, utility.GetAnimationTime(target, "a"), 3);
        utility.SetAnimation(target, "a");
        Assert.Equal(0f, utility.GetAnimationTime(target, "a"));
        Assert.True(utility.CheckIsPlayAnimation(target, "a"));
        // Runs 1.5 s in total, past the one-second clip, which must then stop by itself and leave
        // the target at its last key.
        for (int i = 0; i < 5; i++) runtime.Step(0.3f);
        Assert.False(utility.CheckIsPlayAnimation(target, "a"));
        Assert.Equal(10f, target.Transform.LocalPosition.X, 3);

        utility.SetAnimation(target, "a");
        utility.StopAnimation(target, "a");
        Assert.False(utility.CheckIsPlayAnimation(target, "a"));
    }

    [Fact]
    public void CrossFade_takes_a_tenth_of_a_second_whatever_the_state_length()
    {
        var controller = new AnimatorController();
        controller.AddState("long", Slide("long", 4f, WrapMode.Loop));
        controller.AddState("other", Slide("other", 1f, WrapMode.Loop));
        var animator = target.AddComponent<Animator>();
        animator.Controller = controller;
        utility.SetAnimatorPlay(target, "long");
        utility.CrossFade(target, "other");
        Assert.True(animator.IsInTransition);
        // Half of a 0.1 s blend. Were the length a tenth of the four-second state, progress would
        // be only 0.125 here.
        runtime.Step(0.05f);
        Assert.Equal(0.5f, animator.TransitionProgress, 2);
        // Brings the total to 0.11 s, just past the end of the blend.
        runtime.Step(0.06f);
        Assert.True(utility.CheckAnimatorStateName(target, "other"));

        utility.SetAnimatorStopMotionWichState(target, "long", 0.5f);
        Assert.True(utility.CheckAnimatorStateName(target, "long"));
        Assert.Equal(0.5f, animator.GetCurrentNormalizedTime(), 3);
        // Names no state, so it moves the time within the current one.
        utility.SetAnimatorStopMotion(target, 0.25f);
        Assert.Equal(0.25f, animator.GetCurrentNormalizedTime(), 3);
    }
}
