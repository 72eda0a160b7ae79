using System.Numerics;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Integration.Playtest;

// The side buttons come in as the day opens, not all at once on the first frame.
[Trait("Category", "Integration")]
public class HudButtonFlowTests
{
    static bool Shown(Mowlark.Engine.SceneObject? o) => o != null && o.ActiveInHierarchy;

    [Fact]
    public void Day_one_brings_the_side_buttons_in_one_by_one()
    {
        using var h = GameHarness.Start();
        // The parameter download runs in real time: pace the frames until the field is set up.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (h.GameCodeOrNull is not { state: >= GameCode.STATE_SETUP } && clock.Elapsed.TotalSeconds < 20)
        {
            h.Step();
            Thread.Sleep(1);
        }
        var g = h.GameCode;
        // Before the curtain opens only the fund button and the swipe hint are up.
        Assert.False(Shown(g.objectUIButtonShop));
        Assert.False(Shown(g.objectUIButtonSkin));
        Assert.False(Shown(g.objectUIButtonRequest));
        Assert.False(Shown(g.objectUIButtonMap));
        Assert.True(Shown(g.objectUIButtonFund));
        Assert.True(Shown(g.objectUIMugen));
        Assert.True(g.objectUIComplete!.ActiveSelf);
        Assert.False(g.objectUIComplete.Find("Logo")!.ActiveSelf);

        h.RunUntilPlaying();
        Assert.True(Shown(g.objectUIButtonShop));
        Assert.True(Shown(g.objectUIButtonSkin));
        Assert.False(Shown(g.objectUIButtonRequest));

        // Day 1 has no request giver: moving brings no request button, and the map waits for the clear.
        Move(h);
        Assert.False(Shown(g.objectUIMugen));
        Assert.False(Shown(g.objectUIButtonRequest));
        Assert.False(Shown(g.objectUIButtonMap));
        h.MainCode.data_total_grass[0, 0] = g.GetGrassTotalCount(0);
        h.StepSeconds(0.5f);
        Assert.True(Shown(g.objectUIButtonMap));
        Assert.True(g.objectUIComplete.Find("Logo")!.ActiveSelf);

        // Day 2 has one: its button comes with the first move; the map is there from the start.
        h.EnterDay(1);
        g = h.GameCode;
        Assert.NotNull(g.objectRequest);
        h.StepSeconds(0.3f);
        Assert.True(Shown(g.objectUIButtonMap));
        Assert.False(Shown(g.objectUIButtonRequest));
        Move(h);
        Assert.True(Shown(g.objectUIButtonRequest));
    }

    static void Move(GameHarness h)
    {
        int n = 0;
        // The first move counts once the day banner has gone: walk back and forth until then.
        Assert.True(h.RunUntil(() =>
        {
            h.SteerToward(h.PlayerPosition + new Vector3(0, 0, (n++ & 1) == 0 ? 2 : -2), 0.2f);
            return h.GameCode.sub == 1;
        }, 60));
    }
}
