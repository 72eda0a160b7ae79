/*
 * Turns game moments into colon-joined event names for the analytics service, and reads one remote
 * configuration value from it. The named methods build their parts and go through SendDesignEvent,
 * which joins them with JoinEvent and sends inside Guard. Without a registered service the sends
 * do nothing and the configuration reads as an empty text.
 */
using System.Globalization;
using Mowlark.Engine;
using Mowlark.Engine.Platform;

namespace Mowlark.Game;

/// <summary>
/// Design events and the remote configuration over the analytics service. Every send is guarded: an
/// analytics failure never stops the game.
/// </summary>
public class GACode : Component
{
    public const string REMOTE_CONFIG_KEY = "config_name";
    public const string REMOTE_CONFIG_DEFAULT = "def";

    IAnalytics? analytics;

    /// <summary>
    /// A missing service is not remembered: ??= looks again while the field is null, so one
    /// registered later is picked up by the next send.
    /// </summary>
    IAnalytics? Analytics => analytics ??= Runtime.Services.TryGet<IAnalytics>();

    protected override void Awake()
    {
        var a = Analytics;
        if (a == null) return;
        // Only the consent launcher starts the service, once the player's choice is known.
        a.RemoteConfigsUpdated += Completed;
    }

    protected override void OnDestroy()
    {
        // Reads the field, not the property, so teardown does not look the service up. The handler
        // must come off here, or a service that outlives this component would keep it referenced.
        if (analytics != null) analytics.RemoteConfigsUpdated -= Completed;
    }

    public void Completed() => Log.Debug("*** remote configs update event finish.");

    /// <summary>
    /// Invariant culture keeps the name the same under every system language: stage 3 gives
    /// "stage_no_3".
    /// </summary>
    static string Stage(int stageNo) => string.Format(CultureInfo.InvariantCulture, "stage_no_{0}", stageNo);

    public void GameStart(int stageNo) => SendDesignEvent(["game_start", Stage(stageNo)]);
    public void LevelStart(int stageNo) => SendDesignEvent(["level_start", Stage(stageNo)]);
    public void LevelComplete(int stageNo) => SendDesignEvent(["level_complete", Stage(stageNo)]);
    public void DayEvent(string str, int stageNo) => SendDesignEvent([str, Stage(stageNo)]);
    public void WatchInterstitial(string str) => SendDesignEvent(["watch_interstitial", str]);
    public void WatchInterstitialCount(int countNo) =>
        SendDesignEvent(["watch_interstitial_count", "count_no_" + countNo.ToString(CultureInfo.InvariantCulture)]);
    public void WatchReward(string str) => SendDesignEvent(["watch_reward", str]);
    public void UseTicket(string str) => SendDesignEvent(["use_ticket", str]);
    public void DLVersion(string str) => SendDesignEvent(["dl_version", str]);
    public void TestName(string str) => SendDesignEvent(["test_name", str]);
    public void ConnectLog(string str) => SendDesignEvent(["connect_log", str]);
    public void EventName(string str) => SendDesignEvent(["event_name", str]);

    /// <summary>The parts joined with ":" between them; an empty text so far takes the next part without one.</summary>
    public static string JoinEvent(string[] values)
    {
        var s = "";
        foreach (var v in values)
        {
            // Tests the text so far, not the part: "", "a", "", "b" gives "a::b", so leading empty
            // parts vanish while later ones leave a double colon.
            if (s.Length > 0) s += ":";
            s += v;
        }
        return s;
    }

    public void SendDesignEvent(string[] values)
    {
        var a = Analytics;
        if (a == null) return;
        // The joining runs inside the guarded call too, so a null array is logged instead of
        // throwing at the caller.
        Guard(() => a.NewDesignEvent(JoinEvent(values)));
    }

    public void SendDesignEvent(string[] events, float eventValue)
    {
        var a = Analytics;
        if (a == null) return;
        Guard(() => a.NewDesignEvent(JoinEvent(events), eventValue));
    }

    /// <summary>"" until the remote configuration is ready, then its "config_name" ("def" when it has none).</summary>
    public string CheckIsRemoteConfigsReary()
    {
        var a = Analytics;
        if (a == null) return "";
        try
        {
            return a.IsRemoteConfigsReady() ? a.GetRemoteConfigsValueAsString(REMOTE_CONFIG_KEY, REMOTE_CONFIG_DEFAULT) : "";
        }
        catch (Exception e)
        {
            Log.Debug("*** remote configs: " + e.Message);
            // To the caller a failure looks the same as a configuration that is not ready yet.
            return "";
        }
    }

    public void CallSetCustomDimension01(string str)
    {
        var a = Analytics;
        if (a == null) return;
        Guard(() => a.SetCustomDimension01(str));
    }

    void Guard(Action send)
    {
        try
        {
            send();
        }
        catch (Exception e)
        {
            Log.Debug("*** analytics: " + e.Message);
        }
    }
}
