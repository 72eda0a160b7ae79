/*
 * Runs the pet house, the accompanying pet and their two windows, one to unlock the house and one
 * to choose and level pets. Ownership, levels and the chosen pet live in mainCode, while prices,
 * goals and effects come from dataCode. The pet window has three panels; selecting a pet in the
 * list sets current_pet_index, which the locked panel, the upgrade panel and the level-up then
 * work on. CheckPet runs before the list is drawn, so newly earned pets appear as owned. SetupPet
 * hands the dust box functions through which a pet changes its payouts.
 */
using System.Globalization;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// The pet house on the field, the companion, and the two pet-house windows.
public partial class GameCode
{
    /// <summary>
    /// Highest stored level. Levels are stored from 0 to 9 and shown as 1 to 10.
    /// </summary>
    public const int PET_LEVEL_MAX = 9;

    /// <summary>
    /// Filled by SetupPetHouse. While it is null, the close buttons shut the windows directly.
    /// </summary>
    public PetHouseCode? petHouseCode;
    public PetCode? petCode;

    /// <summary>The pets' pictures in colour and in their locked form, by pet slot.</summary>
    public PetPicture?[] spritePet = new PetPicture?[DataCode.PET_MAX];
    /// <summary>
    /// Uses the same slot index as spritePet. The list loads both pictures and lays the locked one
    /// over pets not owned.
    /// </summary>
    public PetPicture?[] spritePetOff = new PetPicture?[DataCode.PET_MAX];

    /// <summary>
    /// The position is the pet type. The same numbers are used in PetEffectText, PetModifiedSpin,
    /// SetupPet and the names of the Info panels, so a reordered line would describe the wrong
    /// effect.
    /// </summary>
    static readonly string[] PetEffectTemplates =
    [
        "increase capacity <color=#00ffffff>(num)",
        "increase spin <color=#00ffffff>(num)",
        "movement speed <color=#00ffffff>(num)",
        "increase profits <color=#00ffffff>(num)",
        "money output speed <color=#00ffffff>(num)",
    ];

    void SetupPetHouse(SceneObject petHouse, int status)
    {
        petHouseCode = petHouse.GetComponent<PetHouseCode>();
        petHouseCode?.Setup(status, 0);
    }

    /// <summary>The pet house appears on the field for the first time.</summary>
    void ShowPetHouseArrival() => petHouseCode?.Pre();

    void SetupPet()
    {
        petCode?.Setup();
        // The dust box asks at each payout, so a pet chosen or levelled later counts at once.
        if (dustBoxCode != null)
        {
            // The functions below keep these two objects, not the fields. If mainCode or dataCode
            // were replaced, SetupPet would have to run again.
            var m = mainCode;
            var d = dataCode;
            // Only a pet of type 4 changes the drop speed; otherwise the dust box's own constant
            // applies.
            dustBoxCode.petDropSpeed = () => PetCode.PetOutType(m, d) == 4 ? PetCode.MixPetParam4(m, d) : DustBoxCode.DROP_SPEED;
            // Only a pet of type 3 changes the amount; otherwise the money passes through as it
            // came.
            dustBoxCode.petDropMoney = money => PetCode.PetOutType(m, d) == 3 ? PetCode.MixPetParam3(m, d, money) : money;
        }
    }

    /// <summary>The mower's spin as the accompanying pet changes it (a pet of type 1).</summary>
    int PetModifiedSpin(int spin) => PetCode.PetOutType(mainCode, dataCode) == 1 ? PetCode.MixPetParam1(mainCode, dataCode, spin) : spin;

    /// <summary>The effect line of a pet type at level parameter L; null for a type without one.</summary>
    public static string? PetEffectText(int type, int param)
    {
        // The cast turns a negative type into a very large number, so one comparison rejects both
        // ends of the range.
        if ((uint)type >= (uint)PetEffectTemplates.Length) return null;
        // Types 0 and 1 show the plain number, so 3 gives "+3". Types 2 and 3 count in thousandths
        // with 1000 as no change, so 1150 gives "+15%". Type 4 counts in tenths of a percent, so
        // 125 gives "+12.5%". Dividing by a double keeps the fraction.
        string num = type switch
        {
            0 or 1 => "+" + param.ToString(CultureInfo.InvariantCulture),
            2 or 3 => "+" + ((param - 1000) / 10.0).ToString(CultureInfo.InvariantCulture) + "%",
            _ => "+" + (param / 10.0).ToString(CultureInfo.InvariantCulture) + "%",
        };
        return PetEffectTemplates[type].Replace("(num)", num, StringComparison.Ordinal);
    }

