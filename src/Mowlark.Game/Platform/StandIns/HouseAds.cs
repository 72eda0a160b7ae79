/*
 * Plays a complete advert cycle locally, without a network, for banners, interstitials and
 * rewarded videos. Load requests only arm timers; Step runs them down with the countdown of the
 * open advert and raises the matching events. Showing and Remaining together decide what is
 * allowed: Open sets them, Finished marks the end of the countdown, and Close or Skip goes through
 * Hide before reporting the close. Init must come first, since loads are ignored and Step does
 * nothing until then. Banner and overlay share one canvas, which EnsureUi builds on first need.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The desktop's ad network: house ads for our own garden shop, drawn on a canvas of their own above the
/// game. A banner strip at the bottom; interstitials and rewarded videos as full-screen overlays with a
/// countdown, a close button once the video has run, and (rewarded only) a skip that forfeits the reward.
/// Fill, load failures and durations are settings, so tests and the bot can steer it.
/// </summary>
public sealed class HouseAds : IAdMediation, IFrameSystem
{
    public const string CANVAS_NAME = "HouseAds";
    public const int SORT_ORDER = 30000;
    public const string BANNER_TEXT = "Mowlark Garden Supplies — ad";

    public enum Format { None, Interstitial, Rewarded }

    readonly GameRuntime runtime;
    SceneObject? root, banner, overlay, btnClose, btnSkip;
    Text? countdownText, titleText;
    /// <summary>
    /// Below zero means no load is running; zero or more is the time left until the result.
    /// </summary>
    float interstitialLoadTimer = -1, bannerLoadTimer = -1;
    /// <summary>
    /// bannerWanted remembers a show request until a load finishes. rewardedWasAvailable is the
    /// availability last announced, so Step raises an event only when it changes.
    /// </summary>
    bool bannerWanted, paused, rewardedWasAvailable;

    public HouseAds(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Whether a requested interstitial arrives (false: every load fails with "no fill").</summary>
    public bool InterstitialFill { get; set; } = true;
    /// <summary>Whether a rewarded video can be shown.</summary>
    public bool RewardedFill { get; set; } = true;
    /// <summary>The next this many interstitial loads fail, whatever the fill.</summary>
    public int FailNextInterstitialLoads { get; set; }
    /// <summary>Shows fail at once (the show-failed callback) instead of opening.</summary>
    public bool FailShows { get; set; }
    /// <summary>Banner loads fail (the strip never shows).</summary>
    public bool FailBannerLoads { get; set; }
    /// <summary>
    /// Shared by banner and interstitial loads. Rewarded videos have no load time.
    /// </summary>
    public float LoadSeconds { get; set; } = 0.5f;
    public float InterstitialSeconds { get; set; } = 5f;
    public float RewardedSeconds { get; set; } = 15f;

    public bool IsInitialized { get; private set; }
    public string? AppKey { get; private set; }
    public bool IsBannerVisible => banner?.ActiveSelf == true;
    /// <summary>
    /// Stays true while another advert is open; IsInterstitialReady is the test for whether it can
    /// be shown now.
    /// </summary>
    public bool IsInterstitialLoaded { get; private set; }
    public Format Showing { get; private set; }
    /// <summary>Seconds of the video left to run; the close button appears at 0.</summary>
    public float Remaining { get; private set; }
    public string? ShowingPlacement { get; private set; }
    public int InterstitialLoadRequests { get; private set; }
    public bool? Consent { get; private set; }
    public IReadOnlyDictionary<string, string> MetaData => metaData;
    readonly Dictionary<string, string> metaData = new();

    /// <summary>
    /// Posted to the runtime by Init. The other events are raised directly inside Step or the
    /// method that causes them, so their handlers run before that call returns.
    /// </summary>
    public event Action? InitializationCompleted;
    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? RewardedVideoAvailable;
    public event Action? RewardedVideoUnavailable;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<AdReward>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action? RewardedVideoClicked;

    public void Init(string appKey)
    {
        AppKey = appKey;
        // A repeated call updates the key but does not announce completion again.
        if (IsInitialized) return;
        IsInitialized = true;
        // Like a real SDK the completion comes later, so listeners registered right after Init hear it.
        runtime.Post(() => InitializationCompleted?.Invoke());
    }

    /// <summary>
    /// While paused, Step returns at once, so load timers and the video countdown freeze and resume
    /// where they were.
    /// </summary>
    public void OnApplicationPause(bool paused) => this.paused = paused;
    public void ValidateIntegration() => runtime.Log.Info($"house ads: integration ok (key {AppKey ?? "none"})");
    public void SetConsent(bool consent) => Consent = consent;
    public void SetMetaData(string key, string value) => metaData[key] = value;

    public void LoadBanner(string placement, BannerPosition position = BannerPosition.Bottom)
    {
        if (!IsInitialized) return;
        // Each call restarts the wait, so a request during a load delays its result.
        bannerLoadTimer = LoadSeconds;
    }

    public void ShowBanner()
    {
        bannerWanted = true;
        // During a load only the wish is recorded, and Step shows the strip when the load
        // succeeds.
        if (banner != null && bannerLoadTimer < 0) banner.SetActive(true);
    }

    public void HideBanner()
    {
        // Clearing the wish also keeps a load still in progress from showing the strip when it
        // ends.
        bannerWanted = false;
        banner?.SetActive(false);
    }

    public void DestroyBanner()
    {
        HideBanner();
        // Cancels a running load, so neither its loaded nor its failed event follows. The banner
        // object is kept for later use.
        bannerLoadTimer = -1;
    }

    public void LoadInterstitial()
    {
        if (!IsInitialized) return;
        InterstitialLoadRequests++;
        // Requests made during a load are counted but join it: two calls within the 0.5 seconds
        // give one result event, and the second does not extend the wait.
        if (interstitialLoadTimer < 0) interstitialLoadTimer = LoadSeconds;
    }

    public bool IsInterstitialReady() => IsInterstitialLoaded && Showing == Format.None;

    public void ShowInterstitial(string placement)
    {
        // A refused show returns before the loaded flag is cleared, so a loaded interstitial
        // survives a failure forced by FailShows and can be shown later.
        if (!IsInterstitialReady() || FailShows)
        {
            InterstitialShowFailed?.Invoke(new AdError(509, FailShows ? "show failed" : "no interstitial loaded"));
            return;
        }
        // Used up before the events go out, so a handler can already request the next one; that
        // load runs while this advert is open.
        IsInterstitialLoaded = false;
        Open(Format.Interstitial, placement, InterstitialSeconds);
        InterstitialOpened?.Invoke();
        InterstitialShowSucceeded?.Invoke();
    }

    /// <summary>
    /// Nothing to do, because availability follows from RewardedFill and whether an advert is open,
    /// and Step announces its changes.
    /// </summary>
    public void LoadRewarded() { }

    public bool IsRewardedVideoAvailable() => IsInitialized && RewardedFill && Showing == Format.None;

    public void ShowRewardedVideo(string placement)
    {
        if (!IsRewardedVideoAvailable() || FailShows)
        {
            RewardedVideoShowFailed?.Invoke(new AdError(509, FailShows ? "show failed" : "no rewarded video available"));
            return;
        }
        Open(Format.Rewarded, placement, RewardedSeconds);
        RewardedVideoOpened?.Invoke();
    }

    /// <summary>Runs the countdown out (as if the viewer had waited).</summary>
    public void FinishCountdown()
    {
        // The check on Remaining keeps a second call from paying the reward again.
        if (Showing == Format.None || Remaining <= 0) return;
        Remaining = 0;
        Finished();
    }

    /// <summary>The close button: only once the video has run.</summary>
    public bool Close()
    {
        if (Showing == Format.None || Remaining > 0) return false;
        // Remembered because Hide resets Showing. Hiding first also lets a close handler open the
        // next advert straight away.
        var was = Showing;
        Hide();
        if (was == Format.Interstitial) InterstitialClosed?.Invoke();
        else RewardedVideoClosed?.Invoke();
        return true;
    }

    /// <summary>The skip button of a rewarded video still running: closes it without the reward.</summary>
    public bool Skip()
    {
        // Once the countdown is over this refuses and Close takes over. Finished is never reached
        // on this path, so no reward event is raised.
        if (Showing != Format.Rewarded || Remaining <= 0) return false;
        Hide();
        RewardedVideoClosed?.Invoke();
        return true;
    }

    /// <summary>A click on the ad (the banner or the open video).</summary>
    public void Click()
    {
        // An open advert takes the click ahead of a banner that is still active beneath it.
        if (Showing == Format.Interstitial) InterstitialClicked?.Invoke();
        else if (Showing == Format.Rewarded) RewardedVideoClicked?.Invoke();
        else if (IsBannerVisible) BannerClicked?.Invoke();
    }

    public void Step(GameRuntime rt, float deltaTime, float unscaledDeltaTime)
    {
        if (!IsInitialized || paused) return;
        // Unscaled time, so adverts keep running when the game's own time is slowed or stopped.
        float dt = unscaledDeltaTime;
        if (interstitialLoadTimer >= 0)
        {
            interstitialLoadTimer -= dt;
            // With 0.5 seconds and steps of 0.2 the timer goes 0.3, 0.1, -0.1, so the result comes
            // on the third step.
            if (interstitialLoadTimer < 0)
            {
                if (FailNextInterstitialLoads > 0 || !InterstitialFill)
                {
                    // Forced failures are used up one per load, even when there is no fill anyway.
                    // With fill on and a count of 2, two loads fail and the third arrives.
                    if (FailNextInterstitialLoads > 0) FailNextInterstitialLoads--;
                    InterstitialLoadFailed?.Invoke(new AdError(509, "no fill"));
                }
                else
                {
                    // Set before the event so that a handler can show the interstitial immediately
                    // if nothing else is open.
                    IsInterstitialLoaded = true;
                    InterstitialReady?.Invoke();
                }
            }
        }
        if (bannerLoadTimer >= 0)
        {
            bannerLoadTimer -= dt;
            if (bannerLoadTimer < 0 && FailBannerLoads)
            {
                BannerLoadFailed?.Invoke(new AdError(606, "no banner fill"));
            }
            else if (bannerLoadTimer < 0)
            {
                // The strip must exist before BannerLoaded, because a handler may call ShowBanner.
                // The wish is checked after the event, so a handler that calls HideBanner also has
                // its way.
                EnsureUi();
                BannerLoaded?.Invoke();
                if (bannerWanted) banner!.SetActive(true);
            }
        }
        // Opening any advert makes this false and closing it makes it true again, so each show
        // normally yields an unavailable event and later an available one. The first step after
        // Init announces availability if there is fill.
        bool available = IsRewardedVideoAvailable();
        if (available != rewardedWasAvailable)
        {
            rewardedWasAvailable = available;
            if (available) RewardedVideoAvailable?.Invoke();
            else RewardedVideoUnavailable?.Invoke();
        }
        if (Showing != Format.None && Remaining > 0)
        {
            Remaining -= dt;
            if (Remaining <= 0)
            {
                Remaining = 0;
                Finished();
            }
            else
            {
                // Rounded up, so 4.2 seconds left reads 5 and the number never shows 0 while the
                // video is running.
                countdownText!.Content = Math.Ceiling(Remaining).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    void Open(Format format, string placement, float seconds)
    {
        EnsureUi();
        Showing = format;
        ShowingPlacement = placement;
        // Never zero: Step only finishes an advert whose Remaining is above zero, so a duration of
        // 0 would otherwise leave the overlay open with its close button hidden.
        Remaining = Math.Max(0.01f, seconds);
        titleText!.Content = format == Format.Rewarded
            ? "<b>Mowlark Garden Supplies</b>\nWatch to the end for your reward"
            : "<b>Mowlark Garden Supplies</b>\nSharp blades, green lawns";
        countdownText!.Content = Math.Ceiling(Remaining).ToString(CultureInfo.InvariantCulture);
        btnClose!.SetActive(false);
        btnSkip!.SetActive(format == Format.Rewarded);
        overlay!.SetActive(true);
    }

    /// <summary>
    /// Callers set Remaining to zero first, so a reward handler may call Close at once. The reward
    /// is therefore raised before the closed event, and the overlay stays up until Close.
    /// </summary>
    void Finished()
    {
        countdownText!.Content = "";
        btnSkip!.SetActive(false);
        btnClose!.SetActive(true);
        if (Showing == Format.Rewarded) RewardedVideoRewarded?.Invoke(new AdReward("Reward", 1));
    }

    /// <summary>
    /// Resets the state without raising events; Close and Skip report the closing themselves.
    /// </summary>
    void Hide()
    {
        Showing = Format.None;
        ShowingPlacement = null;
        Remaining = 0;
        overlay?.SetActive(false);
    }

    void EnsureUi()
    {
        // Runs again only if the canvas was destroyed. Both parts start hidden, so building them
        // for a banner does not reveal the overlay, nor the other way round.
        if (root != null && !root.IsDestroyed) return;
        root = new SceneObject(CANVAS_NAME, runtime.Scenes.PersistentScene);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        canvas.Expand = true;

        banner = Ui.CreateRect("Banner", root, new Vector2(0, 0), new Vector2(0, 150),
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)).SceneObject;
        banner.AddComponent<Image>().Color = Color.FromRgb(0xfff6d8);
        var bannerButton = banner.AddComponent<Button>();
        // Pressable from the keyboard too, but never where the focus starts in a window.
        banner.AddComponent<UiFocusLast>();
        bannerButton.OnClick += Click;
        var bannerText = Ui.CreateStretched("Text", banner).SceneObject.AddComponent<Text>();
        bannerText.Content = BANNER_TEXT;
        bannerText.FontSize = 44;
        bannerText.Alignment = TextAlignment.MiddleCenter;
        bannerText.Color = Color.FromRgb(0x2f5a22);
        banner.SetActive(false);

        overlay = Ui.CreateStretched("Overlay", root).SceneObject;
        overlay.AddComponent<Image>().Color = Color.FromRgb(0x1b2a14);
        var art = Ui.CreateImage("Art", overlay, new Vector2(0, 220), new Vector2(700, 700), Color.FromRgb(0x6fbf4a), 350);
        Ui.CreateImage("Blade", art.SceneObject, new Vector2(0, -60), new Vector2(420, 90), Color.FromRgb(0xd9dde0), 30);
        titleText = Ui.CreateText("Title", overlay, new Vector2(0, -300), new Vector2(980, 200), "", 54);
        titleText.Color = Color.White;
        countdownText = Ui.CreateText("Countdown", overlay, new Vector2(0, 820), new Vector2(200, 120), "", 64);
        countdownText.Color = Color.White;
        btnClose = Ui.CreateButton("BtnClose", overlay, new Vector2(430, 820), new Vector2(140, 140), new Color(1, 1, 1, 0.9f), "X", 64, 70).SceneObject;
        // Wrapped in a lambda because Close returns a bool that the click event has no use for;
        // Skip is wired the same way.
        btnClose.GetComponent<Button>()!.OnClick += () => Close();
        btnSkip = Ui.CreateButton("BtnSkip", overlay, new Vector2(0, -700), new Vector2(460, 120), new Color(1, 1, 1, 0.25f), "Skip (no reward)", 40).SceneObject;
        btnSkip.GetComponent<Button>()!.OnClick += () => Skip();
        overlay.SetActive(false);
    }
}
