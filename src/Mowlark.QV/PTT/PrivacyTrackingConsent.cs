/*
 * Settles the tracking choice at launch, hands it to the tracking tools and passes on later
 * changes. Initialize uses the stored answer if one is marked as recorded; otherwise it asks the
 * tracking endpoint, shows the dialog if the reply calls for one, stores the result and only then
 * starts the launch tools. LazyInitialize starts the second group of tools from the stored choice,
 * so it belongs after that. OptIn and OptOut switch both groups and then raise an event; storing
 * the choice is left to their caller.
 */
using System.Collections;
using System.Text.Json;
using Mowlark.Engine;
using Mowlark.Engine.Web;
using QV.QVL;

namespace QV.PTT;

public interface IPrivacyTrackingConsent
{
    event Action? OnOptInEvent;
    event Action? OnOptOutEvent;
    void OptIn();
    void OptOut();
    QVOperation LazyInitialize();
}

/// <summary>
/// Settles once per installation whether the user allows tracking, keeps the answer in the preference store
/// and passes it to every tracking tool. Where nothing has decided yet, the developer's tracking endpoint
/// says whether this user's region needs the consent dialog.
/// </summary>
public sealed class PrivacyTrackingConsent : IPrivacyTrackingConsent
{
    /// <summary>
    /// The polling loop in InitializeBody has no limit of its own and relies on this one, which is
    /// handed to the web request.
    /// </summary>
    public const int TrackingRequestTimeOutSec = 3;
    const float PollSeconds = 0.1f;

    readonly IPrivacyTrackingTool[] _privacyTrackingTools;
    readonly IPrivacyTrackingTool[] _lazyPrivacyTrackingTools;
    readonly ConsentDialogPresenter _dialogPresenter;
    readonly PrivacyTrackingDeveloperInfo _developerInfo;
    event Action? _onOptInEvent;
    event Action? _onOptOutEvent;

    /// <summary>
    /// The arrays are kept, not copied, so changing one afterwards changes which tools are
    /// switched. A null consentDialog is accepted here and throws only when a dialog has to be
    /// shown. Registering the instance is what lets Controller find it.
    /// </summary>
    public PrivacyTrackingConsent(IPrivacyTrackingTool[] privacyTrackingTools, IPrivacyTrackingTool[] lazyPrivacyTrackingTools,
        PrivacyTrackingDeveloperInfo developerInfo, Func<SceneObject>? consentDialog)
    {
        _privacyTrackingTools = privacyTrackingTools;
        _lazyPrivacyTrackingTools = lazyPrivacyTrackingTools;
        _developerInfo = developerInfo;
        _dialogPresenter = new ConsentDialogPresenter(consentDialog);
        GameRuntime.Current.Services.Register(this);
    }

    /// <summary>The most recently created consent controller of the running application, or null.</summary>
    public static PrivacyTrackingConsent? Controller => GameRuntime.CurrentOrNull?.Services.TryGet<PrivacyTrackingConsent>();

    public event Action? OnOptInEvent { add => _onOptInEvent += value; remove => _onOptInEvent -= value; }
    public event Action? OnOptOutEvent { add => _onOptOutEvent += value; remove => _onOptOutEvent -= value; }

    /// <summary>The tracking choice this run started the tools with; null until then.</summary>
    public bool? InitializedOptIn { get; private set; }

    /// <summary>
    /// optInDefaultValue counts even when hasOptInDefaultValue is false: it is the answer when the
    /// request fails or the reply has no message. hasOptInDefaultValue only decides whether a
    /// message leads to the dialog or to the default.
    /// </summary>
    public QVOperation Initialize(bool hasOptInDefaultValue, bool optInDefaultValue) =>
        QVAsync.Run(InitializeBody(hasOptInDefaultValue, optInDefaultValue));

    IEnumerator InitializeBody(bool hasOptInDefaultValue, bool optInDefaultValue)
    {
        bool optIn;
        if (PrivacyTrackingConsentPrefs.ConsentDialogShown())
        {
            optIn = PrivacyTrackingConsentPrefs.TrackingApproved();
        }
        else
        {
            // A null request, meaning no web service, skips the loop and ends as a null response,
            // just like a failed one.
            var request = SendTrackingRequest();
            while (request is { IsDone: false }) yield return new QVWait(PollSeconds);
            var response = request == null ? null : ReadResponse(request);
            if (response == null)
            {
                // The shown mark stays unset here, so the next launch asks the endpoint again even
                // though the default is stored below.
                optIn = optInDefaultValue;
            }
            else if (!hasOptInDefaultValue && response.HasMessage())
            {
                var text = _developerInfo.ApplyDeveloperInfoToDialogFormatText(response.message);
                var links = _developerInfo.GetDeveloperLinksText();
                var answer = _dialogPresenter.ShowDialog(text, links);
                // Result is valid only after this wait. The mark is set later still, so closing
                // the application with the dialog open leaves the question for the next launch.
                yield return answer;
                optIn = answer.Result;
                PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
            }
            else
            {
                optIn = optInDefaultValue;
                // With a message, the default settles the matter and later launches skip the
                // request. With an empty one the mark stays unset and the next launch asks again.
                if (response.HasMessage()) PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
            }
            if (optIn) PrivacyTrackingConsentPrefs.ApproveTracking();
            else PrivacyTrackingConsentPrefs.DisapproveTracking();
        }
        yield return InitTools(_privacyTrackingTools, optIn);
        // Set after the wait, so it is still null while the launch tools are starting.
        InitializedOptIn = optIn;
    }

