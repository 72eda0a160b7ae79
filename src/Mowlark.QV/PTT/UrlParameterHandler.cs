using Mowlark.Engine;
using Mowlark.Engine.Platform;

namespace QV.PTT;

/// <summary>
/// Lets the link that opened the application carry an opt-out ("optout=1") or opt-in ("optout=0"). It only
/// stores the choice; the tools follow it at the next launch, when the stored choice is read.
/// </summary>
public sealed class UrlParameterHandler : Component
{
    public const string OptoutKey = "optout";

    protected override void Awake() => SceneObject.DontDestroyOnLoad();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckUrlParameter();
    }

    public void CheckUrlParameter()
    {
        string p = DesktopUrlParameterHandler.GetUrlParameter();
        if (p.Trim().Length == 0) return;
        Log.Debug("#QVL: URLスキーム起動 : " + p);
        var parameters = Parse(p);
        if (!parameters.TryGetValue(OptoutKey, out var value)) return;
        if (value == "1")
        {
            Log.Debug("#QVL: Optout");
            PrivacyTrackingConsentPrefs.DisapproveTracking();
        }
        else
        {
            Log.Debug("#QVL: Optin");
            PrivacyTrackingConsentPrefs.ApproveTracking();
        }
        PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
    }

    /// <summary>"a=1&amp;b=2" into pairs; a piece that is not exactly name=value is skipped, a later name wins.</summary>
    public static Dictionary<string, string> Parse(string p)
    {
        var result = new Dictionary<string, string>();
        foreach (var piece in p.Split('&'))
        {
            var kv = piece.Split('=');
            if (kv.Length == 2) result[kv[0]] = kv[1];
        }
        return result;
    }
}

/// <summary>The bridge to the launch address the platform received.</summary>
public static class DesktopUrlParameterHandler
{
    /// <summary>The text after "?" of the address that opened the application, or "".</summary>
    public static string GetUrlParameter() =>
        GameRuntime.CurrentOrNull?.Services.TryGet<IUrlParameterHandler>()?.GetUrlParameter() ?? "";
}
