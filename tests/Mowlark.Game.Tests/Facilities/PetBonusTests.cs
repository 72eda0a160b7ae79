/*
 * Checks in a running game that an active spin pet adds its bonus to the player's spin before the
 * cut check compares it with the grass. The pet is set up before the game starts, and slow_down
 * shows the outcome: 1 when the spin suffices, 0.3 when not.
 */
using Mowlark.Game.Tests.Gameplay;

namespace Mowlark.Game.Tests.Facilities;

public class PetBonusTests
{
    [Theory]
    [InlineData(1, 1, 1f)]    // spin 3 + 1 keeps up with level 4
    [InlineData(0, 1, 0.3f)]  // a capacity pet does not help the spin
    [InlineData(1, 0, 0.3f)]  // the pet stays at home
    public void A_spin_pet_raises_the_spin_the_cut_check_compares_against(int petType, int petOn, float slow)
    {
        using var f = new GameFixture(parkedBlades: 6, beforeGame: h =>
        {
            var pet = DataCatalogue.Pet;
            h.DataCode.SetCell(pet, 2, pet["Type"].Position, petType.ToString());
            h.DataCode.SetCell(pet, 2, pet["LevelParams"].Position, "1,2,3");
            h.MainCode.data_pet_on = petOn;
            h.MainCode.data_pet_index = 2;
            // Level 0 picks the first entry of "1,2,3", a bonus of 1.
            h.MainCode.data_pet_level[2] = 0;
        });
        f.SetPlayerCell(0, "Spin", "3");
        f.H.RunUntilPlaying();
        // Sets the timer forward so that the single step below runs the check.
        f.Game.six_point_one_sec_timer = 0.159f;
        f.H.Step();
        Assert.Equal(slow, f.Game.myselfCode.slow_down);
    }
}
