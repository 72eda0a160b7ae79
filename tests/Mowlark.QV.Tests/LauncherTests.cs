/*
 * Checks what a whole launch leaves behind: the stored tracking choice, the calls the privacy
 * tools received and the requests sent. Start builds a Launcher around fakes on a fresh Kit and
 * begins the flow, which needs frames to finish, so a test pumps Kit.RunUntil until Run.Completed
 * is set before it asserts. The cases differ in the status FakeCmp reports and in the launch link
 * parameter. The component test takes the same route through a LauncherBase subclass instead.
 */
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using QV.ATT;
using QV.CMP;
using QV.PTT;
using QV.QVL;

namespace Mowlark.QV.Tests;

public sealed class LauncherTests
{
    sealed class LaunchUrl(string parameter) : IUrlParameterHandler
    {
        public string GetUrlParameter() => parameter;
    }

    sealed class Run
    {
        public required Launcher Launcher;
        public required RecordingTool Tool;
        public required FakeCmp Cmp;
        public required CmpService Service;
        public bool Completed;
    }

    /// <summary>
    /// A null status makes the fake consent step fail, which the fallback test relies on.
    /// </summary>
    static Run Start(Kit kit, CmpStatus? status, string launchParameter = "")
    {
        kit.Runtime.Services.Register<IUrlParameterHandler>(new LaunchUrl(launchParameter));
        // An empty message approves tracking without a dialog, so a launch that reaches the
        // endpoint can finish although the dialog blueprint passed below is null.
        kit.Http.Respond(kit.TrackingRoute, 200, """{"message":""}""");
        var tool = new RecordingTool();
        var cmp = new FakeCmp { Status = status };
        // One FakeCmp is both form and status checker, so setting run.Cmp.Status later changes
        // what the service reports at the next showing.
        var service = new CmpService(cmp, cmp);
        var launcher = new Launcher(new OriginalAtt(), new PrivacyTrackingConsent([tool], [], kit.Info, null), service);
        var run = new Run { Launcher = launcher, Tool = tool, Cmp = cmp, Service = service };
        launcher.Initialize(() => run.Completed = true);
        return run;
    }

    /// <summary>
    /// Consent or Rejection settles the choice before the tracking step, so no request is needed.
    /// Rejection, for example, gives approved false, shown true and a single Init(out).
    /// </summary>
    [Theory]
    [InlineData(CmpStatus.Consent, true, "Init(in)")]
    [InlineData(CmpStatus.Rejection, false, "Init(out)")]
    public void A_user_in_the_platforms_scope_skips_the_tracking_request(CmpStatus status, bool approved, string init)
    {
        using var kit = new Kit();
        var run = Start(kit, status);
        Assert.True(kit.RunUntil(() => run.Completed));
        Assert.Empty(kit.Http.Requests);
        Assert.Equal(approved, kit.Approved);
        Assert.True(kit.Shown);
        Assert.Equal([init], run.Tool.Calls);
    }

    /// <summary>
    /// OutOfScope settles nothing, so the endpoint is asked. Its empty message approves without a
    /// dialog, hence approved true but shown false.
    /// </summary>
    [Fact]
    public void A_user_out_of_scope_on_first_launch_asks_the_endpoint()
    {
        using var kit = new Kit();
        var run = Start(kit, CmpStatus.OutOfScope);
        Assert.True(kit.RunUntil(() => run.Completed));
        Assert.Single(kit.Http.Requests);
        Assert.StartsWith(kit.TrackingRoute + "?nocache=", kit.Http.Requests[0].Url);
        Assert.True(kit.Approved);
        Assert.False(kit.Shown);
        Assert.Equal(1, run.Cmp.Shows);
        // The test never creates this object itself, so the launch must have done so, in the
        // persistent scene.
        Assert.True(kit.Runtime.Scenes.FindObject("UrlParameterHandler") is { } o && o.Scene == kit.Runtime.Scenes.PersistentScene);
    }

