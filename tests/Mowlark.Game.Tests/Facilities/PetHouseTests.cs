/*
 * Checks how pets are earned, listed, chosen and levelled, and how the pet house itself is
 * unlocked, on the tables of FacilityRig. CheckPet grants pets from cleared days or watched ads.
 * The house window then has three contents: the list, the upgrade page for an owned pet, and the
 * requirements for one not owned. Ownership, level and choice are separate save fields, which the
 * tests set directly before opening the window.
 */
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Facilities;

public class PetHouseTests
{
    /// <summary>
    /// Either requirement is enough alone: 5 cleared days or 20 ads. The last case is one short of
    /// both, and the two must not add up.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(0, 20, true)]
    [InlineData(4, 19, false)]
    public void A_pet_is_earned_by_cleared_days_or_by_advertisements(int clearedDays, int ads, bool granted)
    {
        using var r = new FacilityRig();
        // 2 marks a cleared day. Every second day is used, so the count must not depend on the
        // days being consecutive.
        for (int d = 0; d < clearedDays; d++) r.Main.data_continue[d * 2] = 2;
        // A day entered but not cleared. If it counted, the case with 4 cleared days would reach 5
        // and grant the pet.
        r.Main.data_continue[31] = 1;
        r.Main.data_reward_count = ads;
        r.Game.CheckPet();
        Assert.Equal(granted ? 1 : 0, r.Main.data_pet_open[0]);
        // Slots without a name never hold a pet.
        Assert.Equal(0, r.Main.data_pet_open[6]);

        // Nothing is ever taken away again.
        r.Main.data_reward_count = 0;
        Array.Clear(r.Main.data_continue);
        r.Game.CheckPet();
        Assert.Equal(granted ? 1 : 0, r.Main.data_pet_open[0]);
    }

    /// <summary>
    /// Types 0 and 1 show the number as it is. Types 2 and 3 hold a factor in thousandths, so 1150
    /// gives (1150 - 1000) / 10 = 15%. Type 4 holds tenths of a percent, so 125 gives 12.5%. A type
    /// without an effect gives null.
    /// </summary>
    [Theory]
    [InlineData(0, 6, "increase capacity <color=#00ffffff>+6")]
    [InlineData(1, 2, "increase spin <color=#00ffffff>+2")]
    [InlineData(2, 1150, "movement speed <color=#00ffffff>+15%")]
    [InlineData(3, 1333, "increase profits <color=#00ffffff>+33.3%")]
    [InlineData(4, 125, "money output speed <color=#00ffffff>+12.5%")]
    [InlineData(5, 125, null)]
    public void Effect_lines_replace_num_by_the_bonus(int type, int param, string? line) =>
        Assert.Equal(line, GameCode.PetEffectText(type, param));

    [Fact]
    public void The_list_shows_owned_pets_with_levels_and_the_chosen_one_selected()
    {
        using var r = new FacilityRig();
        r.Main.data_pet_open[1] = 1;
        // Levels are stored from 0 and shown from 1, so 3 appears as 4.
        r.Main.data_pet_level[1] = 3;
        r.Game.OpenWindowPetHouse(true);
        Assert.True(r.PetWindow("ContentSelect").ActiveSelf);
        Assert.False(r.PetWindow("ContentLocked").ActiveSelf);
        Assert.True(r.PetWindow("ContentSelect/Item0/Icon/Locked").ActiveSelf);
        Assert.False(r.PetWindow("ContentSelect/Item0/ribbon").ActiveSelf);
        Assert.False(r.PetWindow("ContentSelect/Item1/Icon/Locked").ActiveSelf);
        Assert.Equal("LV. <size=80>4</size>", FacilityRig.Text(r.PetWindow("ContentSelect/Item1/ribbon/info/text")));
        // The finger is shown while no pet is chosen, and is gone once one is.
        Assert.True(r.PetWindow("ContentSelect/Finger").ActiveSelf);

        // One tap on an owned pet both chooses it and opens its upgrade page.
        Assert.True(r.Tap("WindowPetHouse/ContentSelect/Item1"));
        Assert.Equal((1, 1), (r.Main.data_pet_on, r.Main.data_pet_index));
        Assert.True(r.PetWindow("ContentUpgrade").ActiveSelf);
        Assert.True(r.Tap("WindowPetHouse/ContentUpgrade/BtnBack"));
        Assert.True(r.PetWindow("ContentSelect/Item1/Select").ActiveSelf);
        Assert.False(r.PetWindow("ContentSelect/Finger").ActiveSelf);
    }

