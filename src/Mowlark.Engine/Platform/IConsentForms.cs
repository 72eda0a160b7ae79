namespace Mowlark.Engine.Platform;

public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }

public enum PrivacyOptionsRequirementStatus { Unknown, Required, NotRequired }

/// <summary>A consent SDK failure.</summary>
public sealed record FormError(int ErrorCode, string Message);

/// <summary>
/// Consent-form SDK: updates the consent information, loads and shows the consent form and the privacy-options
/// form. Every callback runs on the main thread; a null error means success.
/// </summary>
public interface IConsentForms
{
    /// <summary>Fetches the consent requirement for this user.</summary>
    void Update(Action<FormError?> onUpdated);
    ConsentStatus ConsentStatus { get; }
    bool IsConsentFormAvailable();
    bool CanRequestAds();
    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }
    /// <summary>Loads the consent form; the callback gets the error, if any.</summary>
    void LoadConsentForm(Action<FormError?> onLoaded);
    /// <summary>Shows the loaded consent form; the callback runs when it is dismissed.</summary>
    void ShowConsentForm(Action<FormError?> onDismissed);
    /// <summary>Loads the form and shows it only if consent is required; the callback runs when done.</summary>
    void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed);
    /// <summary>Shows the privacy-options form; the callback runs when it is dismissed.</summary>
    void ShowPrivacyOptionsForm(Action<FormError?> onDismissed);
    /// <summary>Forgets the consent information (testing).</summary>
    void Reset();
}

/// <summary>The platform's store of consent-framework values (the "qv.cmp.CmpNativeSettings" plug-in class).</summary>
public interface ICmpNativeSettings
{
    /// <summary>The value stored under <paramref name="key"/> (such as "IABTCF_TCString"), or <paramref name="defValue"/>.</summary>
    string GetString(string key, string defValue);
}

/// <summary>The launch address's parameters (the "qv.ptt.url.parameter.Handler" plug-in class).</summary>
public interface IUrlParameterHandler
{
    /// <summary>The text after "?" of the address that opened the application, or "" when there is none.</summary>
    string GetUrlParameter();
}
