using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// HUD objects the economy animates but the HUD builds. Looked up by name until the HUD's own
/// fields exist on GameCode; then these become plain field reads.
/// </summary>
public static class GameCodeEconomyBridge
{
    public const string HUD_MONEY_BASE_NAME = "MoneyBase";
    public const string HUD_PROGRESS_GAUGE_NAME = "ProgressGauge";

    public static SceneObject? EconomyHudMoneyBase(this GameCode g) => g.Runtime.Scenes.FindObject(HUD_MONEY_BASE_NAME);

    public static SceneObject? EconomyHudProgressGauge(this GameCode g) => g.Runtime.Scenes.FindObject(HUD_PROGRESS_GAUGE_NAME);
}
