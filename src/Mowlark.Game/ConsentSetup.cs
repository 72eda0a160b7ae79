/*
 * Fills the service container with desktop implementations for consent, ads, social features and
 * analytics. Each one is added only if its interface has no registration yet, so a host with its
 * own implementation must register it before Register runs. The preference store is fetched first
 * because the consent forms, the native settings and the ads are built on it.
 */
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;

namespace Mowlark.Game;

/// <summary>Registers the stand-ins the consent kit switches: consent forms, their stored values, the launch link, mobile ads, the social SDK.</summary>
public static class ConsentSetup
{
    public static void Register(GameApp app)
    {
        var rt = app.Runtime;
        var services = rt.Services;
        var prefs = services.Get<IPreferenceStore>();
        if (!services.Has<IConsentForms>())
            services.Register<IConsentForms>(new DesktopConsentForms(rt, prefs)
            {
                DebugGeography = app.Options.ConsentDebugEea ? ConsentGeography.Eea : ConsentGeography.Unspecified,
            });
        // Shares the store given to the consent forms, so both work on the same preferences.
        if (!services.Has<ICmpNativeSettings>()) services.Register<ICmpNativeSettings>(new PreferenceCmpNativeSettings(prefs));
        if (!services.Has<IUrlParameterHandler>()) services.Register<IUrlParameterHandler>(new LaunchUrlParameter(app.Options.LaunchUrl, rt.Log));
        if (!services.Has<IMobileAds>()) services.Register<IMobileAds>(new DesktopMobileAds(prefs));
        if (!services.Has<ISocialSdk>()) services.Register<ISocialSdk>(new DesktopSocialSdk(rt));
        if (!services.Has<IEngineAnalytics>()) services.Register<IEngineAnalytics>(new DesktopEngineAnalytics());
    }
}