    /// <summary>Cleared days over the whole game.</summary>
    public int CountClearedDays()
    {
        // Only the value 2 counts as cleared; a day at 0 or 1 does not.
        int c = 0;
        for (int d = 0; d < DataCode.DAY_MAX; d++) if (mainCode.data_continue[d] == 2) c++;
        return c;
    }

    /// <summary>Grants every pet whose cleared days or paid-out advertisements are reached; never takes one away.</summary>
    public void CheckPet()
    {
        int c = CountClearedDays();
        for (int i = 0; i < DataCode.PET_MAX; i++)
        {
            // A slot without a name holds no pet, and must not be granted through goals left at 0.
            if (string.IsNullOrEmpty(dataCode.GetDataPet_Name(i))) continue;
            // Either goal is enough by itself. With 5 cleared days, a pet asking for 5 days opens
            // however few advertisements were watched.
            if (c >= dataCode.GetDataPet_AchievedClearDay(i)) mainCode.data_pet_open[i] = 1;
            if (mainCode.data_reward_count >= dataCode.GetDataPet_AchievedPlayReward(i)) mainCode.data_pet_open[i] = 1;
        }
    }

    // ---- open and close ----

    public void OpenWindowPetHouseUnlock(bool flag)
    {
        // A request to open is dropped when CheckWindowOpen reports an open window, and the flag
        // stays as it was. Closing has no such condition.
        if (flag)
        {
            if (CheckWindowOpen()) return;
            window_pet_house_unlock = true;
            RefreshWindowPetHouseUnlock();
            ShowWindow(objectUIWindowPetHouseUnlock, "pet_house_unlock", WindowMode.SteeringOff);
        }
        else
        {
            window_pet_house_unlock = false;
            HideWindow(objectUIWindowPetHouseUnlock, "pet_house_unlock", WindowMode.SteeringOff);
        }
    }

    public void OpenWindowPetHouse(bool flag)
    {
        if (flag)
        {
            if (CheckWindowOpen()) return;
            window_pet_house = true;
            // Goals may have been reached since the last visit, so pets are granted before the
            // list is drawn.
            CheckPet();
            RefreshWindowPetHouse(0);
            // Showing and hiding must name the same window mode, so that what opening changes is
            // undone by closing.
            ShowWindow(objectUIWindowPetHouse, "pet_house", WindowMode.CameraShift);
        }
        else
        {
            window_pet_house = false;
            HideWindow(objectUIWindowPetHouse, "pet_house", WindowMode.CameraShift);
        }
    }

    // ---- unlock window: always free ----

    public void RefreshWindowPetHouseUnlock()
    {
        var w = objectUIWindowPetHouseUnlock;
        if (w == null) return;
        foreach (var n in BoothButtonNames) w.Find("mat/" + n)?.SetActive(false);
        w.Find("mat/" + BTN_FREE)?.SetActive(true);
    }

    public void PushedButtonPetHouseUnlock()
    {
        // Any other pressed element unlocks nothing, though the press is still acknowledged.
        if (PressedButtonName() == BTN_FREE) DonePetHouseUnlock();
        ButtonInputDone();
    }

    /// <summary>
    /// Stores the house as unlocked, opens it on the field and then closes the window by the same
    /// route as the close button.
    /// </summary>
    public void DonePetHouseUnlock()
    {
        mainCode.data_status_pet_house = 2;
        petHouseCode?.Open();
        PushedButtonPetHouseUnlockClose();
    }

    public void PushedButtonPetHouseUnlockClose()
    {
        // The house closes its own window when there is one; the direct call serves when it is
        // missing.
        if (petHouseCode != null) petHouseCode.CloseWindowPetHouseUnlock();
        else OpenWindowPetHouseUnlock(false);
        ButtonInputNot();
    }

    // ---- pet-house window ----

    /// <summary>0 the list of pets, 1 a pet not owned yet, 2 an owned pet with its level-up.</summary>
    public void RefreshWindowPetHouse(int mode)
    {
        var w = objectUIWindowPetHouse;
        if (w == null) return;
        // Exactly one panel is visible for modes 0 to 2; any other value hides all three and fills
        // nothing.
        w.Find("ContentSelect")?.SetActive(mode == 0);
        w.Find("ContentLocked")?.SetActive(mode == 1);
        w.Find("ContentUpgrade")?.SetActive(mode == 2);
        switch (mode)
        {
            case 0: RefreshPetList(w); break;
            case 1: RefreshPetLocked(w); break;
            case 2: RefreshPetUpgrade(w); break;
        }
    }

