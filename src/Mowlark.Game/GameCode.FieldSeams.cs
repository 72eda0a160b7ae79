using Mowlark.Engine;

namespace Mowlark.Game;

// Set-up of the field objects whose controllers come with later work (request giver, rotate puzzles,
// booth, pet house and pet, money zones). Each kind has one method here that
// receives the object and the state read from the save data; until its controller exists the object
// only stands on the field.
public partial class GameCode
{
    void SetupRequestGiver(SceneObject request)
    {
    }

    /// <summary>The request giver re-checks its mood against the day's progress.</summary>
    void RecheckRequestGiver()
    {
    }

    void SetupBooth(SceneObject booth, int status, int level)
    {
    }

    SceneObject? BoothThrowToPoint() => objectBooth?.FindDeep("ThrowToPoint");

    void SetupPetHouse(SceneObject petHouse, int status)
    {
    }

    /// <summary>The pet house appears on the field for the first time.</summary>
    void ShowPetHouseArrival()
    {
    }

    void SetupPet()
    {
    }

    /// <summary>The mower's spin as the accompanying pet changes it (a pet of type 1).</summary>
    int PetModifiedSpin(int spin) => spin;

    // Refreshes of the shop and fund windows, which come with the shop work; a purchase calls them.
    public void RefreshWindowShop()
    {
    }

    public void RefreshWindowFund()
    {
    }

    public void RefreshWindowFundManager()
    {
    }

    public void RefreshWindowFundCEO()
    {
    }
}
