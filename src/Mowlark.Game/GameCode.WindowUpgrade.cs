namespace Mowlark.Game;

// The upgrade window. Owner: windows.
public partial class GameCode
{
    public void RefreshWindowUpgrade(int full) { }
    public void ShowUpgradeInButtons(int index, string btn_name, int param, int ticket) { }
    public void InteractibleUpgradeInButtons(bool flag, int index) { }
    public void LateRefreshWindowUpgrade(float wait) { }
    public void PushedButtonUpgradePower() { }
    public void PushedButtonUpgradeSpin() { }
    public void PushedButtonUpgradeCapacity() { }
    public void PushedButtonUpgradeClose() { }
    public void PushedButtonNeedUpgrade() { }
    public void DoneUpgradePower() { }
    public void DoneUpgradeSpin() { }
    public void DoneUpgradeCapacity() { }
}
