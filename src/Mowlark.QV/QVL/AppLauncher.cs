using QV.ATT;
using QV.CMP;
using QV.PTT;
using QV.QVL;

namespace QVL.Sample;

/// <summary>The application's launcher: its six tracking tools, the consent form platform, then "main".</summary>
public sealed class AppLauncher : LauncherBase
{
    public const string NextScene = "main";

    /// <summary>The attribution service's key (a build setting), shared by its tool and the status checker.</summary>
    public string AttributionApiKey { get; init; } = "";

    protected override void Awake() => Initialize();

    public override IAtt GetAtt() => new OriginalAtt();

    public override IPrivacyTrackingTool[] GetPrivacyTrackingTools() =>
    [
        new AdMobPrivacyTrackingTool(),
        new FacebookPrivacyTrackingTool(),
        new GameAnalyticsPrivacyTrackingTool(),
        new IronsourcePrivacyTrackingTool(),
        new TenjinPrivacyTrackingTool(AttributionApiKey),
        new EngineAnalyticsPrivacyTrackingTool(),
    ];

    public override ICmp GetCmp() => new GoogleCmp();

    public override ICmpStatusChecker GetCmpStatusChecker() => new TenjinCmpStatusChecker(AttributionApiKey);

    public override void OnInitialized() => Runtime.Scenes.LoadScene(NextScene);
}
