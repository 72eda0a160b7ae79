using System.Collections;
using Mowlark.Engine;
using QV.ATT;
using QV.CMP;
using QV.PTT;

namespace QV.QVL;

/// <summary>
/// The launcher scene's component: assembles the kit's parts, settles the tracking consent through
/// <see cref="Launcher"/> and then hands over through <see cref="OnInitialized"/>.
/// </summary>
public abstract class LauncherBase : Component
{
    public PrivacyTrackingDeveloperInfo _developerInfo = new();
    /// <summary>Builds the consent dialog in the scene when it is needed.</summary>
    public Func<SceneObject>? _consentDialogBlueprint;

    public abstract IAtt GetAtt();
    public abstract ICmp GetCmp();
    public abstract ICmpStatusChecker GetCmpStatusChecker();
    public abstract IPrivacyTrackingTool[] GetPrivacyTrackingTools();
    public virtual IPrivacyTrackingTool[] GetLazyPrivacyTrackingTools() => [];
    public abstract void OnInitialized();

    /// <summary>The running flow, once <see cref="Initialize"/> has built it.</summary>
    public Launcher? Flow { get; private set; }

    public void Initialize()
    {
        IPrivacyTrackingTool[] tools = [];
        try
        {
            tools = GetPrivacyTrackingTools();
            var lazyTools = GetLazyPrivacyTrackingTools();
            var consent = new PrivacyTrackingConsent(tools, lazyTools, _developerInfo, _consentDialogBlueprint);
            var cmpService = new CmpService(GetCmp(), GetCmpStatusChecker());
            Flow = new Launcher(GetAtt(), consent, cmpService);
            Flow.Initialize(Completed);
        }
        catch (Exception e)
        {
            // The game still starts; whatever tools exist stay switched off for this run.
            Log.Error("#QVL : launcher set-up failed: " + e);
            foreach (var t in tools) Launcher.Guard(t.OptOut, t.GetType().Name + " opt-out");
            Completed();
        }
    }

    void Completed() => Launcher.Guard(OnInitialized, "launcher completion");
}

/// <summary>
/// The consent flow in its fixed order: launch-URL opt-out, tracking-permission prompt, consent platform,
/// tracking consent. A step that fails is logged and the launch goes on with tracking off for this run.
/// </summary>
public sealed class Launcher
{
    readonly IAtt _att;
    readonly PrivacyTrackingConsent _privacyTrackingConsent;
    readonly ICmpService _cmpService;
    bool listening;

    public Launcher(IAtt att, PrivacyTrackingConsent privacyTrackingConsent, ICmpService cmpService)
    {
        _att = att;
        _privacyTrackingConsent = privacyTrackingConsent;
        _cmpService = cmpService;
    }

    public bool IsCompleted { get; private set; }
    /// <summary>Whether the flow failed and the tools were started opted out instead.</summary>
    public bool FellBack { get; private set; }

    public void Initialize(Action onCompleted) => QVAsync.Run(InitializeBody(onCompleted));

    IEnumerator InitializeBody(Action onCompleted)
    {
        // The opt-out of the launch link must be stored before anything reads the consent.
        Guard(() => new SceneObject("UrlParameterHandler").AddComponent<UrlParameterHandler>().CheckUrlParameter(), "launch URL");
        var flow = QVAsync.Run(ConsentFlow());
        yield return flow;
        if (flow.Error is { } e)
        {
            Log.Error("#QVL : consent flow failed, tracking stays off: " + e);
            FellBack = true;
            Listen();
            QVOperation? off = null;
            Guard(() => off = _privacyTrackingConsent.InitializeWithTrackingOff(), "tracking-off start");
            if (off != null) yield return off;
        }
        IsCompleted = true;
        onCompleted();
    }

    IEnumerator ConsentFlow()
    {
        bool hasConsentDefaultValue = false;
        if (AttRequiredChecker.AttRequired())
        {
            var att = _att.ShowAtt();
            yield return att;
            att.ThrowIfFailed();
            hasConsentDefaultValue = true;
        }
        var cmp = _cmpService.Initialize();
        yield return cmp;
        var status = cmp.Result;
        if (status != CmpStatus.OutOfScope)
        {
            hasConsentDefaultValue = true;
            if (status == CmpStatus.Consent) PrivacyTrackingConsentPrefs.ApproveTracking();
            else PrivacyTrackingConsentPrefs.DisapproveTracking();
            PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
        }
        Listen();
        var consent = _privacyTrackingConsent.Initialize(hasConsentDefaultValue, true);
        yield return consent;
        consent.ThrowIfFailed();
    }

    void Listen()
    {
        if (listening) return;
        listening = true;
        _cmpService.OnShowedForExistingUserEvent.AddListener(OnCmpShowedForExistingUser);
    }

    /// <summary>After the privacy options were shown again: store the new choice and switch the tools.</summary>
    public void OnCmpShowedForExistingUser(CmpStatus cmpStatus)
    {
        switch (cmpStatus)
        {
            case CmpStatus.Rejection:
                PrivacyTrackingConsentPrefs.DisapproveTracking();
                _privacyTrackingConsent.OptOut();
                break;
            case CmpStatus.Consent:
                PrivacyTrackingConsentPrefs.ApproveTracking();
                _privacyTrackingConsent.OptIn();
                break;
        }
    }

    internal static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"#QVL : {what} failed: {e}");
        }
    }
}
