/*
 * Decides whether the player must be asked for consent, draws the form and stores the answer.
 * Update derives both statuses from the geography and the stored consent string; until it has run
 * they are Unknown, and LoadAndShowConsentFormIfRequired shows nothing. The show methods lead to
 * Open, which builds the canvas on first use, presets the toggles and keeps the caller's callback.
 * Each button that settles a choice goes through Choose, which stores it and then closes the form;
 * Close posts the callback. Only one form can be open at a time, tracked by Showing.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>Where the consent forms treat the user as being; a desktop has no geolocation, so unset means outside.</summary>
public enum ConsentGeography { Unspecified, Eea, NotEea }

/// <summary>
/// The desktop's consent-form SDK: a TCF consent form and a privacy-options form drawn in the game on a
/// canvas above everything else. A choice is stored in the preference store under the IABTCF_ keys, as
/// consent SDKs store it for the other SDKs to read. The information update and a form that is not needed answer at
/// once, since the desktop fetches nothing (the launch then waits no 0.1 s poll for them); a failure or a dismissed
/// form calls back a frame later, as from a real SDK.
/// </summary>
public sealed class DesktopConsentForms : IConsentForms
{
    public const string CANVAS_NAME = "ConsentForm";
    public const int SORT_ORDER = 31000;
    /// <summary>
    /// Written both into the encoded consent string and under its own key, so the two must agree.
    /// </summary>
    public const int CMP_SDK_ID = 300;
    /// <summary>
    /// A non-blank value under this key is what counts as a choice already made.
    /// </summary>
    public const string TC_STRING_KEY = "IABTCF_TCString";

    /// <summary>The TCF purposes this form asks for, purpose 1 first.</summary>
    public static readonly string[] Purposes =
    [
        "Store and/or access information on a device",
        "Use limited data to select advertising",
        "Create profiles for personalised advertising",
        "Use profiles to select personalised advertising",
        "Create profiles to personalise content",
        "Use profiles to select personalised content",
        "Measure advertising performance",
        "Measure content performance",
        "Understand audiences through statistics",
        "Develop and improve the game",
        "Use limited data to select content",
    ];

    /// <summary>Who receives data under the choices: the game's own analytics, attribution and ads.</summary>
    public static readonly string[] Vendors = ["Mowlark analytics", "Mowlark attribution", "Mowlark Garden Supplies ads"];

    /// <summary>
    /// None means no form is open; Consent starts on the main page, PrivacyOptions goes straight to
    /// the toggles.
    /// </summary>
    public enum Form { None, Consent, PrivacyOptions }

    readonly GameRuntime runtime;
    readonly IPreferenceStore prefs;
    /// <summary>
    /// Null until the first form opens. Both pages are children of root, and only one of them is
    /// active while a form shows.
    /// </summary>
    SceneObject? root, mainPage, optionsPage;
    /// <summary>
    /// In the order of Purposes: index 0 is purpose 1. Choose and Open rely on this match.
    /// </summary>
    readonly List<Toggle> purposeToggles = new();
    /// <summary>
    /// The callback of the form now open, taken and cleared by Close so it runs once.
    /// </summary>
    Action<FormError?>? onDismissed;

    public DesktopConsentForms(GameRuntime runtime, IPreferenceStore prefs)
    {
        this.runtime = runtime;
        this.prefs = prefs;
    }

    /// <summary>
    /// Takes effect at once for form availability, but the two statuses follow only at the next
    /// Update.
    /// </summary>
    public ConsentGeography DebugGeography { get; set; }
    /// <summary>Consent-information updates fail (an unreachable consent service).</summary>
    public bool FailUpdates { get; set; }
    /// <summary>
    /// Set by Update, by a stored choice and by Reset; it is not recalculated when read.
    /// </summary>
    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;
    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; private set; } = PrivacyOptionsRequirementStatus.Unknown;
    public Form Showing { get; private set; }
    /// <summary>
    /// Counts forms actually opened; a request turned down because another form is open is not
    /// included.
    /// </summary>
    public int ShownCount { get; private set; }

    bool InScope => DebugGeography == ConsentGeography.Eea;
    bool HasStoredString => prefs.GetString(TC_STRING_KEY, "").Trim().Length > 0;

    /// <summary>
    /// A failed update leaves both statuses as they were and reports a frame later; a successful
    /// one calls back before this method returns.
    /// </summary>
    public void Update(Action<FormError?> onUpdated)
    {
        if (FailUpdates)
        {
            runtime.Post(() => onUpdated(new FormError(2, "consent information could not be fetched")));
            return;
        }
        // Geography comes first: outside the EEA the answer is NotRequired even with a stored
        // string. Inside, a stored string gives Obtained and none gives Required.
        ConsentStatus = !InScope ? ConsentStatus.NotRequired : HasStoredString ? ConsentStatus.Obtained : ConsentStatus.Required;
        PrivacyOptionsRequirementStatus = InScope ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;
        onUpdated(null);
    }

    public bool IsConsentFormAvailable() => InScope;

    /// <summary>
    /// Unknown also means no, so ads wait for a successful Update or a stored choice.
    /// </summary>
    public bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>
    /// Builds nothing; the form is made in Open. The scope is checked when the posted callback
    /// runs, not when this is called.
    /// </summary>
    public void LoadConsentForm(Action<FormError?> onLoaded) =>
        runtime.Post(() => onLoaded(InScope ? null : new FormError(3, "no consent form for this user")));

    /// <summary>
    /// Opens whatever the status is, so a caller that wants the form only when needed uses
    /// LoadAndShowConsentFormIfRequired.
    /// </summary>
    public void ShowConsentForm(Action<FormError?> onDismissed) => Open(Form.Consent, onDismissed);

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        // Every status but Required, Unknown included, calls back at once without a form.
        if (ConsentStatus == ConsentStatus.Required) Open(Form.Consent, onDismissed);
        else onDismissed(null);
    }

    public void ShowPrivacyOptionsForm(Action<FormError?> onDismissed)
    {
        // Refused only when both conditions fail: a player with a stored choice can still change
        // it after the geography no longer requires the form.
        if (PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required && !HasStoredString)
        {
            runtime.Post(() => onDismissed(new FormError(5, "privacy options are not required for this user")));
            return;
        }
        Open(Form.PrivacyOptions, onDismissed);
    }

    /// <summary>
    /// Returns to the state before any choice. CanRequestAds is then false until Update runs again.
    /// </summary>
    public void Reset()
    {
        foreach (var key in StoredKeys) prefs.DeleteKey(key);
        prefs.Save();
        ConsentStatus = ConsentStatus.Unknown;
        PrivacyOptionsRequirementStatus = PrivacyOptionsRequirementStatus.Unknown;
    }

    /// <summary>
    /// Must list every key that Store writes; one missing here would survive Reset and still be
    /// read by other SDKs.
    /// </summary>
    static readonly string[] StoredKeys =
    [
        TC_STRING_KEY, "IABTCF_CmpSdkID", "IABTCF_CmpSdkVersion", "IABTCF_PolicyVersion", "IABTCF_gdprApplies",
        "IABTCF_PublisherCC", "IABTCF_PurposeOneTreatment", "IABTCF_UseNonStandardTexts", "IABTCF_PurposeConsents",
        "IABTCF_PurposeLegitimateInterests", "IABTCF_VendorConsents", "IABTCF_VendorLegitimateInterests",
        "IABTCF_SpecialFeaturesOptIns",
    ];

    /// <summary>The consent per purpose as stored, purpose 1 first; all false before any choice.</summary>
    public bool[] StoredPurposeConsents()
    {
        // A missing or short string reads as refusal for the rest: "101" gives true, false, true
        // and then eight times false.
        var digits = prefs.GetString("IABTCF_PurposeConsents", "");
        return Enumerable.Range(0, Purposes.Length).Select(i => i < digits.Length && digits[i] == '1').ToArray();
    }

    // ------------------------------------------------------------ choices (the form's buttons)

    public void ConsentToAll() => Choose(Enumerable.Repeat(true, Purposes.Length).ToArray());

    /// <summary>
    /// A new array is all false. Refusing is still a stored choice, so the status becomes Obtained
    /// and the form is not required again.
    /// </summary>
    public void RefuseAll() => Choose(new bool[Purposes.Length]);

    /// <summary>Opens the per-purpose page of the consent form.</summary>
    public void ManageOptions()
    {
        // Also guards the pages below, which exist once a form has been opened.
        if (Showing == Form.None) return;
        mainPage!.SetActive(false);
        optionsPage!.SetActive(true);
    }

    /// <summary>The purposes as the options page's toggles are set.</summary>
    public void ConfirmChoices() => Choose(purposeToggles.Select(t => t.IsOn).ToArray());

    /// <summary>
    /// Ignored when no form is open, so a late click cannot overwrite a choice. Storing comes
    /// before closing, so the callback finds the new values; a refusal is also reported without an
    /// error.
    /// </summary>
    void Choose(bool[] purposes)
    {
        if (Showing == Form.None) return;
        Store(purposes);
        Close(null);
    }

    void Store(bool[] purposes)
    {
        var now = DateTime.UtcNow;
        // Vendors have no switches of their own: all of them follow purpose 1. Refusing purpose 1
        // and accepting the other ten still leaves every vendor without consent.
        bool anyData = purposes[0];
        var consent = new TcfConsent
        {
            Created = now,
            LastUpdated = now,
            CmpId = CMP_SDK_ID,
            ConsentLanguage = "EN",
            PurposesConsent = Pad(purposes),
            PurposesLegitimateInterest = new bool[TcfConsent.PURPOSE_COUNT],
            VendorConsents = Vendors.Select(_ => anyData).ToArray(),
            VendorLegitimateInterests = new bool[Vendors.Length],
        };
        // The encoded string and the separate keys below describe the same choice, and other code
        // reads the keys directly, so a change to one side needs the same change on the other.
        prefs.SetString(TC_STRING_KEY, consent.Encode());
        prefs.SetInt("IABTCF_CmpSdkID", CMP_SDK_ID);
        prefs.SetInt("IABTCF_CmpSdkVersion", consent.CmpVersion);
        prefs.SetInt("IABTCF_PolicyVersion", consent.TcfPolicyVersion);
        prefs.SetInt("IABTCF_gdprApplies", 1);
        prefs.SetString("IABTCF_PublisherCC", consent.PublisherCountryCode);
        prefs.SetInt("IABTCF_PurposeOneTreatment", 0);
        prefs.SetInt("IABTCF_UseNonStandardTexts", 0);
        // One digit per purpose this form asks for, eleven in all; only the encoded string uses
        // the padded array. StoredPurposeConsents reads these digits back.
        prefs.SetString("IABTCF_PurposeConsents", TcfConsent.Digits(purposes));
        // The form never claims legitimate interest, so purposes and vendors are stored as all
        // zeros.
        prefs.SetString("IABTCF_PurposeLegitimateInterests", new string('0', purposes.Length));
        prefs.SetString("IABTCF_VendorConsents", TcfConsent.Digits(consent.VendorConsents));
        prefs.SetString("IABTCF_VendorLegitimateInterests", new string('0', Vendors.Length));
        prefs.SetString("IABTCF_SpecialFeaturesOptIns", "");
        prefs.Save();
        // Lets CanRequestAds answer yes straight away, without another Update.
        ConsentStatus = ConsentStatus.Obtained;
    }

    /// <summary>
    /// Fits the form's purposes to the length the encoder's array has. Added places stay false, so
    /// a purpose the player was not asked about is never recorded as granted; surplus entries would
    /// be cut off.
    /// </summary>
    static bool[] Pad(bool[] purposes)
    {
        var all = new bool[TcfConsent.PURPOSE_COUNT];
        Array.Copy(purposes, all, Math.Min(purposes.Length, all.Length));
        return all;
    }

    void Open(Form form, Action<FormError?> callback)
    {
        // The second caller gets an error a frame later, while the open form and its callback stay
        // untouched.
        if (Showing != Form.None)
        {
            runtime.Post(() => callback(new FormError(6, "a form is already showing")));
            return;
        }
        // Has to run before the toggles and pages are used, since it creates them.
        EnsureUi();
        Showing = form;
        ShownCount++;
        onDismissed = callback;
        var stored = StoredPurposeConsents();
        // Shows the last stored choice, or all off before the first one. The silent setter keeps
        // this preset from looking like a player's change.
        for (int i = 0; i < purposeToggles.Count; i++) purposeToggles[i].SetIsOnWithoutNotify(stored[i]);
        mainPage!.SetActive(form == Form.Consent);
        optionsPage!.SetActive(form == Form.PrivacyOptions);
        root!.SetActive(true);
    }

    void Close(FormError? error)
    {
        Showing = Form.None;
        root?.SetActive(false);
        // Copied to a local and cleared before posting: the posted code runs later, when the field
        // may already hold the callback of a newly opened form.
        var cb = onDismissed;
        onDismissed = null;
        if (cb != null) runtime.Post(() => cb(error));
    }

    // ------------------------------------------------------------ the drawn forms

    static readonly Color Ink = Color.FromRgb(0x1f2a1c);
    static readonly Color Accent = Color.FromRgb(0x2f6b22);
    static readonly Color Paper = Color.FromRgb(0xfbfcf8);

    void EnsureUi()
    {
        // The canvas is built once and reused for later forms, and built anew if it has been
        // destroyed.
        if (root != null && !root.IsDestroyed) return;
        root = new SceneObject(CANVAS_NAME, runtime.Scenes.PersistentScene);
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        // Blocks taps on anything below while a form is open.
        Ui.CreateStretched("Dim", root).SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        mainPage = BuildMainPage(root);
        optionsPage = BuildOptionsPage(root);
        // Stays hidden until Open has set the toggles and picked the page.
        root.SetActive(false);
    }

    SceneObject BuildMainPage(SceneObject parent)
    {
        var panel = Ui.CreateImage("Panel", parent, Vector2.Zero, new Vector2(960, 1560), Paper, 36).SceneObject;
        var title = Ui.CreateText("Title", panel, new Vector2(0, 660), new Vector2(860, 160),
            "<b>Mowlark asks for your consent to use your personal data to:</b>", 48);
        title.Color = Ink;
        // These are zero-based indexes into Purposes, so the list shows purposes 1, 4, 7, 9 and
        // 10. Reordering or shortening Purposes changes what appears here.
        var list = string.Join("\n", new[] { 0, 3, 6, 8, 9 }.Select(i => "•  " + Purposes[i]));
        var purposes = Ui.CreateText("Purposes", panel, new Vector2(0, 380), new Vector2(860, 360), list, 36, TextAlignment.MiddleLeft);
        purposes.Color = Ink;
        var body = Ui.CreateText("Body", panel, new Vector2(0, 0), new Vector2(860, 380),
            "Your personal data will be processed and information from your device (cookies, unique identifiers " +
            "and other device data) may be stored by, accessed by and shared with " + Vendors.Length + " partners, " +
            "or used specifically by this game.\n\nYou can change your choice at any time in the game's settings " +
            "(Privacy options).", 32, TextAlignment.UpperLeft);
        body.Color = Ink;
        // The three buttons are 120 high and 150 apart, which leaves a gap of 30 between them.
        Button(panel, "BtnConsent", new Vector2(0, -320), Accent, Color.White, "Consent", ConsentToAll);
        Button(panel, "BtnDoNotConsent", new Vector2(0, -470), Color.FromRgb(0xe6ece0), Accent, "Do not consent", RefuseAll);
        Button(panel, "BtnManage", new Vector2(0, -620), Color.FromRgb(0xe6ece0), Accent, "Manage options", ManageOptions);
        return panel;
    }

    SceneObject BuildOptionsPage(SceneObject parent)
    {
        var panel = Ui.CreateImage("Options", parent, Vector2.Zero, new Vector2(960, 1760), Paper, 36).SceneObject;
        var title = Ui.CreateText("Title", panel, new Vector2(0, 800), new Vector2(860, 100), "<b>Manage your data</b>", 52);
        title.Color = Ink;
        // Needed when the page is rebuilt: leftover toggles would make 22 entries, and Open would
        // index past the eleven stored values.
        purposeToggles.Clear();
        for (int i = 0; i < Purposes.Length; i++)
        {
            // Rows are 90 high and 100 apart, from 680 for the first to -320 for the eleventh. A
            // twelfth would land at -420, against the buttons at -520, so adding purposes means
            // moving the buttons.
            float y = 680 - i * 100;
            var row = Ui.CreateRect("Purpose" + (i + 1), panel, new Vector2(0, y), new Vector2(860, 90)).SceneObject;
            var label = Ui.CreateText("Label", row, new Vector2(-80, 0), new Vector2(700, 90), Purposes[i], 30, TextAlignment.MiddleLeft);
            label.Color = Ink;
            var box = Ui.CreateImage("Toggle", row, new Vector2(380, 0), new Vector2(110, 64), Color.FromRgb(0xc9d3c2), 32);
            var knob = Ui.CreateImage("On", box.SceneObject, Vector2.Zero, new Vector2(110, 64), Accent, 32);
            var mark = Ui.CreateText("num", knob.SceneObject, Vector2.Zero, new Vector2(110, 64), "ON", 28);
            mark.Color = Color.White;
            var toggle = box.SceneObject.AddComponent<Toggle>();
            toggle.Graphic = knob;
            // Added in row order, so that ConfirmChoices yields the purposes in the order Store
            // expects.
            purposeToggles.Add(toggle);
        }
        Button(panel, "BtnAcceptAll", new Vector2(-230, -520), Color.FromRgb(0xe6ece0), Accent, "Accept all", () =>
        {
            // ConfirmChoices reads the toggles, so they are all switched on first.
            foreach (var t in purposeToggles) t.SetIsOnWithoutNotify(true);
            ConfirmChoices();
        }, width: 420);
        // With a width of 420 and centres at -230 and 230, the pair spans -440 to -20 and 20 to
        // 440.
        Button(panel, "BtnRejectAll", new Vector2(230, -520), Color.FromRgb(0xe6ece0), Accent, "Reject all", RefuseAll, width: 420);
        Button(panel, "BtnConfirm", new Vector2(0, -680), Accent, Color.White, "Confirm choices", ConfirmChoices);
        return panel;
    }

    static void Button(SceneObject parent, string name, Vector2 position, Color face, Color ink, string label, Action onClick, float width = 760)
    {
        var b = Ui.CreateButton(name, parent, position, new Vector2(width, 120), face, label, 42, 60);
        // The label is looked up by the child name "num" that the button must contain; without
        // that child this line throws.
        b.SceneObject.Find("num")!.GetComponent<Text>()!.Color = ink;
        b.OnClick += onClick;
    }
}