    void RefreshPetList(SceneObject w)
    {
        var m = mainCode;
        for (int i = 0; i < DataCode.PET_MAX; i++)
        {
            // One cell that cannot be filled leaves the others as they are.
            try
            {
                var cell = w.Find("ContentSelect/Item" + i);
                if (cell == null) continue;
                // A slot without a name holds no pet and gets no cell.
                string name = dataCode.GetDataPet_Name(i);
                cell.SetActive(name.Length > 0);
                PetIconCode.Show(cell.Find("Icon"), spritePet[i]);
                PetIconCode.Show(cell.Find("Icon/Locked"), spritePetOff[i]);
                FacilityText(cell, "Name/text", name);
                bool owned = m.data_pet_open[i] == 1;
                // The ribbon and the lock are opposites: an owned pet shows its level, any other
                // its locked picture.
                cell.Find("Icon/Locked")?.SetActive(!owned);
                cell.Find("ribbon")?.SetActive(owned);
                // The stored level starts at 0, so 1 is added for display.
                if (owned) FacilityText(cell, "ribbon/info/text", "LV. <size=80>" + (m.data_pet_level[i] + 1).ToString(CultureInfo.InvariantCulture) + "</size>");
                // Every mark is cleared here, and the one for the accompanying pet is set after
                // the loop, so a former choice does not stay marked.
                cell.Find("Select")?.SetActive(false);
            }
            catch (Exception e)
            {
                Log.Debug("***** error pet cell " + i + ": " + e.Message);
            }
        }
        // The finger invites the player to choose and shows only while no pet accompanies them.
        if (m.data_pet_on == 1)
        {
            w.Find("ContentSelect/Item" + m.data_pet_index + "/Select")?.SetActive(true);
            w.Find("ContentSelect/Finger")?.SetActive(false);
        }
        else w.Find("ContentSelect/Finger")?.SetActive(true);
    }

    /// <summary>
    /// Whole percent, rounded down: 3 of 8 gives 37. The cast to double comes before the division,
    /// as whole numbers would give 0. A need of 0 or less counts as met and avoids dividing by
    /// zero. Nothing caps the result, so 10 of 8 gives 125.
    /// </summary>
    static int Percent(int have, int need) => need <= 0 ? 100 : (int)((double)have / need * 100.0);

    void RefreshPetLocked(SceneObject w)
    {
        // Clamped so that the table and picture lookups stay in range whatever the index holds.
        int p = Math.Clamp(current_pet_index, 0, DataCode.PET_MAX - 1);
        PetIconCode.Show(w.Find("ContentLocked/Item/Icon"), spritePetOff[p]);
        FacilityText(w, "ContentLocked/Item/Name/text", dataCode.GetDataPet_Name(p));
        // Both goals are displayed with their progress, although CheckPet asks for only one of
        // them.
        int c = CountClearedDays();
        int needDays = dataCode.GetDataPet_AchievedClearDay(p);
        FacilityText(w, "ContentLocked/Requirements0/Slider/num", c.ToString(CultureInfo.InvariantCulture) + "/" + needDays.ToString(CultureInfo.InvariantCulture));
        if (w.Find("ContentLocked/Requirements0/Slider")?.GetComponent<Slider>() is { } s0) s0.Value = Percent(c, needDays);
        int ads = mainCode.data_reward_count;
        int needAds = dataCode.GetDataPet_AchievedPlayReward(p);
        FacilityText(w, "ContentLocked/Requirements1/Slider/num", ads.ToString(CultureInfo.InvariantCulture) + "/" + needAds.ToString(CultureInfo.InvariantCulture));
        if (w.Find("ContentLocked/Requirements1/Slider")?.GetComponent<Slider>() is { } s1) s1.Value = Percent(ads, needAds);
    }

