using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Testing;

/// <summary>The store's purchase sheet and the server driver, as tests and the bot reach them.</summary>
public static class GameHarnessStore
{
    public static DesktopStore Store(this GameHarness h) =>
        h.Runtime.Services.Get<IStoreBilling>() as DesktopStore ?? throw new InvalidOperationException("the store is not the desktop stand-in");

    public static KorvexCode Korvex(this GameHarness h) => h.Get<KorvexCode>(KorvexSetup.ObjectName);

    /// <summary>Taps a button of the open purchase sheet ("BtnBuy", "BtnDecline", "BtnCancel", "BtnOk") as a finger would.</summary>
    public static bool TapStore(this GameHarness h, string button)
    {
        h.Runtime.MakeCurrent();
        return UiInputDispatcher.For(h.Runtime).Tap(DesktopStore.CANVAS_NAME + "/Sheet/" + button);
    }

    /// <summary>Runs until the server client's start-up is over and the store has started.</summary>
    public static bool RunUntilStoreReady(this GameHarness h, int maxFrames = 6000) =>
        h.RunUntilNetwork(() => h.Korvex().init && h.Store().IsInitialized, maxFrames);
}
