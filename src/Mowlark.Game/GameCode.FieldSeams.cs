using Mowlark.Engine;

namespace Mowlark.Game;

// Seams of work still to come.
public partial class GameCode
{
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
