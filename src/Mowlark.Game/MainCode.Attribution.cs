/*
 * Turns running counts into named attribution events and finds the analytics controller on demand.
 * The three public methods drop counts outside their limits, which keeps the set of event names
 * bounded, and hand the rest to TenjinEvent, which logs a failure instead of passing it to the
 * caller.
 */
using System.Globalization;
using Mowlark.Engine;
using Mowlark.Engine.Platform;

namespace Mowlark.Game;

/// <summary>Attribution events of the shell and the analytics controller it holds.</summary>
public sealed partial class MainCode
{
    public const int TENJIN_START_MAX = 50;
    public const int TENJIN_COUNT_MAX = 100;

    /// <summary>
    /// Filled by the first GACodeRef read that finds the controller; while it is null, each read
    /// searches again.
    /// </summary>
    public GACode? gaCode;

    /// <summary>The analytics controller beside this one.</summary>
    public GACode? GACodeRef => gaCode ??= Runtime.Scenes.FindObject("GACode")?.GetComponent<GACode>();

    public void TenjinEventStart(int num)
    {
        // 50 sends "start_50"; 0 and 51 send nothing.
        if (num >= 1 && num <= TENJIN_START_MAX) TenjinEvent("start_" + num.ToString(CultureInfo.InvariantCulture));
    }

    public void TenjinEventInterstitialCount(int num)
    {
        if (num >= 1 && num <= TENJIN_COUNT_MAX) TenjinEvent("show_interstitial_" + num.ToString(CultureInfo.InvariantCulture));
    }

    public void TenjinEventRewardedCount(int num)
    {
        if (num >= 1 && num <= TENJIN_COUNT_MAX) TenjinEvent("show_reward_" + num.ToString(CultureInfo.InvariantCulture));
    }

    void TenjinEvent(string name)
    {
        Log.Debug("### tenjin:" + name);
        try
        {
            var attribution = Runtime.Services.TryGet<IAttribution>();
            var key = Runtime.Services.TryGet<PlatformKeys>()?.AttributionApiKey ?? new PlatformKeys().AttributionApiKey;
            attribution?.GetInstance(key).SendEvent(name);
        }
        catch (Exception e)
        {
            Log.Debug("### tenjin failed: " + e.Message);
        }
    }
}
