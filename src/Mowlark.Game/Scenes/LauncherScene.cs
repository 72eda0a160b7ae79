/*
 * Sets up the launcher scene and the consent dialog it may show. LauncherScene.Build gathers
 * optional services into the developer info, draws the backdrop and attaches an AppLauncher that
 * holds both. The dialog is handed over as a function, so ConsentDialogBuilder does its work when
 * that function is called, not while the scene is built. The dialog's buttons report to a
 * DefaultDialog component on its root.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using QV.QVL;
using QVL.Sample;

namespace Mowlark.Game;

/// <summary>
/// Builds the launcher scene: a title backdrop and the consent launcher, which settles the tracking consent
/// (consent form, consent dialog) and then loads "main".
/// </summary>
public static class LauncherScene
{
    public const string DEVELOPER_NAME = "Mowlark Studio";
    /// <summary>
    /// Just a path; the host is supplied separately through ServerAddress.
    /// </summary>
    public const string PRIVACY_PATH = "/privacy/";
    public const string TERMS_PATH = "/rule/";

    public static void Build(Scene scene)
    {
        var services = scene.Runtime.Services;
        // The three lookups may find nothing. Without endpoints ServerAddress stays null, without
        // options the debug area is off, and without keys a new PlatformKeys is used.
        var endpoints = services.TryGet<BackendEndpoints>();
        var options = services.TryGet<GameAppOptions>();
        var keys = services.TryGet<PlatformKeys>() ?? new PlatformKeys();
        var info = new PrivacyTrackingDeveloperInfo
        {
            _name = DEVELOPER_NAME,
            _privacyPolicyUrl = PRIVACY_PATH,
            _termsOfServiceUrl = TERMS_PATH,
            _useDebugArea = options?.ConsentDebugArea ?? false,
            // The backend starts on first use, so a launch whose consent is settled never waits for it.
            ServerAddress = endpoints == null ? null : () => endpoints.BaseUrl,
        };
        BuildBackdrop(scene);
        // The component is filled in before it is attached, so its settings are in place from the
        // start. Each call of the blueprint builds another dialog in this scene.
        new SceneObject("Launcher", scene).AddComponent(new AppLauncher
        {
            _developerInfo = info,
            _consentDialogBlueprint = () => ConsentDialogBuilder.Build(scene),
            AttributionApiKey = keys.AttributionApiKey,
        });
    }

    static void BuildBackdrop(Scene scene)
    {
        var root = new SceneObject("LauncherBackdrop", scene);
        root.AddComponent<Canvas>();
        Ui.CreateStretched("Sky", root).SceneObject.AddComponent<Image>().Color = Color.FromRgb(0x8fd1e8);
        // Anchored along the whole bottom edge: the width of 0 adds nothing to the stretched
        // width, and the strip rises 760 from the bottom.
        var lawn = Ui.CreateRect("Lawn", root, Vector2.Zero, new Vector2(0, 760), Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        lawn.SceneObject.AddComponent<Image>().Color = Color.FromRgb(0x5daa3c);
        var title = Ui.CreateText("Title", root, new Vector2(0, 520), new Vector2(1000, 220), "<b>Mowlark</b>", 150);
        title.Color = Color.White;
        title.OutlineColor = Color.FromRgb(0x2f5a22);
        title.OutlineWidth = 6;
    }
}

/// <summary>The consent dialog: the endpoint's message, the developer's links, disagree and agree.</summary>
public static class ConsentDialogBuilder
{
    public const string ROOT_NAME = "ConsentDialog";
    public const int SORT_ORDER = 20000;
    public const string AGREE_LABEL = "Agree";
    public const string DISAGREE_LABEL = "Disagree";

    /// <summary>
    /// Returns the dialog's root. The message and developer texts start empty, and DefaultDialog
    /// receives references to them.
    /// </summary>
    public static SceneObject Build(Scene scene)
    {
        var root = new SceneObject(ROOT_NAME, scene);
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        Ui.CreateStretched("Dim", root).SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
        var panel = Ui.CreateImage("Panel", root, Vector2.Zero, new Vector2(940, 1320), Color.FromRgb(0xfbfcf8), 40);
        panel.OutlineColor = Color.FromRgb(0x2f6b22);
        panel.OutlineWidth = 6;
        var p = panel.SceneObject;
        var message = Ui.CreateText("Message", p, new Vector2(0, 250), new Vector2(820, 700), "", 40, TextAlignment.UpperLeft);
        message.Color = Color.FromRgb(0x1f2a1c);
        var developer = Ui.CreateText("Developer", p, new Vector2(0, -280), new Vector2(820, 220), "", 44, TextAlignment.UpperLeft);
        developer.Color = Color.FromRgb(0x1f2a1c);
        developer.SceneObject.AddComponent<DialogLink>();
        // Centres at -215 and 215 with a width of 390 leave a gap of 40 and span 820, the same
        // width as the texts above.
        var disagree = Ui.CreateButton("BtnDisagree", p, new Vector2(-215, -530), new Vector2(390, 140), Color.FromRgb(0xe6ece0), DISAGREE_LABEL, 48, 70);
        var agree = Ui.CreateButton("BtnAgree", p, new Vector2(215, -530), new Vector2(390, 140), Color.FromRgb(0x2f6b22), AGREE_LABEL, 48, 70);
        // "num" is the caption child that Ui.CreateButton is expected to make; if it is missing,
        // this throws.
        var disagreeText = disagree.SceneObject.Find("num")!.GetComponent<Text>()!;
        disagreeText.Color = Color.FromRgb(0x2f6b22);
        var agreeText = agree.SceneObject.Find("num")!.GetComponent<Text>()!;
        agreeText.Color = Color.White;
        var dialog = root.AddComponent(new DefaultDialog
        {
            _messageText = message,
            _developerText = developer,
            _disagreeText = disagreeText,
            _agreeText = agreeText,
        });
        // Hooked up last because the handlers belong to the dialog component, which itself needs
        // the finished texts.
        disagree.OnClick += dialog.OnDisagree;
        agree.OnClick += dialog.OnAgree;
        return root;
    }
}
