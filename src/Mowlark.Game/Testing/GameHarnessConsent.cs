using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;
using QV.PTT;
using QV.QVL;

namespace Mowlark.Game.Testing;

/// <summary>Consent controls of the harness: the preset choice, the launcher's progress, the forms and the dialog.</summary>
public static class GameHarnessConsent
{
    /// <summary>
    /// Writes an approved, recorded tracking choice unless the store already holds a recorded one, so a run on
    /// a folder the flow has already settled keeps what it settled.
    /// </summary>
    public static void PresetDecidedConsent(GameRuntime runtime)
    {
        var prefs = runtime.Services.Get<IPreferenceStore>();
        if (prefs.HasKey(PrivacyTrackingConsentPrefs.ConsentDialogShownSettingsKey)) return;
        prefs.SetInt(PrivacyTrackingConsentPrefs.TrackingApprovedSettingsKey, 1);
        prefs.SetInt(PrivacyTrackingConsentPrefs.ConsentDialogShownSettingsKey, 1);
        prefs.Save();
    }

    public static DesktopConsentForms ConsentForms(this GameHarness h) =>
        h.Runtime.Services.Get<IConsentForms>() as DesktopConsentForms
        ?? throw new InvalidOperationException("IConsentForms is not the desktop stand-in");

    public static LauncherBase? Launcher(this GameHarness h) => h.Find("Launcher")?.GetComponent<LauncherBase>();

    /// <summary>The consent dialog on screen, or null.</summary>
    public static DefaultDialog? ConsentDialog(this GameHarness h) =>
        h.Find(ConsentDialogBuilder.ROOT_NAME) is { ActiveInHierarchy: true } o ? o.GetComponent<DefaultDialog>() : null;

    /// <summary>Taps the UI element at <paramref name="path"/> through the normal hit test; false when the tap did not reach it.</summary>
    public static bool TapUi(this GameHarness h, string path)
    {
        h.Runtime.MakeCurrent();
        return UiInputDispatcher.For(h.Runtime).Tap(path);
    }

    /// <summary>Steps until the launcher has loaded "main" (or <paramref name="maxFrames"/> have passed; then false).</summary>
    public static bool RunUntilLaunched(this GameHarness h, int maxFrames = 600) =>
        h.RunUntilNetwork(() => h.Runtime.Scenes.ActiveScene.Name != SceneNames.LAUNCHER, maxFrames);
}
