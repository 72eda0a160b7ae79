namespace Mowlark.Engine.Platform;

/// <summary>Analytics SDK with remote configuration.</summary>
public interface IAnalytics
{
    /// <summary>Starts the SDK (after consent has set event submission).</summary>
    void Initialize();
    bool IsInitialized { get; }
    /// <summary>Sends a design event ("part1:part2").</summary>
    void NewDesignEvent(string eventId);
    /// <summary>Sends a design event with a value.</summary>
    void NewDesignEvent(string eventId, float value);
    /// <summary>Tags the player's later events with custom dimension 01.</summary>
    void SetCustomDimension01(string value);
    /// <summary>Whether the remote configuration has arrived.</summary>
    bool IsRemoteConfigsReady();
    /// <summary>A remote configuration value, or <paramref name="defaultValue"/> when absent or not ready.</summary>
    string GetRemoteConfigsValueAsString(string key, string defaultValue);
    /// <summary>Raised (main thread) when the remote configuration was updated.</summary>
    event Action? RemoteConfigsUpdated;
    /// <summary>Switches event submission on or off (consent).</summary>
    void SetEnabledEventSubmission(bool enabled);
}

/// <summary>The engine's own usage statistics, which consent switches on or off.</summary>
public interface IEngineAnalytics
{
    bool IsInitialized { get; }
    bool Enabled { get; set; }
    bool DeviceStatsEnabled { get; set; }
    bool LimitUserTracking { get; set; }
    bool InitializeOnStartup { get; set; }
}
