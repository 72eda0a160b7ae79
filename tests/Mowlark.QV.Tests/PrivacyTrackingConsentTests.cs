/*
 * Drives PrivacyTrackingConsent against a scripted HTTP endpoint and checks the request, the
 * dialog, the stored choice and the calls to the tools. Initialize returns an operation that
 * advances only as the Kit runs frames. When a dialog is needed, the operation stays open until
 * OnAgree or OnDisagree is called on the DefaultDialog that the blueprint adds to the test's list.
 * Approved and Shown are separate results: a choice can be approved without having been marked as
 * shown.
 */
using Mowlark.Engine.Platform;
using QV.PTT;
using QV.QVL;

namespace Mowlark.QV.Tests;

public sealed class PrivacyTrackingConsentTests
{
    /// <summary>
    /// A dialog appears only for a 200 reply with non-blank message text and no existing default.
    /// The other rows fall back to the opt-in default: a 500 reply, for example, ends with approved
    /// true, shown false and Init(in). A default that already exists also suppresses the dialog,
    /// but is marked as shown.
    /// </summary>
    public static TheoryData<string, bool, int, string, bool?, bool, bool, bool> Cases => new()
    {
        // name, has default, HTTP status, body, answer, dialog expected, approved, marked shown
        { "message, no default, disagree", false, 200, """{"message":"Track?"}""", false, true, false, true },
        { "message, no default, agree", false, 200, """{"message":"Track?"}""", true, true, true, true },
        { "blank message", false, 200, """{"country_code":"US","message":"  \n\t"}""", null, false, true, false },
        { "empty message", false, 200, """{"message":""}""", null, false, true, false },
        { "message while a default exists", true, 200, """{"message":"Track?"}""", null, false, true, true },
        { "server error", false, 500, """{"message":"Track?"}""", null, false, true, false },
        { "not a tracking reply", false, 200, "<html>oops</html>", null, false, true, false },
        { "message is not text", false, 200, """{"message":7}""", null, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void First_start_asks_the_endpoint_and_stores_the_outcome(string name, bool hasDefault, int status, string body,
        bool? answer, bool dialogExpected, bool approved, bool shown)
    {
        using var kit = new Kit();
        kit.Http.Respond(kit.TrackingRoute, status, body);
        var tool = new RecordingTool();
        var dialogs = new List<DefaultDialog>();
        var consent = new PrivacyTrackingConsent([tool], [], kit.Info, kit.DialogBlueprint(dialogs));

        var op = consent.Initialize(hasDefault, optInDefaultValue: true);
        // Stops at whichever comes first, because an operation with an open dialog cannot finish
        // until the answer below is given.
        Assert.True(kit.RunUntil(() => op.IsDone || dialogs.Count > 0), name);
        Assert.Equal(dialogExpected, dialogs.Count == 1);
        if (answer is { } agree)
        {
            if (agree) dialogs[0].OnAgree();
            else dialogs[0].OnDisagree();
        }
        Assert.True(kit.RunUntil(() => op.IsDone), name);

        // Bad replies are handled inside the flow, so the operation ends without an error even for
        // the failing rows.
        Assert.Null(op.Error);
        Assert.Single(kit.Http.Requests);
        Assert.Equal(approved, kit.Approved);
        Assert.Equal(shown, kit.Shown);
        Assert.Equal([approved ? "Init(in)" : "Init(out)"], tool.Calls);
    }

    /// <summary>
    /// No response is scripted here, since a recorded choice must end the flow before any HTTP
    /// call. The choice also wins over the opt-in default of true: a recorded false still gives
    /// Init(out).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recorded_choice_sends_no_request_and_starts_the_tools_with_it(bool approved)
    {
        using var kit = new Kit();
        kit.Record(approved, shown: true);
        var tool = new RecordingTool();
        var op = new PrivacyTrackingConsent([tool], [], kit.Info, null).Initialize(false, true);
        Assert.True(kit.RunUntil(() => op.IsDone));
        Assert.Empty(kit.Http.Requests);
        Assert.Equal([approved ? "Init(in)" : "Init(out)"], tool.Calls);
    }

    /// <summary>
    /// Both starts share one Kit and one dialog list, so the single request and single dialog
    /// asserted at the end are totals over the two starts. The second start must work from the
    /// stored refusal alone.
    /// </summary>
    [Fact]
    public void After_disagreeing_the_next_start_asks_nothing()
    {
        using var kit = new Kit();
        kit.Http.Respond(kit.TrackingRoute, 200, """{"message":"Track?"}""");
        var dialogs = new List<DefaultDialog>();
        var first = new PrivacyTrackingConsent([new RecordingTool()], [], kit.Info, kit.DialogBlueprint(dialogs)).Initialize(false, true);
        Assert.True(kit.RunUntil(() => dialogs.Count == 1));
        dialogs[0].OnDisagree();
        Assert.True(kit.RunUntil(() => first.IsDone));

        var tool = new RecordingTool();
        var second = new PrivacyTrackingConsent([tool], [], kit.Info, kit.DialogBlueprint(dialogs)).Initialize(false, true);
        Assert.True(kit.RunUntil(() => second.IsDone));
        Assert.Single(kit.Http.Requests);
        Assert.Single(dialogs);
        Assert.Equal(["Init(out)"], tool.Calls);
    }

    /// <summary>
    /// The dialog is never answered, so the operation stays open and its result is dropped; only
    /// the texts matter. The developer name occurs three times in the message to prove that
    /// replacement does not stop at the first match.
    /// </summary>
    [Fact]
    public void The_dialog_gets_the_message_with_every_placeholder_filled_and_the_developer_links()
    {
        using var kit = new Kit();
        kit.Http.Respond(kit.TrackingRoute, 200,
            """{"message":"%D_NAME% asks. %D_NAME% and partners. See %P_LINK% and %T_LINK%, %D_NAME%."}""");
        var dialogs = new List<DefaultDialog>();
        new PrivacyTrackingConsent([], [], kit.Info, kit.DialogBlueprint(dialogs)).Initialize(false, true);
        Assert.True(kit.RunUntil(() => dialogs.Count == 1));

        var d = dialogs[0];
        Assert.Equal("Lawn Co asks. Lawn Co and partners. See https://dev.example/privacy/ and https://dev.example/rule/, Lawn Co.",
            d._messageText!.Content);
        Assert.Equal(kit.Info.GetDeveloperLinksText(), d._developerText!.Content);
        Assert.Equal("Disagree", d._disagreeText!.Content);
    }

    /// <summary>
    /// The language has to be set before Initialize, as the labels are chosen by the time the
    /// dialog appears.
    /// </summary>
    [Fact]
    public void A_japanese_system_gets_japanese_button_labels()
    {
        using var kit = new Kit();
        kit.App.SystemLanguage = SystemLanguage.Japanese;
        kit.Http.Respond(kit.TrackingRoute, 200, """{"message":"Track?"}""");
        var dialogs = new List<DefaultDialog>();
        new PrivacyTrackingConsent([], [], kit.Info, kit.DialogBlueprint(dialogs)).Initialize(false, true);
        Assert.True(kit.RunUntil(() => dialogs.Count == 1));
        Assert.Equal("同意しない", dialogs[0]._disagreeText!.Content);
        Assert.Equal("同意する", dialogs[0]._agreeText!.Content);
    }

    /// <summary>
    /// A timeout ends like a server error: no operation error, tracking approved by the opt-in
    /// default, and nothing marked as shown, since the user saw no dialog.
    /// </summary>
    [Fact]
    public void An_endpoint_slower_than_the_time_limit_counts_as_failed()
    {
        using var kit = new Kit();
        kit.Http.NeverAnswer(kit.TrackingRoute);
        var op = new PrivacyTrackingConsent([new RecordingTool()], [], kit.Info, null).Initialize(false, true);
        // Ten seconds is only the test's own bound; the request's time limit has to expire within
        // it.
        Assert.True(kit.RunUntil(() => op.IsDone, seconds: 10));
        Assert.Null(op.Error);
        Assert.True(kit.Approved);
        Assert.False(kit.Shown);
    }

    /// <summary>
    /// One list collects tool calls and events, so the assertion fixes their relative order: launch
    /// tools, lazy tools, then the event.
    /// </summary>
    [Fact]
    public void Opt_in_and_out_reach_launch_tools_then_lazy_ones_and_raise_their_events()
    {
        using var kit = new Kit();
        var order = new List<string>();
        var launch = new OrderTool("launch", order);
        var lazy = new OrderTool("lazy", order);
        var consent = new PrivacyTrackingConsent([launch], [lazy], kit.Info, null);
        consent.OnOptInEvent += () => order.Add("in-event");
        consent.OnOptOutEvent += () => order.Add("out-event");

        consent.OptOut();
        consent.OptIn();

        Assert.Equal(["launch out", "lazy out", "out-event", "launch in", "lazy in", "in-event"], order);
        // OptIn and OptOut only pass the switch on. Storing the choice is left to the caller, so
        // nothing is recorded here.
        Assert.Null(kit.Approved);
        // Initialize was not called, so being constructed is enough to become the shared
        // Controller.
        Assert.Same(consent, PrivacyTrackingConsent.Controller);
    }

    /// <summary>
    /// The throwing tool comes first, so the good one starts only if the exception is caught per
    /// tool. The failure goes to the log under the tool's type name and not into the operation's
    /// error.
    /// </summary>
    [Fact]
    public void A_failing_tool_is_logged_and_the_others_still_start()
    {
        using var kit = new Kit();
        kit.Record(true, shown: true);
        var good = new RecordingTool();
        var op = new PrivacyTrackingConsent([new ThrowingTool(), good], [], kit.Info, null).Initialize(false, true);
        Assert.True(kit.RunUntil(() => op.IsDone));
        Assert.Null(op.Error);
        Assert.Equal(["Init(in)"], good.Calls);
        Assert.True(kit.Log.Contains("#QVL : ThrowingTool init failed"));
    }

    sealed class OrderTool(string name, List<string> order) : IPrivacyTrackingTool
    {
        public QVOperation Init(bool isOptIn) => QVOperation.Completed();
        public void OptIn() => order.Add(name + " in");
        public void OptOut() => order.Add(name + " out");
    }

    /// <summary>
    /// Throws straight from Init, before there is an operation that could carry the error.
    /// </summary>
    sealed class ThrowingTool : IPrivacyTrackingTool
    {
        public QVOperation Init(bool isOptIn) => throw new InvalidOperationException("sdk missing");
        public void OptIn() { }
        public void OptOut() { }
    }
}
