using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Helpers the character needs from classes other owners are still filling in: pet bonuses, the
/// speed-boots purchase, the stock meshes and the animator calls. Each mirrors the member it stands in
/// for, so the call sites switch over by name.
/// </summary>
public static class PlayerBridge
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

    /// <summary>The VIP pack includes permanent speed boots.</summary>
    public static bool PurchaseCheckSpeedBoots(MainCode main) => main.data_purchase_vip_pack == 1;

    static Mesh[]? stockMeshes;

    /// <summary>Bundle mesh of a stock type (the game controller's stock-type meshes).</summary>
    public static Mesh StockTypeMesh(int type)
    {
        stockMeshes ??= PlayerModels.BuildStockMeshes();
        return stockMeshes[(uint)type < (uint)stockMeshes.Length ? type : 0];
    }

    /// <summary>Cross-fade over 0.1 s, given as a fraction of the current state's length.</summary>
    public static void CrossFade(SceneObject? obj, string state)
    {
        var animator = obj?.GetComponent<Animator>();
        if (animator == null || animator.Controller?.GetState(state) == null) return;
        float length = animator.GetCurrentStateName() is { } cur && animator.Controller.GetState(cur) is { } s ? s.Length : 0f;
        animator.CrossFade(state, length > 0f ? 0.1f / length : 0f);
    }

    /// <summary>Plays <paramref name="state"/> at normalised time <paramref name="t"/> and poses the object at once.</summary>
    public static void SetAnimatorStopMotionWichState(SceneObject? obj, string state, float t)
    {
        var animator = obj?.GetComponent<Animator>();
        if (animator == null || animator.Controller?.GetState(state) == null) return;
        animator.Play(state, 0, t);
        animator.Sample();
    }
}

/// <summary>The day's grass templates, until the game controller keeps its own array of them.</summary>
public static class PlayerGrassBridge
{
    /// <summary>Grass templates under the built field (or anywhere in the scene when no field is set), group order.</summary>
    public static IReadOnlyList<Verdix.GrassTemplate> GrassTemplates(GameCode? gameCode, Scene scene)
    {
        var list = new List<Verdix.GrassTemplate>();
        if (gameCode?.objectField is { IsDestroyed: false } field)
        {
            list.AddRange(field.GetComponentsInChildren<Verdix.GrassTemplate>(true));
        }
        else
        {
            foreach (var root in scene.Roots)
            {
                if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<Verdix.GrassTemplate>(true));
            }
        }
        list.Sort((a, b) => a.group.CompareTo(b.group));
        return list;
    }
}
