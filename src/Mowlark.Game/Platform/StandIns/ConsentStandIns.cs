using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;

namespace Mowlark.Game;

/// <summary>The consent-framework values the consent forms stored, read from the preference store.</summary>
public sealed class PreferenceCmpNativeSettings(IPreferenceStore prefs) : ICmpNativeSettings
{
    public string GetString(string key, string defValue) => prefs.HasKey(key) ? prefs.GetString(key, defValue) : defValue;
}

/// <summary>
/// The address the game was opened with (--url). Only "mowlark:" links are taken; the parameters are handed
/// out once, as a link opens the game once: a later check (after a return from the background) must not
/// overwrite a choice the player has made since.
/// </summary>
public sealed class LaunchUrlParameter : IUrlParameterHandler
{
    public const string SCHEME = "mowlark";

    string parameter;

    public LaunchUrlParameter(string? launchUrl, Logger log)
    {
        parameter = ParameterOf(launchUrl, out var refused);
        if (refused) log.Warning($"launch address refused (only {SCHEME}:// links open the game): {launchUrl}");
    }

    public string GetUrlParameter()
    {
        var p = parameter;
        parameter = "";
        return p;
    }

    /// <summary>The text after "?" of a mowlark: address; "" for none, and for any other address (then refused).</summary>
    public static string ParameterOf(string? url, out bool refused)
    {
        refused = false;
        if (string.IsNullOrWhiteSpace(url)) return "";
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || !string.Equals(uri.Scheme, SCHEME, StringComparison.OrdinalIgnoreCase))
        {
            refused = true;
            return "";
        }
        var q = uri.Query;
        return q.StartsWith('?') ? q[1..] : q;
    }
}

/// <summary>
/// The desktop's mobile-ads SDK as consent handling uses it: a start and ad requests with their extras. The
/// restricted-data-processing flag is read at the start, as the SDK does.
/// </summary>
public sealed class DesktopMobileAds(IPreferenceStore prefs) : IMobileAds
{
    public bool IsInitialized { get; private set; }
    /// <summary>Whether "gad_rdp" was set when the SDK started.</summary>
    public bool RestrictedDataProcessing { get; private set; }
    public int InitializeCount { get; private set; }

    /// <summary>
    /// There is no ad network to reach on the desktop, so the start reports back at once: the launch checks for it
    /// before its first 0.1 s poll and goes on without waiting one.
    /// </summary>
    public void Initialize(Action onComplete)
    {
        InitializeCount++;
        RestrictedDataProcessing = prefs.GetInt("gad_rdp", 0) == 1;
        IsInitialized = true;
        onComplete();
    }

    public AdRequest CreateAdRequest(IReadOnlyDictionary<string, string>? extras = null) =>
        new(new Dictionary<string, string>(extras ?? new Dictionary<string, string>()));
}

/// <summary>The desktop's social SDK: nothing leaves the machine; it keeps the switches consent sets.</summary>
public sealed class DesktopSocialSdk(GameRuntime runtime) : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public bool AutoLogAppEvents { get; private set; } = true;
    public IReadOnlyList<string> DataProcessingOptions { get; private set; } = [];
    public int ActivateCount { get; private set; }

    public void Init(Action onInitComplete) => runtime.Post(() =>
    {
        IsInitialized = true;
        onInitComplete();
    });

    public void ActivateApp() => ActivateCount++;
    public void SetAutoLogAppEventsEnabled(bool enabled) => AutoLogAppEvents = enabled;

    public void SetDataProcessingOptions(IReadOnlyList<string> options, int country = 0, int state = 0) =>
        DataProcessingOptions = options.ToArray();
}

/// <summary>The engine's usage-statistics switches; our engine collects no statistics, so they are only kept.</summary>
public sealed class DesktopEngineAnalytics : IEngineAnalytics
{
    public bool IsInitialized => true;
    public bool Enabled { get; set; } = true;
    public bool DeviceStatsEnabled { get; set; } = true;
    public bool LimitUserTracking { get; set; }
    public bool InitializeOnStartup { get; set; } = true;
}
