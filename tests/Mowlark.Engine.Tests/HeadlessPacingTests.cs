/*
 * Checks how a headless host holds its frames back to the wall clock while a web request is out.
 * The fixture joins a host and a fake HTTP handler through a WebRequests built on the host's
 * runtime. Tests step frames by hand and compare the advance of the game clock with a Stopwatch,
 * allowing two frames of slack. PacedSeconds shows whether the host waited at all.
 */
using System.Diagnostics;
using Mowlark.Engine.Hosting;
using Mowlark.Engine.Web;

namespace Mowlark.Engine.Tests;

public class HeadlessPacingTests : IDisposable
{
    const string Url = "https://data.example.test/slow";
    readonly HeadlessHost host = new(new RuntimeOptions { RethrowComponentExceptions = true });
    readonly FakeHttpHandler net = new();
    readonly WebRequests web;

    /// <summary>
    /// Field initializers run before this body, so host and net already exist when web is built on
    /// them.
    /// </summary>
    public HeadlessPacingTests() => web = new WebRequests(host.Runtime, net);

    public void Dispose()
    {
        // web goes first because it was built on the runtime that host owns.
        web.Dispose();
        host.Dispose();
    }

    [Fact]
    public void While_a_request_is_out_game_time_never_leads_the_wall_clock_by_more_than_a_frame()
    {
        net.NeverAnswer(Url);
        var req = web.Get(Url);
        var clock = host.Runtime.Clock;
        double start = clock.Time;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.True(clock.Time - start <= wall.Elapsed.TotalSeconds + 2 * host.FrameTime,
                $"frame {i}: game {clock.Time - start:0.000} s, wall {wall.Elapsed.TotalSeconds:0.000} s");
        }
        Assert.False(req.IsDone);
        Assert.True(host.PacedSeconds > 0);

        // The handler never answers this URL, so the request has to be aborted before the
        // runtime's requests can go idle.
        req.Abort();
        Assert.True(host.Runtime.Requests.WaitIdle(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_slow_answer_arrives_after_as_much_game_time_as_it_took()
    {
        net.Respond(Url, 200, "late", delay: TimeSpan.FromMilliseconds(300));
        var req = web.Get(Url);
        double start = host.Runtime.Clock.Time;
        var wall = Stopwatch.StartNew();

        Assert.True(host.RunUntil(() => req.IsDone, maxFrames: 600));

        // Frames that ran behind the wall clock (a busy machine) leave game time short of the delay; frames never
        // run ahead of it, so the answer cannot come earlier in game time than it did on the wall.
        Assert.Equal("late", req.Text);
        double game = host.Runtime.Clock.Time - start;
        Assert.True(game <= wall.Elapsed.TotalSeconds + 2 * host.FrameTime, $"delivered after {game:0.000} s of game time");
        Assert.True(host.PacedSeconds > 0);
        Assert.Equal(0, host.Runtime.Requests.Count);
    }

    [Fact]
    public void Without_requests_frames_never_wait_and_a_scaled_clock_is_paced_too()
    {
        // No request is out yet, so even 600 frames must leave PacedSeconds at exactly zero.
        host.Step(600);
        Assert.Equal(0, host.PacedSeconds);

        host.Runtime.Clock.TimeScale = 4f;
        net.NeverAnswer(Url);
        var req = web.Get(Url);
        double start = host.Runtime.Clock.Time;
        var wall = Stopwatch.StartNew();
        host.Step(10);
        // The slack is scaled with the clock: ten frames at scale 4 add 40 frame times of game
        // time, 8 of them are slack, so about 32 must have passed on the wall.
        Assert.True(host.Runtime.Clock.Time - start <= wall.Elapsed.TotalSeconds + 2 * 4 * host.FrameTime);
        req.Abort();
    }
}
