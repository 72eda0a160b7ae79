using Mowlark.Engine.Platform;

namespace Mowlark.Game;

/// <summary>What the game asks of the application and device: version, language, device, network, browser.</summary>
public interface IGameEnvironment
{
    /// <summary>Application version string, dotted ("1.0.12").</summary>
    string Version { get; }
    /// <summary>Two-letter ISO code of the system language ("ja", "en").</summary>
    string SystemLanguage { get; }
    string DeviceModel { get; }
    string OperatingSystemDescription { get; }
    bool IsInternetReachable { get; }
    /// <summary>Scheme and host that serve the terms-of-use and privacy pages, without a trailing slash.</summary>
    string LegalPagesBaseUrl { get; }
    void OpenURL(string url);
}

/// <summary>Version of this build; saves written before <see cref="DataCode.RESET_VERSION"/> are reset.</summary>
public static class GameVersion
{
    public const string APPLICATION_VERSION = "1.0.12";
}

/// <summary>
/// The desktop's answers. Version, language, reachability and the browser come from the engine's
/// application services, so there is one of each for the whole program.
/// </summary>
public sealed class DesktopGameEnvironment(IApplicationServices application) : IGameEnvironment
{
    public string Version => application.Version;
    public string SystemLanguage => ApplicationInfo.IsoCode(application.SystemLanguage);
    public string DeviceModel { get; init; } = Environment.MachineName;
    public string OperatingSystemDescription { get; init; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public bool IsInternetReachable => application.InternetReachability != NetworkReachability.NotReachable;
    public string LegalPagesBaseUrl { get; init; } = "http://127.0.0.1";

    /// <summary>Only http and https addresses are opened (the application services refuse the rest).</summary>
    public void OpenURL(string url) => application.OpenUrl(url);
}

/// <summary>Local wall-clock time; tests swap it.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
}

public sealed class SystemLocalClock : ILocalClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>Device vibration with the haptics library's preset patterns.</summary>
public enum HapticPreset { LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact, Selection, Success, Warning, Failure }

public interface IHaptics
{
    void Vibrate(int milliseconds);
    void PlayPreset(HapticPreset preset);
}

/// <summary>The desktop has no vibration motor: haptics are recorded so tools and tests can see them.</summary>
public sealed class RecordingHaptics : IHaptics
{
    readonly List<string> played = new();
    public IReadOnlyList<string> Played => played;
    public void Vibrate(int milliseconds) => played.Add("vibrate:" + milliseconds);
    public void PlayPreset(HapticPreset preset) => played.Add("preset:" + preset);
}

/// <summary>An asynchronous platform request polled frame by frame.</summary>
public interface IPlatformOperation
{
    bool IsDone { get; }
    bool HasError { get; }
}

/// <summary>The platform's in-app review flow: request a flow, then launch it with the request's result.</summary>
public interface IReviewService
{
    IPlatformOperation RequestReviewFlow(out object? reviewInfo);
    IPlatformOperation LaunchReviewFlow(object? reviewInfo);
}

/// <summary>Desktop review flow: every request completes at once and is counted.</summary>
public sealed class DesktopReviewService : IReviewService
{
    sealed class Done : IPlatformOperation
    {
        public bool IsDone => true;
        public bool HasError => false;
    }

    public int Requests { get; private set; }
    public int Launches { get; private set; }

    public IPlatformOperation RequestReviewFlow(out object? reviewInfo)
    {
        Requests++;
        reviewInfo = Requests;
        return new Done();
    }

    public IPlatformOperation LaunchReviewFlow(object? reviewInfo)
    {
        Launches++;
        GameRuntimeLog.Info("review flow shown");
        return new Done();
    }
}

/// <summary>Logs through the current runtime when there is one (platform code may run outside a frame).</summary>
static class GameRuntimeLog
{
    public static void Info(string m) => Engine.GameRuntime.CurrentOrNull?.Log.Info(m);
    public static void Warning(string m) => Engine.GameRuntime.CurrentOrNull?.Log.Warning(m);
}

static class ExecutableLookup
{
    /// <summary>Full path of an executable on PATH, or null.</summary>
    public static string? Find(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