    void RefreshPetUpgrade(SceneObject w)
    {
        int p = Math.Clamp(current_pet_index, 0, DataCode.PET_MAX - 1);
        // The level indexes the price, ticket and effect tables, so it is held to 0 to 9 before
        // any lookup.
        int l = Math.Clamp(mainCode.data_pet_level[p], 0, PET_LEVEL_MAX);
        foreach (var n in BoothButtonNames) w.Find("ContentUpgrade/" + n)?.SetActive(false);
        int price = dataCode.GetDataPet_LevelMoneys(p, l);
        int ticket = dataCode.GetDataPet_LevelTickets(p, l);
        // True only at level 9, where there is no next level to buy.
        bool top = l > PET_LEVEL_MAX - 1;
        FacilityText(w, "ContentUpgrade/BtnMoney/num", top ? "MAX" : utilityCode.Num2Str(price));
        FacilityText(w, "ContentUpgrade/BtnTicket/num", " x " + ticket.ToString(CultureInfo.InvariantCulture));
        // One button is chosen from the free flag, the price against the player's money, and the
        // tickets; the others were hidden above.
        string name = ChoosePaymentButton(dataCode.GetDataPet_LevelFrees(p, l), BTN_MONEY, price, mainCode.data_money, ticket);
        if (w.Find("ContentUpgrade/" + name) is { } button)
        {
            // At the top level the chosen button still appears but cannot be pressed.
            if (button.GetComponent<Button>() is { } b) b.Interactable = !top;
            button.SetActive(true);
        }
        PetIconCode.Show(w.Find("ContentUpgrade/Item/Icon"), spritePet[p]);
        FacilityText(w, "ContentUpgrade/Item/Name/text", dataCode.GetDataPet_Name(p));
        FacilityText(w, "ContentUpgrade/Item/ribbon/info/text", "LV. <size=80>" + (l + 1).ToString(CultureInfo.InvariantCulture) + "</size>");
        // Runs from 1 to 10, matching the level on the ribbon.
        if (w.Find("ContentUpgrade/Slider")?.GetComponent<Slider>() is { } slider) slider.Value = l + 1;
        int type = dataCode.GetDataPet_Type(p);
        // The panel shown for the previously viewed pet may belong to another type, so all are
        // hidden first.
        for (int i = 0; i < PetEffectTemplates.Length; i++) w.Find("ContentUpgrade/Info" + i)?.SetActive(false);
        // A type without an effect panel shows none.
        if (PetEffectText(type, dataCode.GetDataPet_LevelParams(p, l)) is { } line && w.Find("ContentUpgrade/Info" + type) is { } info)
        {
            info.SetActive(true);
            FacilityText(info, "text_en", line);
        }
    }

    /// <summary>
    /// Selecting an owned pet makes it the companion at once and opens its upgrade panel. Selecting
    /// one not owned only shows its goals and leaves the present companion in place.
    /// </summary>
    public void PushedButtonPetHouseContentSelect(int index)
    {
        if ((uint)index >= DataCode.PET_MAX) return;
        // Set before the panels are refreshed, because they read the pet from this field.
        current_pet_index = index;
        if (mainCode.data_pet_open[index] == 1)
        {
            mainCode.data_pet_on = 1;
            mainCode.data_pet_index = index;
            petCode?.SetPet(index);
            RefreshWindowPetHouse(2);
            Refresh();
        }
        else RefreshWindowPetHouse(1);
        ButtonInputDone();
    }

    public void PushedButtonPetHouseBack()
    {
        // Checked again because a goal may have been met while a single pet was on view.
        CheckPet();
        RefreshWindowPetHouse(0);
        ButtonInputNot();
    }

    public void PushedButtonPetHouseLevelUp()
    {
        int p = current_pet_index;
        // Payment is started only for levels 0 to 8, so a pet at the top level costs nothing more.
        if ((uint)p < DataCode.PET_MAX && mainCode.data_pet_level[p] is >= 0 and < PET_LEVEL_MAX)
        {
            int l = mainCode.data_pet_level[p];
            // The level is not raised here: DonePetHouseLevelUp is handed over to be called once
            // the payment goes through.
            PayByButton(PressedButtonName(), dataCode.GetDataPet_LevelMoneys(p, l), -1,
                dataCode.GetDataPet_LevelTickets(p, l), 100, DonePetHouseLevelUp);
        }
        ButtonInputDone();
    }

    public void DonePetHouseLevelUp()
    {
        int p = current_pet_index;
        if ((uint)p >= DataCode.PET_MAX) return;
        // Level 10 is the top: a late reward never lifts a pet past it.
        mainCode.data_pet_level[p] = Math.Min(mainCode.data_pet_level[p] + 1, PET_LEVEL_MAX);
        // The new level is already stored, so the upgrade panel drawn below shows it together with
        // the next price.
        petCode?.SetZoom();
        petCode?.SetEffect();
        RefreshWindowPetHouse(2);
        Refresh();
    }

    public void PushedButtonPetHouseClose()
    {
        if (petHouseCode != null) petHouseCode.CloseWindowPetHouse();
        else OpenWindowPetHouse(false);
        ButtonInputNot();
    }
}
