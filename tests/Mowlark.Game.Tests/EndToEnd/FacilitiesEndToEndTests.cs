/*
 * Plays two facilities from first meeting to restart: the booth, which is offered, unlocked by
 * standing on its pad and then throws parcels worth money, and the pet house, where a chosen pet
 * raises the capacity and follows the character. Both tests jump to the needed day, walk with the
 * finger through Play and press window buttons through Tap. After the restart they read the state
 * again through the new harness, since the earlier game objects belong to the run that ended.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.EndToEnd;

public class FacilitiesEndToEndTests
{
    /// <summary>
    /// Takes a path below Canvas/Windows and returns whether the tap clicked anything. The
    /// harness's runtime is made current before the dispatcher is used, and one frame is stepped
    /// afterwards so that the caller sees the result of the click.
    /// </summary>
    static bool Tap(GameHarness h, string path)
    {
        h.Runtime.MakeCurrent();
        bool clicked = UiInputDispatcher.For(h.Runtime).Tap("Canvas/Windows/" + path);
        h.Step();
        return clicked;
    }

    /// <summary>
    /// Finds the table row whose day number matches, because EnterDay takes the row's index and not
    /// the number shown to the player. First throws if no row has that number.
    /// </summary>
    static int DayIndexOf(GameHarness h, int dayNumber) =>
        Enumerable.Range(0, DataCode.DAY_MAX).First(i => h.DataCode.GetDataDay_Day(i) == dayNumber);

    /// <summary>
    /// The trigger's position brought down to ground height, so directions worked out from it stay
    /// horizontal.
    /// </summary>
    static Vector3 Pad(SceneObject facility, string trigger) => facility.Find(trigger)!.Transform.Position with { Y = 0 };

    [Fact]
    public void The_third_day_offers_the_booth_on_the_way_and_standing_on_its_pad_unlocks_it_then_it_pays_and_survives_a_restart()
    {
        var h = GameHarness.StartGame();
        try
        {
            h.EnterDay(DayIndexOf(h, 3));
            var g = h.GameCode;
            var m = h.MainCode;
            Assert.NotNull(g.boothCode);
            Assert.Equal(BoothCode.STATUS_HIDE, g.boothCode!.status);
            var pad = Pad(g.objectBooth!, "BoothTrigger");

            // The walk towards the booth crosses the box that offers it; the camera then visits it.
            Assert.True(Play.Walk(h, pad, 8f, stop: () => m.data_status_booth == 1), "the booth was not offered on the way");
            Assert.Equal(BoothCode.STATUS_PRE, g.boothCode.status);
            Assert.True(g.boothCode.objectGauge!.ActiveSelf);
            Assert.True(h.RunUntil(() => !g.myselfCode.is_focus, 600), "the camera did not come back");

            // Across the pad and beyond, steering all the way: the gauge never fills.
            var beyond = pad + Vector3.Normalize(pad - h.PlayerPosition with { Y = 0 }) * 5f;
            // The flag gathers in_area over all frames of the walk, because it holds only while
            // the character is on the pad. Without it, a walk that missed the pad would also leave
            // the unlock window shut and the check would prove nothing.
            bool crossed = false;
            Play.Walk(h, beyond, 6f, eachFrame: () => crossed |= g.boothCode.in_area);
            Assert.True(crossed, "the walk missed the pad");
            Assert.False(g.window_booth_unlock);

            // Walk stops at the pad's edge and lifts the finger, so from here the character stands
            // still, which is what fills the gauge.
            Assert.True(Play.Walk(h, pad, 6f, stop: () => g.boothCode.in_area, arrive: 0.4f));
            int before = h.FrameCount;
            Assert.True(h.RunUntil(() => g.window_booth_unlock, 200));
            // At 60 frames a second this allows 66 to 87 frames between standing still and the
            // window opening.
            Assert.InRange((h.FrameCount - before) / 60f, 1.1f, 1.45f);
            Assert.True(Tap(h, "WindowBoothUnlock/mat/BtnFree"));
            Assert.Equal(2, m.data_status_booth);
            Assert.False(g.window_booth_unlock);

            // Parcels every 3 s whether the character is near or not. (A press on the closing window would not steer.)
            h.StepSeconds(0.5f);
            var landing = g.boothCode.objectThrowToPoint!.Transform.Position with { Y = 0 };
            // Goes to a point 7 units beyond the pad, on the side facing away from where the
            // parcels land. A parcel picked up by the character would lower the count taken below.
            Play.Walk(h, pad + Vector3.Normalize(pad - landing) * 7f, 3f);
            int drops = g.CheckCreatedDrop();
            h.StepSeconds(9.2f);
            // One parcel every 3 s gives three in 9.2 s, or four when the first comes early:
            // throws at 0.1, 3.1, 6.1 and 9.1 s all fall inside the stretch.
            Assert.InRange(g.CheckCreatedDrop() - drops, 3, 4);
            int money = h.DataCode.GetDataBooth_OutputMoney(m.data_status_booth_index);
            int day = m.data_day_index;
            Assert.All(Enumerable.Range(0, GameCode.CREATE_DROP_MAX).Where(s => m.data_status_drop[day, s] == 1),
                s => Assert.Equal((1, money), (m.data_status_drop_type[day, s], m.data_status_drop_money[day, s])));

            h = h.QuitAndRestart();
            h.RunUntilPlaying();
            Assert.Equal(2, h.MainCode.data_status_booth);
            Assert.Equal(BoothCode.STATUS_OPEN, h.GameCode.boothCode!.status);
            Assert.False(h.GameCode.boothCode.objectGray!.ActiveSelf);
            // The parcels lying before the quit must be there again, at least the three counted
            // above on top of the earlier ones.
            Assert.True(h.GameCode.CheckCreatedDrop() >= drops + 3);
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void A_chosen_capacity_pet_follows_four_steps_behind_lifts_the_backpack_to_sixty_four_at_most_and_survives_a_restart()
    {
        var h = GameHarness.StartGame();
        try
        {
            h.EnterDay(DayIndexOf(h, 4));
            var g = h.GameCode;
            var m = h.MainCode;
            var d = h.DataCode;
            // Type 0 is the capacity pet. Rows with an empty name are passed over, and the index
            // found is also the item number in the window.
            int capacityPet = Enumerable.Range(0, DataCode.PET_MAX).First(i => d.GetDataPet_Type(i) == 0 && d.GetDataPet_Name(i) != "");
            // Opens the house without its unlock: the save field is what the restart reads back,
            // and Setup brings the live object into the same state.
            m.data_status_pet_house = 2;
            g.petHouseCode!.Setup(PetHouseCode.STATUS_OPEN, 0);
            m.data_pet_open[capacityPet] = 1;
            m.data_pet_level[capacityPet] = 9;
            // A table capacity near the top, so the pet's bonus runs into the cap.
            d.SetCell(DataCatalogue.Player0, m.data_capacity_index, DataCatalogue.Player0["Capacity"].Position, "60");

            var pad = Pad(g.objectPetHouse!, "PetHouseTrigger");
            Assert.True(Play.Walk(h, pad, 10f, stop: () => g.window_pet_house), "the pet-house window did not open");
            Assert.True(Tap(h, "WindowPetHouse/ContentSelect/Item" + capacityPet));
            Assert.Equal((1, capacityPet), (m.data_pet_on, m.data_pet_index));
            Assert.True(g.petCode!.objectPetInAnimal[capacityPet]!.ActiveSelf);
            Assert.True(Tap(h, "WindowPetHouse/mat/BtnClose"));

            Assert.Equal(64, g.GetEffectiveCapacity());
            Assert.Equal(64, g.myselfCode.GetCapacity());
            Assert.Equal("0 / 64", g.objectUICapacityGauge!.Find("Num")!.GetComponent<Text>()!.Content);

            // The dust box asks the pet at each payout: only an output-speed or a profit pet changes it.
            var box = g.dustBoxCode!;
            // A capacity pet is chosen at this point, so both hooks must return the plain values:
            // the standard interval and the unchanged 100.
            Assert.Equal(DustBoxCode.DROP_SPEED, box.petDropSpeed!());
            Assert.Equal(100, box.petDropMoney!(100));
            int speedPet = Enumerable.Range(0, DataCode.PET_MAX).First(i => d.GetDataPet_Type(i) == 4);
            int profitPet = Enumerable.Range(0, DataCode.PET_MAX).First(i => d.GetDataPet_Type(i) == 3);
            m.data_pet_index = speedPet;
            // The parameter is in milliseconds taken off the 3 s interval, so 500 would give 2.5
            // s. Column 0 is read because this pet's level was not raised.
            Assert.Equal(3f - d.GetDataPet_LevelParams(speedPet, 0) / 1000f, box.petDropSpeed!(), 4);
            m.data_pet_index = profitPet;
            // The parameter counts thousandths of the payout, so for 100 the result is a tenth of
            // it: 1500 would give 150.
            Assert.Equal(d.GetDataPet_LevelParams(profitPet, 0) / 10, box.petDropMoney!(100));
            // The capacity pet must be chosen again before the walk and the restart, as the checks
            // after both expect it.
            m.data_pet_index = capacityPet;

            // Walk a straight stretch, stop, and let the pet settle.
            h.StepSeconds(0.5f);
            var start = h.PlayerPosition;
            var petRoot = g.petCode.objectPet!.Transform;
            // Overwritten in every frame of the walk, so the last value stays. The walk runs
            // towards negative Z, so a pet facing the same way has a forward Z close to -1.
            float heading = 0f;
            Play.Walk(h, start + new Vector3(0, 0, -10), 2.5f, eachFrame: () => heading = petRoot.Forward.Z);
            // Head first, the way the character went.
            Assert.True(heading < -0.8f, $"pet heading {heading}");
            h.StepSeconds(2f);
            var pet = g.petCode.objectPet!.Transform.Position;
            // Measured on the ground plane, so a difference in height between pet and character
            // does not count.
            float behind = Vector2.Distance(new(pet.X, pet.Z), new(h.PlayerPosition.X, h.PlayerPosition.Z));
            Assert.InRange(behind, 1.5f, 4.5f);
            Assert.Equal(PetModels.STATE_IDLE, g.petCode.animator_state_name);

            h = h.QuitAndRestart();
            h.RunUntilPlaying();
            Assert.Equal((1, capacityPet, 9), (h.MainCode.data_pet_on, h.MainCode.data_pet_index, h.MainCode.data_pet_level[capacityPet]));
            Assert.Equal(2, h.MainCode.data_status_pet_house);
            Assert.True(h.GameCode.petCode!.objectPetInAnimal[capacityPet]!.ActiveSelf);
            Assert.Equal(PetHouseCode.STATUS_OPEN, h.GameCode.petHouseCode!.status);
        }
        finally
        {
            h.Dispose();
        }
    }
}
