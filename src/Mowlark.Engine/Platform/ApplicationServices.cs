using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Mowlark.Engine.Platform;

/// <summary>Whether the internet can be reached, and how.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The user's interface language; the English names are the ones the game compares against.</summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

/// <summary>What the application asks of the operating system.</summary>
public interface IApplicationServices
{
    /// <summary>The application's version string ("1.0.12").</summary>
    string Version { get; }
    /// <summary>The user's interface language.</summary>
    SystemLanguage SystemLanguage { get; }
    /// <summary>Whether the internet can be reached now.</summary>
    NetworkReachability InternetReachability { get; }
    /// <summary>The private, writable folder of the application.</summary>
    string PersistentDataPath { get; }
    /// <summary>Asks the application to end (quit handlers run, then the host closes).</summary>
    void Quit();
    /// <summary>Opens an http or https address in the user's browser; false (and nothing opened) for anything else.</summary>
    bool OpenUrl(string url);
}

/// <summary>Helpers shared by the implementations.</summary>
public static class ApplicationInfo
{
    static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>
    /// The language of a culture or locale name: "ja-JP", "ja_JP.UTF-8", "zh-Hant-TW", "en". "C", "POSIX",
    /// empty and unknown names give <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage LanguageFromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Unknown;
        // Locale names may carry an encoding and a modifier: ja_JP.UTF-8@euro.
        string n = name.Split('.', '@')[0].Replace('_', '-').Trim();
        var parts = n.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return SystemLanguage.Unknown;
        string lang = parts[0].ToLowerInvariant();
        if (lang == "zh")
        {
            var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToArray();
            if (rest.Contains("HANT") || rest.Contains("TW") || rest.Contains("HK") || rest.Contains("MO")) return SystemLanguage.ChineseTraditional;
            return SystemLanguage.ChineseSimplified;
        }
        return ByIsoCode.TryGetValue(lang, out var l) ? l : SystemLanguage.Unknown;
    }

    /// <summary>Two-letter ISO code of a language ("ja", "en", "zh" for both Chinese scripts); empty for <see cref="SystemLanguage.Unknown"/>.</summary>
    public static string IsoCode(SystemLanguage language)
    {
        if (language is SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional or SystemLanguage.Chinese) return "zh";
        foreach (var (code, l) in ByIsoCode)
        {
            if (l == language) return code;
        }
        return "";
    }

    /// <summary>The UI culture's language, falling back to LC_ALL, LC_MESSAGES and LANG when the culture is invariant.</summary>
    public static SystemLanguage DetectSystemLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (!string.IsNullOrEmpty(culture.Name)) return LanguageFromName(culture.Name);
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(value)) return LanguageFromName(value);
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>True when <paramref name="url"/> is an absolute http or https address; gives its normalised form.</summary>
    public static bool IsWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host) || !string.IsNullOrEmpty(u.UserInfo)) return false;
        uri = u;
        return true;
    }

    /// <summary>The entry assembly's informational version without the source-revision suffix, or "0.0.0".</summary>
    public static string EntryVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        string? v = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? asm?.GetName().Version?.ToString(3);
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}

/// <summary>The desktop's application services: browser through the system opener, language from the locale, network from the interfaces.</summary>
public sealed class DesktopApplicationServices : IApplicationServices
{
    static readonly TimeSpan ReachabilityCacheTime = TimeSpan.FromSeconds(2);

    readonly GameRuntime runtime;
    readonly Func<ProcessStartInfo, bool> startProcess;
    readonly Stopwatch sinceReachabilityCheck = new();
    NetworkReachability cachedReachability;

    /// <summary>
    /// <paramref name="startProcess"/> replaces process start (tests); it must not pass the arguments through a shell.
    /// </summary>
    public DesktopApplicationServices(GameRuntime runtime, string persistentDataPath, string? version = null,
        Func<ProcessStartInfo, bool>? startProcess = null)
    {
        this.runtime = runtime;
        PersistentDataPath = persistentDataPath;
        Version = version ?? ApplicationInfo.EntryVersion();
        SystemLanguage = ApplicationInfo.DetectSystemLanguage();
        this.startProcess = startProcess ?? StartProcess;
    }

    public string Version { get; }
    public SystemLanguage SystemLanguage { get; }
    public string PersistentDataPath { get; }

    // Polled once a second by the game; reading every interface costs a few milliseconds, so the answer is kept briefly.
    public NetworkReachability InternetReachability
    {
        get
        {
            if (!sinceReachabilityCheck.IsRunning || sinceReachabilityCheck.Elapsed > ReachabilityCacheTime)
            {
                cachedReachability = CheckInterfaces();
                sinceReachabilityCheck.Restart();
            }
            return cachedReachability;
        }
    }

    public void Quit() => runtime.Quit();

    public bool OpenUrl(string url)
    {
        if (!ApplicationInfo.IsWebUrl(url, out var uri))
        {
            runtime.Log.Warning($"not opened (only http and https addresses are): {url}");
            return false;
        }
        var psi = OpenerFor(uri.AbsoluteUri);
        try
        {
            return startProcess(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            runtime.Log.Error($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>The process that opens <paramref name="absoluteUri"/>; the address is one argument, never shell text.</summary>
    public static ProcessStartInfo OpenerFor(string absoluteUri)
    {
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute of the address itself hands it to the registered browser without a command interpreter.
            return new ProcessStartInfo(absoluteUri) { UseShellExecute = true };
        }
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(absoluteUri);
        return psi;
    }

    static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null || psi.UseShellExecute;
    }

    static NetworkReachability CheckInterfaces()
    {
        try
        {
            foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (n.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (n.OperationalStatus != OperationalStatus.Up) continue;
                if (n.GetIPProperties().UnicastAddresses.Any(a => !System.Net.IPAddress.IsLoopback(a.Address)))
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }
}

/// <summary>Application services for tests: settable language and reachability, recorded URLs and quits.</summary>
public sealed class FakeApplicationServices : IApplicationServices
{
    readonly List<string> openedUrls = new();

    public string Version { get; set; } = "1.0.0";
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string PersistentDataPath { get; set; } = "memory://";
    /// <summary>Called by <see cref="Quit"/> after counting (a test passes the runtime's quit here).</summary>
    public Action? OnQuit { get; set; }
    public int QuitCount { get; private set; }
    /// <summary>Addresses accepted by <see cref="OpenUrl"/>, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public void Quit()
    {
        QuitCount++;
        OnQuit?.Invoke();
    }

    public bool OpenUrl(string url)
    {
        if (!ApplicationInfo.IsWebUrl(url, out var uri)) return false;
        openedUrls.Add(uri.AbsoluteUri);
        return true;
    }
}
