/*
 * Gives the unlockable-facility base class its pet-house side: the clip names, the test for an
 * open main window, and the window calls, which are forwarded to GameCode. Start registers the
 * house with the game, and Setup applies a level and a status look.
 */
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The day's pet house: offered with a ring gauge like the booth, unlocked for free, then opens the pet-house window.</summary>
public class PetHouseCode : UnlockFacilityCode
{
    public const string ANIM_OFF = "anim_pet_house_off";
    public const string ANIM_DEFAULT = "anim_pet_house_default";
    public const string ANIM_IN = "anim_pet_house_in";

    protected override string AnimOff => ANIM_OFF;
    protected override string AnimDefault => ANIM_DEFAULT;
    protected override string AnimIn => ANIM_IN;
    protected override bool MainWindowOpen => Game is { window_pet_house: true };

    protected override void Start()
    {
        // Matches only when a game exists and has no pet house yet, so the first house to start
        // keeps the registration.
        if (Game is { petHouseCode: null } g)
        {
            g.petHouseCode = this;
            g.objectPetHouse ??= SceneObject;
        }
    }

    public void Setup(int _status, int _level)
    {
        level = _level;
        ApplySetupLook(_status);
    }

    public override void OpenWindowUnlock() => OpenWindowPetHouseUnlock();
    public override void CloseWindowUnlock() => CloseWindowPetHouseUnlock();
    public override void OpenWindowMain() => OpenWindowPetHouse();
    public override void CloseWindowMain() => CloseWindowPetHouse();
    /// <summary>
    /// Closes the window but leaves in_area as it is, unlike CloseWindowPetHouse, which clears it
    /// as well.
    /// </summary>
    protected override void CloseMainWindowOnly() => Game?.OpenWindowPetHouse(false);

    public void OpenWindowPetHouseUnlock() => Game?.OpenWindowPetHouseUnlock(true);

    public void CloseWindowPetHouseUnlock()
    {
        ForgetVisit();
        Game?.OpenWindowPetHouseUnlock(false);
    }

    public void OpenWindowPetHouse() => Game?.OpenWindowPetHouse(true);

    public void CloseWindowPetHouse()
    {
        in_area = false;
        Game?.OpenWindowPetHouse(false);
    }
}
