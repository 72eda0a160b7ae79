using Mowlark.Engine;

namespace Mowlark.Game;

// Set-up of the field objects whose controllers come with later work (the request giver). Each kind has
// one method here that receives the object and the state read from the save data; until its controller
// exists the object only stands on the field.
public partial class GameCode
{
    void SetupRequestGiver(SceneObject request)
    {
    }

    /// <summary>The request giver re-checks its mood against the day's progress.</summary>
    void RecheckRequestGiver()
    {
    }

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
