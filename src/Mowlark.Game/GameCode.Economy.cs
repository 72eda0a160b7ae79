using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

// Money, energy, drops, lots, boosts and coin flights. Owner: economy.
public partial class GameCode
{
    public void AddMoney(int num) { }
    public void RemoveMoney(int num) { }
    public bool CheckRemoveMoney(int num) => false;
    public void AddEnergy(int num) { }
    public void RemoveEnergy(int num) { }
    public bool CheckRemoveEnergy(int num) => false;
    public void HitMoney(int money) { }
    public void CreateEnergy() { }
    public void HitEnergy(int index) { }
    public bool CreateDropFromDustBox(Vector3 from, Vector3 to, int type, int money) => false;
    public bool CreateDropFromBooth(Vector3 from, Vector3 to, int type, int money) => false;
    public void CreateDropFromSave(int slot, int number, Vector3 position, int type, int money) { }
    public void HitDrop(int slot, Vector3 position, int type, int money) { }
    public void CreateMoney(Vector3 position, int money) { }
    public int CheckCreatedDrop() => 0;
    public void CreateLot(Vector3 from, Vector3 to, int type, int weight) { }
    public void CreateLotFromSave(int slot, int type, int weight, float x, float y, float z) { }
    public int CheckCreatedLot() => 0;
    public int CheckShortDistanceInAllLot() => -1;
    public bool HitLot(SceneObject lot, int slot, int type, int weight) => false;
    public void ShowEquipmentTimer(int index, bool show) { }
    public void UpdateEquipmentTimer() { }
    public static string GetShowTimer(float seconds) => "";
    public void PlayCoinAttractionEffect(int type, bool usePosition, Vector3 position) { }
    public void FinishedCoinAttractionEffect(SceneObject effect) { }
    public static int GetMoneySpriteIndex(int amount) => 0;
    public static int GetTicketSpriteIndex(int amount) => 0;
    public void HitAreaIn(string name) { }
}
