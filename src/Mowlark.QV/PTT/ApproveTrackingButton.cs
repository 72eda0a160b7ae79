using Mowlark.Engine;

namespace QV.PTT;

/// <summary>
/// The settings toggle of the tracking choice. Hidden where the consent platform holds a consent string (its
/// own button applies there) and until a choice has been recorded.
/// </summary>
public sealed class ApproveTrackingButton : Component
{
    public SceneObject? _btnOnObject;
    public SceneObject? _btnOffObject;
    public SceneObject? _toggleObject;

    PrivacyTrackingConsent? subscribed;

    protected override void Awake()
    {
        if (PrivacyTrackingConsent.Controller is { } c)
        {
            subscribed = c;
            c.OnOptInEvent += Redraw;
            c.OnOptOutEvent += Redraw;
        }
        CheckDisplay();
    }

    // A settings window is built hidden and opened many times; the choice may have changed meanwhile.
    protected override void OnEnable() => CheckDisplay();

    protected override void OnDestroy()
    {
        if (subscribed == null) return;
        subscribed.OnOptInEvent -= Redraw;
        subscribed.OnOptOutEvent -= Redraw;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckDisplay();
    }

    public void CheckDisplay()
    {
        if (QV.CMP.CmpNativeSettings.HasTCString())
        {
            _toggleObject?.SetActive(false);
            return;
        }
        bool shown = PrivacyTrackingConsentPrefs.ConsentDialogShown();
        _toggleObject?.SetActive(shown);
        if (shown) Redraw();
    }

    public void Redraw()
    {
        bool approved = PrivacyTrackingConsentPrefs.TrackingApproved();
        _btnOnObject?.SetActive(approved);
        _btnOffObject?.SetActive(!approved);
    }

    public void OnClick()
    {
        var c = PrivacyTrackingConsent.Controller;
        if (c == null)
        {
            Log.Error("PrivacyTrackingConsent is null");
            return;
        }
        if (PrivacyTrackingConsentPrefs.TrackingApproved())
        {
            PrivacyTrackingConsentPrefs.DisapproveTracking();
            c.OptOut();
        }
        else
        {
            PrivacyTrackingConsentPrefs.ApproveTracking();
            c.OptIn();
        }
        Redraw();
    }
}
