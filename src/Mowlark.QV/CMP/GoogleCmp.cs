using System.Collections;
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;
using QV.QVL;

namespace QV.CMP;

/// <summary>The consent form and privacy-options form of the consent SDK.</summary>
public sealed class GoogleCmp : ICmp
{
    const float PollSeconds = 0.1f;

    static IConsentForms? Forms() => GameRuntime.Current.Services.TryGet<IConsentForms>();

    public QVOperation ShowCmp() => QVAsync.Run(ShowCmpBody());

    IEnumerator ShowCmpBody()
    {
        var forms = Forms();
        if (forms == null)
        {
            Log.Warning("#QVCmp : no consent SDK");
            yield break;
        }
        bool finished = false;
        forms.Update(updateError =>
        {
            // An update error leaves the user as the stored consent string says, without a form.
            if (updateError != null)
            {
                finished = true;
                return;
            }
            forms.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError != null) Log.Error(string.Format("#QVCmp : {0}", formError.Message));
                finished = true;
            });
        });
        while (!finished) yield return new QVWait(PollSeconds);
    }

    public QVOperation ShowForExistingUser() => QVAsync.Run(ShowForExistingUserBody());

    IEnumerator ShowForExistingUserBody()
    {
        var forms = Forms();
        if (forms == null)
        {
            Log.Warning("#QVCmp : no consent SDK");
            yield break;
        }
        bool finished = false;
        forms.ShowPrivacyOptionsForm(error =>
        {
            if (error != null) Log.Error("#QVCmp : Error showing privacy options form with error: " + error.Message);
            finished = true;
        });
        while (!finished) yield return new QVWait(PollSeconds);
    }
}

/// <summary>Turns the stored consent string into a status through the attribution SDK's reading of it.</summary>
public sealed class TenjinCmpStatusChecker(string apiKey) : ICmpStatusChecker
{
    /// <summary>The attribution service's key (a build setting).</summary>
    public string ApiKey { get; } = apiKey;

    public CmpStatus GetStatus()
    {
        if (!CmpNativeSettings.HasTCString()) return CmpStatus.OutOfScope;
        var attribution = GameRuntime.Current.Services.TryGet<IAttribution>();
        if (attribution == null)
        {
            // Nobody can read the string for us; refusing is the side that tracks nothing.
            Log.Warning("#QVCmp : no attribution SDK to read the consent string");
            return CmpStatus.Rejection;
        }
        return attribution.GetInstance(ApiKey).OptInOutUsingCmp() ? CmpStatus.Consent : CmpStatus.Rejection;
    }
}

/// <summary>The consent-framework values that consent SDKs store for the application.</summary>
public static class CmpNativeSettings
{
    public const string TCStringKey = "IABTCF_TCString";

    public static bool HasTCString() => GetTCString().Trim().Length > 0;

    public static string GetTCString() => GetString(TCStringKey, "");

    public static string GetString(string key, string defValue) => DesktopCmpNativeSettings.GetString(key, defValue);
}

/// <summary>The bridge to the platform's store of consent-framework values.</summary>
public static class DesktopCmpNativeSettings
{
    public static string GetString(string key, string defValue)
    {
        var native = GameRuntime.CurrentOrNull?.Services.TryGet<ICmpNativeSettings>();
        return native?.GetString(key, defValue) ?? defValue;
    }
}

/// <summary>The settings button that reopens the privacy options; shown only where a consent string exists.</summary>
public sealed class CmpButton : Component
{
    public SceneObject? _contentsObject;
    public Button? _btn;

    protected override void Awake()
    {
        if (_btn != null) _btn.OnClick += OnClick;
        CheckDisplay();
    }

    protected override void OnDestroy()
    {
        if (_btn != null) _btn.OnClick -= OnClick;
    }

    protected override void OnEnable() => CheckDisplay();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckDisplay();
    }

    public void CheckDisplay() => _contentsObject?.SetActive(CmpNativeSettings.HasTCString());

    public void OnClick()
    {
        if (CmpService.Controller is { } service) service.ShowForExistingUser();
        else Log.Error("CmpService is null");
    }
}
