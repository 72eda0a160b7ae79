namespace Mowlark.Game;

// Pet bonuses read straight from the save data until the pet work gives them an owner.
public static class PetAndPurchaseSeams
{
    /// <summary>Pet-table type of the pet that is out, or -1 with no pet out.</summary>
    public static int PetOutType(MainCode main, DataCode data)
    {
        if (main.data_pet_on != 1) return -1;
        int pet = main.data_pet_index;
        if ((uint)pet >= (uint)main.data_pet_level.Length) return -1;
        return data.GetDataPet_Type(pet);
    }

    /// <summary>The level parameter L of the pet that is out.</summary>
    public static int PetLevelParam(MainCode main, DataCode data)
    {
        int pet = main.data_pet_index;
        if ((uint)pet >= (uint)main.data_pet_level.Length) return 0;
        return data.GetDataPet_LevelParams(pet, main.data_pet_level[pet]);
    }

    /// <summary>Capacity pet: the number plus L.</summary>
    public static int MixPetParam0(MainCode main, DataCode data, int num) => num + PetLevelParam(main, data);

    /// <summary>Speed pet: the walk speed scaled by L / 1000.</summary>
    public static float MixPetParam2(MainCode main, DataCode data, float num) => PetLevelParam(main, data) / 1000f * num;
}
