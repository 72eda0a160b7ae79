namespace Mowlark.Game;

// The speed-boots purchase read straight from the save data until the store work gives it an owner.
public static class PetAndPurchaseSeams
{
    /// <summary>The VIP pack includes permanent speed boots.</summary>
    public static bool PurchaseCheckSpeedBoots(MainCode main) => main.data_purchase_vip_pack == 1;
}
