using System.Globalization;

namespace QV.QVL;

/// <summary>Who asks for consent: the developer's name, the host of its tracking endpoint and its policy pages.</summary>
public sealed class PrivacyTrackingDeveloperInfo
{
    public const string NameSpecifier = "%D_NAME%";
    public const string PrivacyPolicyUrlSpecifier = "%P_LINK%";
    public const string TermsOfServiceUrlSpecifier = "%T_LINK%";
    public const string DeveloperLinksFormat =
        "<line-height=110%><b>%D_NAME%</b><size=80%>\n<link=%T_LINK%><#0000FF><u>Terms of Service</u></link>\n<link=%P_LINK%><#0000FF><u>Privacy Policy</u></link><#000>";

    public string _name = "";
    /// <summary>Host of the tracking endpoint; a full "http://host:port" address is taken as it stands (a local backend).</summary>
    public string _domain = "";
    public string _privacyPolicyUrl = "";
    public string _termsOfServiceUrl = "";
    /// <summary>Asks the endpoint to treat this user as being in France (testing the dialog).</summary>
    public bool _useDebugArea;

    /// <summary>Read when a request is sent, so the local time's milliseconds defeat caches.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>
    /// The developer's server when it is only known at run time (a backend started by the game): it stands in
    /// for an empty domain and goes in front of policy links that start with "/".
    /// </summary>
    public Func<string>? ServerAddress { get; set; }

    public string Name => _name;
    public string Domain => _domain.Length > 0 ? _domain : ServerAddress?.Invoke() ?? "";
    public string PrivacyPolicyUrl => OnServer(_privacyPolicyUrl);
    public string TermsOfServiceUrl => OnServer(_termsOfServiceUrl);

    string OnServer(string url) =>
        url.StartsWith('/') && ServerAddress != null ? ServerAddress().TrimEnd('/') + url : url;
    public bool UseDebugArea => _useDebugArea;

    public string TrackingUrl
    {
        get
        {
            string ms = Now().Millisecond.ToString(CultureInfo.InvariantCulture);
            string domain = Domain;
            return domain.Contains("://", StringComparison.Ordinal)
                ? string.Format(CultureInfo.InvariantCulture, "{0}/apps/tracking/?nocache={1}", domain.TrimEnd('/'), ms)
                : string.Format(CultureInfo.InvariantCulture, "https://{0}/apps/tracking/?nocache={1}", domain, ms);
        }
    }

    public string DebugTrackingUrl => TrackingUrl + "&debug_area=FR";

    public string ApplyDeveloperInfoToDialogFormatText(string format) => format
        .Replace(NameSpecifier, Name, StringComparison.Ordinal)
        .Replace(PrivacyPolicyUrlSpecifier, PrivacyPolicyUrl, StringComparison.Ordinal)
        .Replace(TermsOfServiceUrlSpecifier, TermsOfServiceUrl, StringComparison.Ordinal);

    public string GetDeveloperLinksText() => ApplyDeveloperInfoToDialogFormatText(DeveloperLinksFormat);
}
