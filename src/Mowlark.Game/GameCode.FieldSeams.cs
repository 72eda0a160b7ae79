using Mowlark.Engine;

namespace Mowlark.Game;

// Set-up of the field objects whose controllers come with later work (request giver, rotate puzzles,
// money zones). Each kind has one method here that
// receives the object and the state read from the save data; until its controller exists the object
// only stands on the field.
public partial class GameCode
{
    void SetupRotatePuzzle(int index, SceneObject puzzle, int status)
    {
    }

    /// <summary>The object the camera frames for rotate puzzle <paramref name="index"/>.</summary>
    SceneObject? RotatePuzzleFocusTarget(int index)
    {
        var puzzle = objectRotatePuzzle[index];
        return puzzle?.Find("FocusTarget") ?? puzzle;
    }

    /// <summary>The puzzle takes input (and its close button shows) or stops.</summary>
    void SetRotatePuzzlePlayable(int index, bool playable)
    {
    }

    /// <summary>Whether rotate puzzle <paramref name="index"/> is being played (its close button is up).</summary>
    bool RotatePuzzlePlaying(int index) => false;

    void SetupZone(int index, SceneObject zone, int status, int price, int paid)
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
