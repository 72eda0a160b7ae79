/*
 * Runs the real game and pushes one purchase once it can be shown. The scene's builder only calls
 * Start, which places a Driver in the persistent scene and then loads the launcher. The Driver
 * checks on every update whether play and the store are ready, buys a single time, and steers the
 * store towards the state asked for.
 */
using Mowlark.Desktop;
using Mowlark.Engine;
using Mowlark.Game;

namespace Mowlark.Preview;

/// <summary>
/// The real game from the launcher on; once a day plays and the store has started, the shop's buy button of a
/// product is pushed and the store's sheet shows over the field (choosing, paying, or a declined card).
/// </summary>
sealed class StorePreview : PreviewKind
{
    const string SceneName = "store-preview";
    string product = InAppPurchase.PRODUCT_TICKET105;
    string state = "choose";

    public override DesktopHostOptions Defaults => new() { Frames = 600, ScreenshotPath = "store-preview.png", Width = 540, Height = 960 };
    public override string StartScene => SceneName;
    public override IReadOnlyList<GameSceneBuilder> Scenes => [new(SceneName, _ => Start())];

    public override bool Option(string name, Func<string> value)
    {
        switch (name)
        {
            case "--product":
                product = value();
                return true;
            case "--state":
                state = value();
                if (state is not ("choose" or "processing" or "declined" or "bought"))
                    throw new FormatException($"--state is choose, processing, declined or bought, got '{state}'");
                return true;
            default:
                return false;
        }
    }

    void Start()
    {
        var runtime = GameRuntime.Current;
        new SceneObject("StorePreviewDriver", runtime.Scenes.PersistentScene).AddComponent(new Driver(product, state));
        runtime.Scenes.LoadScene(SceneNames.LAUNCHER);
    }

    sealed class Driver(string product, string state) : Component
    {
        bool pushed;
        /// <summary>
        /// Counts only updates on which the earlier checks pass, because the || below stops before
        /// the decrement. The first 29 such updates return and the 30th buys.
        /// </summary>
        int settle = 30;

        protected override void Update()
        {
            // Null when no billing service is registered or it is another type, and then the
            // update does nothing.
            var store = Runtime.Services.TryGet<Mowlark.Engine.Platform.IStoreBilling>() as DesktopStore;
            if (store == null || GameCode.Find(Runtime) is not { state: GameCode.STATE_PLAY } game) return;
            if (!pushed)
            {
                var main = game.mainCode;
                if (!store.IsInitialized || (InAppPurchase.IsTicketPack(product) && !main.KorvexReady()) || --settle > 0) return;
                pushed = true;
                main.IPABuy(product);
                if (state == "declined") store.Decline();
                // Set before Buy, so the long time is in place when paying starts; a million
                // seconds outlasts the preview. "choose" matches none of these lines and leaves
                // the sheet waiting.
                if (state == "processing") store.ProcessingSeconds = 1e6f;
                if (state is "processing" or "bought") store.Buy();
            }
        }
    }
}