    WebRequest? SendTrackingRequest()
    {
        var web = GameRuntime.Current.Services.TryGet<WebRequests>();
        if (web == null)
        {
            Log.Warning("#QVL : no web requests; tracking request skipped");
            return null;
        }
        string url = _developerInfo.UseDebugArea ? _developerInfo.DebugTrackingUrl : _developerInfo.TrackingUrl;
        return web.Get(url, TimeSpan.FromSeconds(TrackingRequestTimeOutSec));
    }

    static TrackingResponse? ReadResponse(WebRequest request)
    {
        // Statuses 200 to 299 pass. A 204 with an empty body gets through here, but Parse then
        // returns null for it.
        if (request.Error != null || request.StatusCode is < 200 or >= 300)
        {
            Log.Debug($"#QVL : tracking request failed ({request.Error ?? "HTTP " + request.StatusCode})");
            return null;
        }
        var response = TrackingResponse.Parse(request.Text);
        if (response == null) Log.Debug("#QVL : tracking reply is not a tracking response");
        return response;
    }

    /// <summary>Starts every tool at once and waits for all; a tool that fails is logged and the others go on.</summary>
    static QVOperation InitTools(IPrivacyTrackingTool[] tools, bool optIn)
    {
        var ops = new List<QVOperation>();
        foreach (var tool in tools)
        {
            QVOperation op;
            try
            {
                op = tool.Init(optIn);
            }
            catch (Exception e)
            {
                Log.Error($"#QVL : {tool.GetType().Name} init failed: {e.Message}");
                continue;
            }
            // The catch above covers only a tool that throws before it returns its operation.
            // Wrapping the operation covers a failure that comes later, which is logged under that
            // tool's name.
            ops.Add(QVAsync.Run(LogFailure(tool, op)));
        }
        return QVOperation.WhenAll(ops);
    }

    static IEnumerator LogFailure(IPrivacyTrackingTool tool, QVOperation op)
    {
        yield return op;
        if (op.Error is { } e) Log.Error($"#QVL : {tool.GetType().Name} init failed: {e.Message}");
    }

    /// <summary>Starts the launch tools opted out without storing anything: the fallback when the consent flow failed.</summary>
    public QVOperation InitializeWithTrackingOff() => InitTools(_privacyTrackingTools, false);

    /// <summary>
    /// Reads the choice at the time of the call, so a change made since launch counts. While
    /// nothing is stored, TrackingApproved returns true, which is why Initialize has to record an
    /// answer first.
    /// </summary>
    public QVOperation LazyInitialize() => InitTools(_lazyPrivacyTrackingTools, PrivacyTrackingConsentPrefs.TrackingApproved());

    /// <summary>
    /// Reaches the lazy tools whether or not LazyInitialize has run. The event comes last, so
    /// subscribers run after the tools have been switched.
    /// </summary>
    public void OptIn()
    {
        foreach (var t in _privacyTrackingTools) t.OptIn();
        foreach (var t in _lazyPrivacyTrackingTools) t.OptIn();
        _onOptInEvent?.Invoke();
    }

    public void OptOut()
    {
        foreach (var t in _privacyTrackingTools) t.OptOut();
        foreach (var t in _lazyPrivacyTrackingTools) t.OptOut();
        _onOptOutEvent?.Invoke();
    }

    /// <summary>What the tracking endpoint answers; only <see cref="message"/> is used.</summary>
    public sealed class TrackingResponse
    {
        public string country_code = "";
        public string state_name = "";
        public string city_name = "";
        public string postal_code = "";
        public string message = "";

        public bool HasMessage() => !string.IsNullOrWhiteSpace(message);

        /// <summary>The response in <paramref name="json"/>, or null when it is not an object with a string "message".</summary>
        public static TrackingResponse? Parse(string? json)
        {
            try
            {
                // Null becomes "", which is not valid JSON and so ends in the catch like other
                // malformed text.
                using var doc = JsonDocument.Parse(json ?? "");
                var root = doc.RootElement;
                // TryGetProperty throws InvalidOperationException on anything but an object, and
                // the catch below does not take that, so a reply such as [] or 5 is turned away
                // first.
                if (root.ValueKind != JsonValueKind.Object) return null;
                if (!root.TryGetProperty("message", out var m) || m.ValueKind != JsonValueKind.String) return null;
                // The other fields are optional: one that is missing or not a string becomes "",
                // while the same fault in "message" rejects the whole reply. For example,
                // {"message":"","city_name":7} parses, with an empty city_name and HasMessage
                // false.
                string S(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
                return new TrackingResponse
                {
                    country_code = S("country_code"),
                    state_name = S("state_name"),
                    city_name = S("city_name"),
                    postal_code = S("postal_code"),
                    message = m.GetString()!,
                };
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }
}
