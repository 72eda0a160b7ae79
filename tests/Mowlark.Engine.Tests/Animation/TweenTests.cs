/*
 * Checks tweens and sequences frame by frame: what value a target holds, on which frame callbacks
 * run and when a tween ends. Time moves only through rt.Step, 1/60 s a call, so 1 s is 60 steps
 * and FrameCount on a fresh runtime equals the steps taken. Tweens are made first and advance on
 * the following steps; completion or a kill makes IsActive false. The log sink is attached before
 * the test body, so errors logged on the way can be checked.
 */
using System.Numerics;

namespace Mowlark.Engine.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly GameRuntime rt = new(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
    readonly MemoryLogSink log = new();

    public TweenTests() => rt.Log.AddSink(log);

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Steps until done holds and returns how many steps that took, counted from 1, or -1 if max
    /// steps go by. The condition is not looked at before the first step.
    /// </summary>
    int StepUntil(Func<bool> done, int max = 1000)
    {
        for (int f = 1; f <= max; f++)
        {
            rt.Step(Dt);
            if (done()) return f;
        }
        return -1;
    }

    [Theory]
    [InlineData(0f, 60)]
    [InlineData(0.5f, 90)]
    public void Move_completes_on_the_expected_frame_at_the_end_value(float delay, int expectedFrame)
    {
        var o = new SceneObject("o");
        int completedAt = -1;
        var end = new Vector3(3.3f, -1.7f, 10.1f);
        o.Transform.DoMove(end, 1f).SetDelay(delay).SetEase(Ease.InOutQuart).OnComplete(() => completedAt = rt.Clock.FrameCount);
        for (int f = 1; f < expectedFrame; f++) rt.Step(Dt);
        Assert.Equal(-1, completedAt);
        // One frame early the ease is short by 8 * (1/60)^4, about 6e-7, so the comparison has to
        // be exact to tell this from the end.
        Assert.NotEqual(end, o.Transform.Position);
        rt.Step(Dt);
        Assert.Equal(expectedFrame, completedAt);
        Assert.Equal(end, o.Transform.Position);
    }

    [Fact]
    public void Delay_holds_the_start_value_until_the_tween_starts()
    {
        var o = new SceneObject("o");
        o.Transform.DoLocalMove(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        for (int f = 0; f < 20; f++) rt.Step(Dt);
        Assert.Equal(0f, o.Transform.LocalPosition.X, 4);
        // Moved by the caller during the delay: the tween starts from there.
        o.Transform.LocalPosition = new Vector3(4, 0, 0);
        // 60 frames in, the tween is halfway after its 0.5 s delay: 4 + (10 - 4) / 2 = 7. Had it
        // kept the start value 0, X would be 5.
        for (int f = 0; f < 40; f++) rt.Step(Dt);
        Assert.Equal(7f, o.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Easing_endpoints_are_exact_and_quartic_in_out_is_symmetric()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            // Back and elastic eases go outside 0..1 on the way, so only their endpoints are
            // checked in this loop.
            if (e is not (Ease.InBack or Ease.OutBack or Ease.InOutBack or Ease.InElastic or Ease.OutElastic or Ease.InOutElastic))
            {
                for (float t = 0.05f; t < 1f; t += 0.05f)
                {
                    float v = Easing.Evaluate(e, t);
                    Assert.InRange(v, 0f, 1f);
                }
            }
        }
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutQuart, 0.5f), 6);
        // The first half is 8 * t^4, so 0.25 gives 0.03125, and 0.75 mirrors it as 1 - 0.03125.
        Assert.Equal(0.03125f, Easing.Evaluate(Ease.InOutQuart, 0.25f), 6);
        Assert.Equal(0.96875f, Easing.Evaluate(Ease.InOutQuart, 0.75f), 6);
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 6);
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 6);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f), 5);
    }

    [Fact]
    public void Sequence_runs_append_join_interval_and_callbacks_on_their_frames()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // This local list hides the log sink field of the same name.
        var log = new List<string>();
        // PrependInterval is called late yet shifts everything already queued by 0.25 s, so start
        // runs on frame 15. Join starts b together with a, and they end on frames 30 and 45.
        var seq = Tweens.Sequence();
        seq.AppendCallback(() => log.Add($"start@{rt.Clock.FrameCount}"))
            .Append(a.Transform.DoMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add($"a@{rt.Clock.FrameCount}")))
            .Join(b.Transform.DoMove(new Vector3(0, 2, 0), 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add($"b@{rt.Clock.FrameCount}")))
            .AppendInterval(0.5f)
            .Append(a.Transform.DoMove(Vector3.Zero, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.25f)
            .OnComplete(() => log.Add($"seq@{rt.Clock.FrameCount}"));
        // 0.25 + 0.5 + 0.5 + 0.5; the joined 0.25 s move runs inside the first 0.5 s and adds
        // nothing.
        Assert.Equal(1.75f, seq.Duration, 5);

        for (int f = 0; f < 30; f++) rt.Step(Dt);
        Assert.Equal(new Vector3(0.5f, 0, 0), a.Transform.Position, new VecEq());
        Assert.Equal(new Vector3(0, 2, 0), b.Transform.Position, new VecEq());
        for (int f = 0; f < 45; f++) rt.Step(Dt);
        Assert.Equal(1f, a.Transform.Position.X, 4);
        for (int f = 0; f < 30; f++) rt.Step(Dt);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.False(seq.IsActive);
        Assert.Equal(new[] { "start@15", "b@30", "a@45", "seq@105" }, log);
    }

    [Fact]
    public void Insert_places_a_tween_at_an_absolute_time_and_sequence_loops_restart()
    {
        var a = new SceneObject("a");
        int loopsDone = 0;
        // Each loop is 1 s long, with nothing moving in its first half.
        var seq = Tweens.Sequence()
            .Insert(0.5, a.Transform.DoLocalMove(new Vector3(6, 0, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnStepComplete(() => loopsDone++);
        for (int f = 0; f < 45; f++) rt.Step(Dt);
        Assert.Equal(3f, a.Transform.LocalPosition.X, 3);
        // Frame 75 lies 0.25 s into the second loop, before the inserted move, so X must be back
        // at 0.
        for (int f = 0; f < 30; f++) rt.Step(Dt);
        Assert.Equal(1, loopsDone);
        Assert.Equal(0f, a.Transform.LocalPosition.X, 3);
        // 44 steps reach frame 119 without the sequence ending, so the next one must end it.
        Assert.Equal(-1, StepUntil(() => !seq.IsActive, 44));
        rt.Step(Dt);
        Assert.False(seq.IsActive);
        Assert.Equal(2, loopsDone);
        Assert.Equal(6f, a.Transform.LocalPosition.X);
    }

    [Fact]
    public void Jump_rises_by_the_hop_height_mid_way_and_lands_on_the_end()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(0, 1, 0);
        var end = new Vector3(4, 1, 0);
        o.Transform.DoJump(end, 3f, 1, 0.5f).SetEase(Ease.Linear);
        for (int f = 0; f < 15; f++) rt.Step(Dt);
        Assert.Equal(4f, o.Transform.Position.Y, 3);
        Assert.Equal(2f, o.Transform.Position.X, 3);
        for (int f = 0; f < 15; f++) rt.Step(Dt);
        Assert.Equal(end, o.Transform.Position);
    }

    [Fact]
    public void Rotate_takes_the_shortest_way_and_ends_on_the_angles()
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, 350, 0);
        o.Transform.DoRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        // From 350 to 10 the short way is 20 degrees up through 360. DeltaAngle is used because
        // the halfway angle may read as just under 360 instead of 0.
        for (int f = 0; f < 30; f++) rt.Step(Dt);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0f, o.Transform.EulerAngles.Y)) < 0.01f, $"{o.Transform.EulerAngles}");
        for (int f = 0; f < 30; f++) rt.Step(Dt);
        Assert.Equal(10f, o.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Destroyed_target_kills_its_tween_and_sequence_silently()
    {
        var o = new SceneObject("o");
        var other = new SceneObject("other");
        bool completed = false;
        var t = o.Transform.DoMove(new Vector3(1, 0, 0), 1f).OnComplete(() => completed = true);
        // The sequence starts on other, which lives on, and its second tween targets o. Losing
        // that target must end the whole sequence, even though the destroy comes during the first
        // move.
        var seq = Tweens.Sequence().Append(other.Transform.DoMove(Vector3.One, 0.2f)).Append(o.Transform.DoScale(2f, 1f))
            .OnComplete(() => completed = true);
        rt.Step(Dt);
        o.Destroy();
        rt.Step(Dt);
        for (int f = 0; f < 120; f++) rt.Step(Dt);
        Assert.False(t.IsActive);
        Assert.True(t.IsKilled);
        Assert.False(seq.IsActive);
        Assert.False(completed);
        Assert.Equal(0, Tweens.Of(rt).ActiveCount);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_unscaled_ignores_time_scale()
    {
        var o = new SceneObject("o");
        bool completed = false;
        var t = o.Transform.DoLocalMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        rt.Step(Dt);
        // The kill puts the end value in place and runs OnComplete within the call, with no
        // further step.
        t.Kill(complete: true);
        Assert.True(completed);
        Assert.Equal(new Vector3(5, 0, 0), o.Transform.LocalPosition);

        float v = 0;
        float w = 0;
        rt.Clock.TimeScale = 0f;
        Tweens.To(() => v, x => v = x, 1f, 0.5f).SetUpdate(unscaled: true);
        Tweens.To(() => w, x => w = x, 1f, 0.5f);
        for (int f = 0; f < 30; f++) rt.Step(Dt);
        Assert.Equal(1f, v);
        Assert.Equal(0f, w);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_a_tween_made_in_a_callback_starts_next_frame()
    {
        var o = new SceneObject("o");
        int updates = 0;
        Tweener<Vector3>? back = null;
        o.Transform.DoLocalMove(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnUpdate(() => updates++)
            .OnComplete(() => back = o.Transform.DoLocalMove(new Vector3(0, 0, 6), 0.5f).SetEase(Ease.Linear));
        for (int f = 0; f < 30; f++) rt.Step(Dt);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 4);
        for (int f = 0; f < 15; f++) rt.Step(Dt);
        Assert.Equal(1f, o.Transform.LocalPosition.X, 3);
        for (int f = 0; f < 15; f++) rt.Step(Dt);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        // OnUpdate also runs on the completing frame. The tween made there has not moved yet; its
        // first step covers 6 * (1/60) / 0.5 = 0.2.
        Assert.Equal(60, updates);
        Assert.NotNull(back);
        Assert.Equal(0f, back!.Elapsed);
        rt.Step(Dt);
        Assert.Equal(0.2f, o.Transform.LocalPosition.Z, 4);
    }

    /// <summary>
    /// Treats vectors closer than 1e-4 as equal. The hash is constant because equal values must
    /// share a hash, and hashing the components could split close ones.
    /// </summary>
    sealed class VecEq : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