    /// <summary>
    /// The link stores a refusal marked as shown, which is enough to skip the request. OutOfScope
    /// leaves that refusal alone, while Consent turns it into approved true.
    /// </summary>
    [Theory]
    [InlineData(CmpStatus.OutOfScope, false)]
    [InlineData(CmpStatus.Consent, true)]
    [InlineData(CmpStatus.Rejection, false)]
    public void A_launch_link_opt_out_is_stored_first_and_a_platform_status_overwrites_it(CmpStatus status, bool approved)
    {
        using var kit = new Kit();
        var run = Start(kit, status, "optout=1");
        Assert.True(kit.RunUntil(() => run.Completed));
        Assert.Empty(kit.Http.Requests);
        Assert.Equal(approved, kit.Approved);
        Assert.True(kit.Shown);
        Assert.Equal([approved ? "Init(in)" : "Init(out)"], run.Tool.Calls);
    }

    /// <summary>
    /// The fallback starts the tools opted out but stores nothing: Approved stays null, so the
    /// failure is not recorded as the user's choice.
    /// </summary>
    [Fact]
    public void A_failing_step_is_logged_and_the_launch_goes_on_with_tracking_off()
    {
        using var kit = new Kit();
        var run = Start(kit, status: null);
        Assert.True(kit.RunUntil(() => run.Completed));
        Assert.True(run.Launcher.FellBack);
        Assert.Contains(kit.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("form exploded"));
        Assert.Equal(["Init(out)"], run.Tool.Calls);
        Assert.Null(kit.Approved);
        Assert.False(kit.Shown);
    }

    [Fact]
    public void Reopened_privacy_options_store_the_new_status_and_switch_the_tools_once_per_dismissal()
    {
        using var kit = new Kit();
        var run = Start(kit, CmpStatus.Consent);
        Assert.True(kit.RunUntil(() => run.Completed));
        var heard = new List<CmpStatus>();
        run.Service.OnShowedForExistingUserEvent.AddListener(heard.Add);

        run.Cmp.Status = CmpStatus.Rejection;
        run.Service.ShowForExistingUser();
        Assert.True(kit.RunUntil(() => heard.Count == 1));
        Assert.False(kit.Approved);

        // OutOfScope is still reported to listeners, but it must not touch the stored refusal or
        // call the tools again.
        run.Cmp.Status = CmpStatus.OutOfScope;
        run.Service.ShowForExistingUser();
        Assert.True(kit.RunUntil(() => heard.Count == 2));
        // Extra frames give a duplicate event or tool call time to show up before the exact lists
        // are compared.
        kit.Host.Step(10);

        Assert.Equal([CmpStatus.Rejection, CmpStatus.OutOfScope], heard);
        Assert.False(kit.Approved);
        Assert.Equal(["Init(in)", "OptOut"], run.Tool.Calls);
    }

    [Fact]
    public void The_launcher_component_hands_over_after_the_flow()
    {
        using var kit = new Kit();
        // Must come before AddComponent, because Awake starts the flow and the recorded refusal is
        // what yields Init(out).
        kit.Record(false, shown: true);
        var launcher = new SceneObject("Launcher").AddComponent(new TestLauncher());
        Assert.True(kit.RunUntil(() => launcher.Handed));
        Assert.Equal(["Init(out)"], launcher.Tool.Calls);
        Assert.NotNull(PrivacyTrackingConsent.Controller);
        Assert.NotNull(CmpService.Controller);
    }

    sealed class TestLauncher : LauncherBase
    {
        public readonly RecordingTool Tool = new();
        public bool Handed;
        protected override void Awake() => Initialize();
        public override IAtt GetAtt() => new OriginalAtt();
        public override ICmp GetCmp() => new FakeCmp();
        public override ICmpStatusChecker GetCmpStatusChecker() => new FakeCmp();
        public override IPrivacyTrackingTool[] GetPrivacyTrackingTools() => [Tool];
        public override void OnInitialized() => Handed = true;
    }
}
