using Mowlark.Engine;

namespace Mowlark.Game;

// The window framework: open flags, panels, stacking, click feedback, payment buttons. Owner: windows.
public partial class GameCode
{
    public bool window_upgrade, window_cart, window_item, window_discovery, window_request, window_booth_unlock,
        window_booth, window_pet_house_unlock, window_pet_house, window_config, window_map, window_change_day,
        window_shop, window_fund, window_fund_manager, window_fund_ceo, window_skin, window_new_skin, window_wifi_error;

    public SceneObject? objectUIWindowUpgrade, objectUIWindowCart, objectUIWindowItem, objectUIWindowDiscovery,
        objectUIWindowRequest, objectUIWindowBoothUnlock, objectUIWindowBooth, objectUIWindowPetHouseUnlock,
        objectUIWindowPetHouse, objectUIWindowConfig, objectUIWindowMap, objectUIWindowChangeDay, objectUIWindowShop,
        objectUIWindowFund, objectUIWindowFundManager, objectUIWindowFundCEO, objectUIWindowSkin, objectUIWindowNewSkin,
        objectUIWindowWifiError;

    public SceneObject? objectUINonTouch;
    public SceneObject? objectUINonTouchForButtonMap;
    public SceneObject? objectUIButtonNeedUpgrade;

    public void OpenWindowUpgrade(bool flag) { }
    public void OpenWindowCart(bool flag, int index) { }
    public void OpenWindowItem(bool flag, int index) { }
    public void OpenWindowDiscovery(bool flag, int index) { }
    public void OpenWindowRequest(bool flag) { }
    public void OpenWindowBoothUnlock(bool flag) { }
    public void OpenWindowBooth(bool flag) { }
    public void OpenWindowPetHouseUnlock(bool flag) { }
    public void OpenWindowPetHouse(bool flag) { }
    public void OpenWindowConfig(bool flag) { }
    public void OpenWindowMap(bool flag) { }
    public void OpenWindowChangeDay(bool flag) { }
    public void OpenWindowShop(bool flag) { }
    public void OpenWindowFund(bool flag) { }
    public void OpenWindowFundManager(bool flag) { }
    public void OpenWindowFundCEO(bool flag) { }
    public void OpenWindowSkin(bool flag) { }
    public void OpenWindowNewSkin(bool flag, int index) { }
    public void OpenWindowWifiError(bool flag) { }
    public bool CheckWindowOpen() => false;
    public bool CheckWindowOpenByRect() => false;
    public void ButtonInputDone() { }
    public void ButtonInputNot() { }

    // Completions of the other windows, dispatched for rewarded advertisements; they are filled
    // in with their windows.
    public void DoneCartOpen() { }
    public void DoneItemOpen(int index) { }
    public void DoneDiscoveryOpen(int index) { }
    public void DoneDiscoveryOpenTicketGet3(int index) { }
    public void DoneRequestGet(int mode) { }
    public void DoneBoothUnlock() { }
    public void DoneBoothLevelUp() { }
    public void DoneChangeDayGet(int multiply) { }
    public void DonePetHouseLevelUp() { }
    public void DoneSkinUnlock(int count) { }
}
