/*
 * Exercises a RequestCode board built by RequestPrefab inside a window test rig. Each test creates
 * a Giver, which writes the table cell, the figure switch and the field total, and then runs Setup
 * and one frame. The tests then change the grass numbers in MainCode or move a body, and read back
 * the status, the visible figure, the face or the window flags. New totals are followed by a
 * CheckAndChangeStatus call, and animator and trigger results are read after further frames.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game.Tests.Windows;

namespace Mowlark.Game.Tests.Field;

public class RequestCodeTests
{
    sealed class Giver : IDisposable
    {
        public readonly WindowTestRig T = TravelRig.Create();
        public readonly RequestCode Code;

        /// <summary>
        /// The day's cell and HUMAN_TYPE are written before Setup, because the choice of figure is
        /// already settled when the tests read it right after construction.
        /// </summary>
        public Giver(int humanType = 3, int humanGlobal = 0)
        {
            T.Data.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day["RequestHumanType"].Position, humanType.ToString(CultureInfo.InvariantCulture));
            T.Data.HUMAN_TYPE = humanGlobal;
            // With a field total of 1000, one point is 0.1 %, so a cut count reads directly as
            // tenths of a percent.
            T.Game.grassTotalSource = _ => 1000;
            var field = new SceneObject("Field");
            Code = RequestPrefab.Build(field, new LayoutObject { Name = "Request", Kind = LayoutKinds.REQUEST }).GetComponent<RequestCode>()!;
            Code.gameCode = T.Game;
            Code.Setup();
            T.Step();
        }

        /// <summary>
        /// Follows Code.type, so it names the right figure only after Setup has run.
        /// </summary>
        public SceneObject Figure => Code.objectHuman!.Find("Request" + Code.type)!;

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// 799 and 800 sit on the two sides of the threshold: exactly 80 % already counts as reached.
    /// </summary>
    [Theory]
    [InlineData(799, RequestCode.STATUS_CRY)]
    [InlineData(800, RequestCode.STATUS_HAPPY)]
    [InlineData(1000, RequestCode.STATUS_HAPPY)]
    [InlineData(0, RequestCode.STATUS_CRY)]
    public void The_customer_cries_until_the_clear_threshold_and_is_happy_from_it(int cut, int status)
    {
        // Threshold 80 of 1000 points: 799 cut is 79.9 %.
        using var g = new Giver();
        g.T.Main.data_total_grass[0, 1] = cut;
        g.Code.CheckAndChangeStatus();
        g.T.Step(10);
        bool happy = status == RequestCode.STATUS_HAPPY;
        Assert.Equal(status, g.Code.status);
        Assert.Equal(happy, g.Code.objectInfo!.Find("Happy")!.ActiveSelf);
        Assert.Equal(!happy, g.Code.objectInfo.Find("Cry")!.ActiveSelf);
        string motion = happy ? RequestCode.IDLE_HAPPY : RequestCode.IDLE_CRY;
        Assert.True(g.Figure.GetComponent<Animator>()!.IsInState(motion));
        // The old figure is hidden while HUMAN_TYPE is 0, yet its animator has to follow the
        // status as well.
        Assert.True(g.Code.objectHumanOld!.Find("Request")!.GetComponent<Animator>()!.IsInState(motion));
    }

    [Fact]
    public void Delivered_grass_is_the_measure_when_the_tables_say_so()
    {
        using var g = new Giver();
        g.T.Data.GRASS_PROGRESS_TYPE = 1;
        // A full total of cut grass with nothing delivered must still leave the customer crying.
        // 800 delivered of 1000 is then 80 % and changes the status.
        g.T.Main.data_total_grass[0, 0] = 1000;
        g.Code.CheckAndChangeStatus();
        Assert.Equal(RequestCode.STATUS_CRY, g.Code.status);
        g.T.Main.data_status_dustbox_count[0] = 800;
        g.Code.CheckAndChangeStatus();
        Assert.Equal(RequestCode.STATUS_HAPPY, g.Code.status);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(7, 1)]
    public void Set_up_shows_the_days_figure_only_and_starts_crying_with_no_face(int type, int humanGlobal)
    {
        using var g = new Giver(type, humanGlobal);
        Assert.Equal(RequestCode.STATUS_CRY, g.Code.status);
        Assert.Equal(type, g.Code.type);
        for (int i = 0; i < RequestCode.HUMAN_TYPE_MAX; i++)
            Assert.Equal(i == type, g.Code.objectHuman!.Find("Request" + i)!.ActiveSelf);
        Assert.False(g.Code.objectInfo!.Find("Cry")!.ActiveSelf);
        Assert.False(g.Code.objectInfo.Find("Happy")!.ActiveSelf);
        // The chosen Request object is active in both modes; which figure is seen depends on its
        // renderers. With 0 the typed figure's are visible, with 1 the old one's, so row 7 with 1
        // has an active but unseen Request7.
        bool figures = humanGlobal == 0;
        Assert.All(g.Figure.Find("body")!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(figures, r.Visible));
        Assert.All(g.Code.objectHumanOld!.Find("Request/human")!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(!figures, r.Visible));
    }

    [Fact]
    public void The_eight_customers_are_different_figures()
    {
        using var g = new Giver();
        // Each figure is reduced to a text of its vertex count, number of distinct colours and
        // greatest height. Two figures equal in all three would merge in Distinct and bring the
        // count below HUMAN_TYPE_MAX.
        var meshes = Enumerable.Range(0, RequestCode.HUMAN_TYPE_MAX)
            .Select(i => g.Code.objectHuman!.Find("Request" + i + "/body")!.GetComponent<MeshRenderer>()!.Mesh!)
            .Select(m => string.Join(",", m.Positions.Length, m.Colors!.Distinct().Count(), m.Positions.Max(p => p.Y)))
            .ToList();
        Assert.Equal(RequestCode.HUMAN_TYPE_MAX, meshes.Distinct().Count());
    }

    [Theory]
    [InlineData("MyselfInner", true)]
    [InlineData("Pet", false)]
    [InlineData("Lot", false)]
    public void Walking_onto_the_board_opens_the_window_and_walking_off_closes_it(string body, bool opens)
    {
        using var g = new Giver();
        var trigger = g.Code.SceneObject.Find("Front/Trigger")!;
        var walker = Bodies.Sphere(body, trigger.Transform.Position + new Vector3(0, 1, 0));
        g.T.Step(3);
        Assert.Equal(opens, g.T.Game.window_request);
        Assert.Equal(opens, g.Code.in_area);
        // From the board, the window waits for the finger to lift before a touch may close it.
        Assert.False(g.T.Game.request_window_close_check);

        // Moving 20 units away leaves the trigger, and the following frames let the exit be
        // noticed. The flags end false for each body, including those that opened nothing.
        walker.Transform.Position += new Vector3(0, 0, -20);
        g.T.Step(3);
        Assert.False(g.T.Game.window_request);
        Assert.False(g.Code.in_area);
    }
}