    [Fact]
    public void Choosing_a_pet_not_owned_shows_what_earns_it_and_changes_nothing()
    {
        using var r = new FacilityRig();
        r.Main.data_pet_open[2] = 1;
        // Pet 2 is already chosen, so a tap that wrongly selected pet 0 would show up as (1, 0).
        r.Main.data_pet_on = 1;
        r.Main.data_pet_index = 2;
        r.Main.data_continue[0] = r.Main.data_continue[1] = 2;
        r.Main.data_reward_count = 5;
        r.Game.OpenWindowPetHouse(true);
        Assert.True(r.Tap("WindowPetHouse/ContentSelect/Item0"));
        Assert.Equal((1, 2), (r.Main.data_pet_on, r.Main.data_pet_index));
        Assert.True(r.PetWindow("ContentLocked").ActiveSelf);
        Assert.False(r.PetWindow("ContentUpgrade").ActiveSelf);
        Assert.Equal("2/5", FacilityRig.Text(r.PetWindow("ContentLocked/Requirements0/Slider/num")));
        // The sliders work in percent: 2 of 5 days is 40, and 5 of 20 ads is 25.
        Assert.Equal(40f, r.PetWindow("ContentLocked/Requirements0/Slider").GetComponent<Slider>()!.Value);
        Assert.Equal("5/20", FacilityRig.Text(r.PetWindow("ContentLocked/Requirements1/Slider/num")));
        Assert.Equal(25f, r.PetWindow("ContentLocked/Requirements1/Slider").GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void Levelling_a_pet_to_ten_ends_in_a_greyed_max_button()
    {
        using var r = new FacilityRig();
        r.Main.data_pet_open[2] = 1;
        // Far more than all levels cost: the prices from 100 to 900 add up to 4500.
        r.Main.data_money = 100_000;
        r.Game.OpenWindowPetHouse(true);
        r.Game.PushedButtonPetHouseContentSelect(2);
        Assert.True(r.PetWindow("ContentUpgrade/Info2").ActiveSelf);
        Assert.Equal("movement speed <color=#00ffffff>+10%", FacilityRig.Text(r.PetWindow("ContentUpgrade/Info2/text_en")));
        int spent = 0;
        for (int l = 0; l < GameCode.PET_LEVEL_MAX; l++)
        {
            Assert.Equal("BtnMoney", FacilityRig.Shown(r.PetWindow("ContentUpgrade"), ""));
            Assert.True(r.Tap("WindowPetHouse/ContentUpgrade/BtnMoney"), "level " + l);
            // Follows the rig's prices, 100 for the first level and 100 more for each one after.
            spent += 100 * (l + 1);
        }
        Assert.Equal(GameCode.PET_LEVEL_MAX, r.Main.data_pet_level[2]);
        Assert.Equal(100_000 - spent, r.Main.data_money);
        Assert.Equal("MAX", FacilityRig.Text(r.PetWindow("ContentUpgrade/BtnMoney/num")));
        Assert.False(r.PetWindow("ContentUpgrade/BtnMoney").GetComponent<Button>()!.Interactable);
        Assert.Equal(10f, r.PetWindow("ContentUpgrade/Slider").GetComponent<Slider>()!.Value);
        Assert.Equal("movement speed <color=#00ffffff>+55%", FacilityRig.Text(r.PetWindow("ContentUpgrade/Info2/text_en")));

        // Tries both ways past the top, the button's handler and the ad reward for a pet level;
        // neither may raise the level further.
        r.Game.PushedButtonPetHouseLevelUp();
        r.Game.DispatchReward(100);
        Assert.Equal(GameCode.PET_LEVEL_MAX, r.Main.data_pet_level[2]);
    }

    [Fact]
    public void The_pet_house_unlocks_for_free_and_its_close_empties_the_gauge()
    {
        using var r = new FacilityRig();
        r.House.in_area = true;
        // One frame more than the 80 that make 4/3 s, the same waiting time as at the booth.
        for (int i = 0; i < 81; i++) r.House.StepGauge(1f / 60f, false);
        Assert.True(r.Game.window_pet_house_unlock);
        Assert.Equal("BtnFree", FacilityRig.Shown(r.Game.objectUIWindowPetHouseUnlock!, "mat/"));
        Assert.True(r.Tap("WindowPetHouseUnlock/mat/BtnFree"));
        Assert.Equal(2, r.Main.data_status_pet_house);
        Assert.Equal(PetHouseCode.STATUS_OPEN, r.House.status);
        Assert.False(r.Game.window_pet_house_unlock);
        // As with the booth, closing the window clears the timer and in_area, so the gauge does
        // not start to fill again while the player still stands there.
        Assert.Equal(0f, r.House.open_timer);
        Assert.False(r.House.in_area);
    }
}
