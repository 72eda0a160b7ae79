using Mowlark.Engine;
using Mowlark.Engine.Persistence;

namespace QV.PTT;

/// <summary>
/// The two stored answers of the consent kit in the application's preference store. Every write is flushed
/// at once, so a choice survives a crash right after it was made.
/// </summary>
public static class PrivacyTrackingConsentPrefs
{
    public const string TrackingApprovedSettingsKey = "57a7125d7d5249b5aa7c1d724b02eaeb";
    public const string ConsentDialogShownSettingsKey = "679881c151864ffaa8fd30e091aeebdb";

    static IPreferenceStore Store() => GameRuntime.Current.Services.Get<IPreferenceStore>();

    /// <summary>True unless tracking was refused; an install that was never asked counts as approved.</summary>
    public static bool TrackingApproved() => Store().GetInt(TrackingApprovedSettingsKey, 1) == 1;

    public static void ApproveTracking() => Write(TrackingApprovedSettingsKey, 1);

    public static void DisapproveTracking() => Write(TrackingApprovedSettingsKey, 0);

    public static bool ConsentDialogShown() => Store().GetInt(ConsentDialogShownSettingsKey, 0) == 1;

    /// <summary>Marks the decision as recorded; nothing ever clears the mark.</summary>
    public static void ActivateConsentDialogShown() => Write(ConsentDialogShownSettingsKey, 1);

    static void Write(string key, int value)
    {
        var store = Store();
        store.SetInt(key, value);
        store.Save();
    }
}
