/*
 * Checks clip sampling, ClipAnimation playback and Animator state changes against values worked
 * out by hand. A test either evaluates a clip or track directly at a given time, or advances the
 * runtime in steps of Dt and reads the transform back. The helper clips move linearly or hold one
 * pose, so an expected value follows from the frame count. Changing Dt, a clip length or a loop
 * count therefore shifts the asserted numbers.
 */
using System.Numerics;

namespace Mowlark.Engine.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no runtime state carries over;
    /// rethrowing makes a component's exception fail the test.
    /// </summary>
    readonly GameRuntime rt = new(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Gives the colour track a component to write to, with a readable result.
    /// </summary>
    sealed class Tint : Component, IColorable
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// The empty path targets the sampled object itself; X runs linearly from x0 to x1 over len
    /// seconds.
    /// </summary>
    static AnimationClip Slide(string name, float x0, float x1, float len = 1f, WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name, wrap);
        clip.Track("", AnimatedProperty.LocalPosition).Key(0f, new Vector3(x0, 0, 0)).Key(len, new Vector3(x1, 0, 0));
        return clip;
    }

    [Fact]
    public void Clip_samples_linear_smooth_colour_and_stepped_active_tracks_on_child_paths()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", a);
        var tint = b.AddComponent<Tint>();
        var clip = new AnimationClip("anim_test");
        clip.Track("a", AnimatedProperty.LocalPosition).Key(0f, Vector3.Zero).Key(2f, new Vector3(0, 4, 0));
        clip.Track("a/b", AnimatedProperty.LocalScale)
            .Key(0f, Vector3.One, KeyInterpolation.Smooth).Key(2f, new Vector3(3), KeyInterpolation.Smooth);
        clip.Track("a/b", AnimatedProperty.Color).Key(0f, new Color(0, 0, 0, 0)).Key(2f, new Color(1, 0.5f, 0, 1));
        clip.Track("a/b", AnimatedProperty.Active).Key(0f, true).Key(1f, false).Key(1.5f, true);
        // No object has this path, so sampling must pass over the track without throwing.
        clip.Track("missing/child", AnimatedProperty.LocalPosition).Key(0f, Vector3.One);
        Assert.Equal(2f, clip.Length);

        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(1f, a.Transform.LocalPosition.Y, 5);
        // Flat end tangents: a quarter of the way the smooth key is at 5/32 of the change.
        Assert.Equal(1f + 2f * (5f / 32f), b.Transform.LocalScale.X, 4);
        Assert.Equal(0.25f, tint.Color.R, 5);
        Assert.Equal(0.125f, tint.Color.G, 5);
        Assert.True(b.ActiveSelf);

        clip.SampleAnimation(root, 1.0f);
        Assert.False(b.ActiveSelf);
        // Active holds its last key's value instead of blending, so it stays false from 1 right up
        // to the key at 1.5.
        clip.SampleAnimation(root, 1.49f);
        Assert.False(b.ActiveSelf);
        clip.SampleAnimation(root, 1.5f);
        Assert.True(b.ActiveSelf);
        // Past the last key the final values hold.
        clip.SampleAnimation(root, 9f);
        Assert.Equal(4f, a.Transform.LocalPosition.Y);
        Assert.Equal(new Vector3(3), b.Transform.LocalScale);
    }

    [Fact]
    public void Smooth_keys_pass_through_interior_keys_with_matching_slopes()
    {
        var clip = new AnimationClip("c");
        var track = clip.Track("", AnimatedProperty.LocalPosition)
            .Key(0f, Vector3.Zero, KeyInterpolation.Smooth)
            .Key(1f, new Vector3(1, 0, 0), KeyInterpolation.Smooth)
            .Key(2f, new Vector3(2, 0, 0), KeyInterpolation.Smooth);
        Assert.Equal(1f, track.Evaluate(1f).X, 6);
        // One-sided differences around the middle key. The keys lie on a line of slope 1, so both
        // sides must give 1; easing to a stop at each key would give about 0.
        float left = (track.Evaluate(1f).X - track.Evaluate(0.999f).X) / 0.001f;
        float right = (track.Evaluate(1.001f).X - track.Evaluate(1f).X) / 0.001f;
        Assert.Equal(1f, left, 2);
        Assert.Equal(1f, right, 2);
    }

    [Fact]
    public void Once_clip_plays_to_its_last_pose_then_stops_and_rewinds()
    {
        var o = new SceneObject("ui");
        var anim = o.AddComponent<ClipAnimation>();
        anim.AddClip(Slide("anim_ui_in", 0, 10));
        anim.AddClip(Slide("anim_ui_loop", 0, 1, 0.5f, WrapMode.Loop));
        Assert.True(anim.Play("anim_ui_in"));
        // 30 steps are half of the one-second clip, hence X at 5.
        for (int f = 0; f < 30; f++) rt.Step(Dt);
        Assert.Equal(5f, o.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, anim["anim_ui_in"].NormalizedTime, 3);
        // Step 59 is still inside the clip; step 60 reaches its end, where the object keeps the
        // last pose while the state's time returns to 0.
        for (int f = 0; f < 29; f++) rt.Step(Dt);
        Assert.True(anim.IsPlaying("anim_ui_in"));
        rt.Step(Dt);
        Assert.False(anim.IsPlaying("anim_ui_in"));
        Assert.Equal(10f, o.Transform.LocalPosition.X);
        Assert.Equal(0f, anim["anim_ui_in"].Time);

        anim.Play("anim_ui_loop");
        anim["anim_ui_loop"].Speed = 2f;
        // 45 steps at double speed advance 1.5 seconds, three whole passes of the half-second
        // clip: X is back at 0, while Time keeps the unwrapped total.
        for (int f = 0; f < 45; f++) rt.Step(Dt);
        Assert.True(anim.IsPlaying("anim_ui_loop"));
        Assert.Equal(0.0f, o.Transform.LocalPosition.X, 3);
        Assert.Equal(1.5f, anim.Time, 3);
        Assert.False(anim.Play("nope"));
        anim.Stop();
        Assert.False(anim.IsPlayingAny);
    }

    /// <summary>
    /// Idle and run each hold a constant pose, so a blend of them depends on the fade weight alone.
    /// Their yaws, 350 and 10, lie 20 degrees apart across zero, which tells a shortest-way blend
    /// (0) from a plain average (180). Idle is added first and is the state a new animator starts
    /// in.
    /// </summary>
    AnimatorController Controller()
    {
        var c = new AnimatorController();
        var idle = new AnimationClip("idle", WrapMode.Loop);
        idle.Track("", AnimatedProperty.LocalPosition).Key(0f, Vector3.Zero).Key(1f, Vector3.Zero);
        idle.Track("", AnimatedProperty.LocalEulerAngles).Key(0f, new Vector3(0, 350, 0)).Key(1f, new Vector3(0, 350, 0));
        var run = new AnimationClip("run", WrapMode.Loop);
        run.Track("", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0, 2, 0)).Key(1f, new Vector3(0, 2, 0));
        run.Track("", AnimatedProperty.LocalEulerAngles).Key(0f, new Vector3(0, 10, 0)).Key(1f, new Vector3(0, 10, 0));
        var shift = Slide("shift", 0, 8, 2f);
        c.AddState("STATE_IDLE", idle);
        c.AddState("STATE_RUN", run);
        c.AddState("STATE_SIFT", shift);
        return c;
    }

    [Fact]
    public void Cross_fade_blends_half_way_at_its_midpoint_and_ends_in_the_target()
    {
        var o = new SceneObject("human");
        var an = o.AddComponent<Animator>();
        an.Controller = Controller();
        Assert.Equal("STATE_IDLE", an.GetCurrentStateName());
        rt.Step(Dt);
        // Normalised duration: 0.2 of the one-second idle state.
        an.CrossFade("STATE_RUN", 0.2f);
        // The fade lasts 0.2 seconds, or 12 steps, so 6 steps give equal weights: Y is midway
        // between 0 and 2. Until the fade ends, idle still counts as the current state.
        for (int f = 0; f < 6; f++) rt.Step(Dt);
        Assert.True(an.IsInTransition);
        Assert.True(an.IsInState("STATE_IDLE"));
        Assert.Equal("STATE_RUN", an.GetNextStateName());
        Assert.Equal(1f, o.Transform.LocalPosition.Y, 3);
        // Compared as an angle difference, since a yaw just below zero may read as nearly 360.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0f, o.Transform.LocalEulerAngles.Y)) < 0.05f, $"{o.Transform.LocalEulerAngles}");
        for (int f = 0; f < 6; f++) rt.Step(Dt);
        Assert.False(an.IsInTransition);
        Assert.True(an.IsInState("STATE_RUN"));
        Assert.Equal(2f, o.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Play_at_normalized_time_poses_the_state_there()
    {
        var o = new SceneObject("camera");
        var an = o.AddComponent<Animator>();
        an.Controller = Controller();
        an.Play("STATE_SIFT", 0, 0.25f);
        // Applies the pose without advancing time: a quarter of the way from 0 to 8 is 2.
        an.Sample();
        Assert.Equal(2f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(0.25f, an.GetCurrentNormalizedTime(), 5);

        // At zero speed the step still applies the pose but leaves the time at 0.75, so X is
        // exactly 6.
        an.Speed = 0f;
        an.Play("STATE_SIFT", 0, 0.75f);
        rt.Step(Dt);
        Assert.Equal(6f, o.Transform.LocalPosition.X, 4);

        an.Speed = 1f;
        // 120 steps add one full length of the two-second clip, taking normalised time to about
        // 1.75; the pose stops at the last key but the time runs on.
        for (int f = 0; f < 120; f++) rt.Step(Dt);
        Assert.Equal(8f, o.Transform.LocalPosition.X);
        Assert.True(an.GetCurrentNormalizedTime() > 1f);

        // An unknown name leaves the current state in place.
        an.Play("NO_SUCH_STATE");
        Assert.True(an.IsInState("STATE_SIFT"));
    }
}
