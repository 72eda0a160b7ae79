using Mowlark.Engine;
using Mowlark.Engine.Resources;
using Verdix;

namespace Mowlark.Game;

// Set-up of the field objects whose controllers come with later work (request giver, rotate puzzles,
// booth, pet house and pet, carts, items, discoveries, money zones). Each kind has one method here that
// receives the object and the state read from the save data; until its controller exists the object
// only stands on the field.
public partial class GameCode
{
    void SetupRequestGiver(SceneObject request)
    {
    }

    /// <summary>The request giver re-checks its mood against the day's progress.</summary>
    void RecheckRequestGiver()
    {
    }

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

    void SetupBooth(SceneObject booth, int status, int level)
    {
    }

    SceneObject? BoothThrowToPoint() => objectBooth?.FindDeep("ThrowToPoint");

    void SetupPetHouse(SceneObject petHouse, int status)
    {
    }

    /// <summary>The pet house appears on the field for the first time.</summary>
    void ShowPetHouseArrival()
    {
    }

    void SetupPet()
    {
    }

    /// <summary>The mower's spin as the accompanying pet changes it (a pet of type 1).</summary>
    int PetModifiedSpin(int spin) => spin;

    void SetupCart(int index, SceneObject cart, int status, int use)
    {
    }

    void SetupItem(int index, SceneObject item, int status, int type, int contact)
    {
    }

    void SetupDiscovery(int index, SceneObject discovery, int status, int type)
    {
    }

    void SetupZone(int index, SceneObject zone, int status, int price, int paid)
    {
    }

    /// <summary>
    /// Sets up a grass area that its builder left waiting for the mower: with the day's saved cut flags of its
    /// group and the player's cut centres.
    /// </summary>
    void SetupGrassArea(int index)
    {
        var area = grassTemplate[index];
        if (area == null || area.IsSetUp) return;
        int day = Day;
        var grid = area.group switch { 0 => mainCode.data_grass0, 1 => mainCode.data_grass1, 2 => mainCode.data_grass2, _ => null };
        var row = new byte[DataCode.GRASS_MAX];
        if (grid != null) for (int k = 0; k < row.Length; k++) row[k] = grid[day, k];
        var loader = Runtime.Services.TryGet<IResourceLoader>();
        var context = new GrassSetupContext
        {
            LoadResource = loader == null ? null : loader.Load,
            Cutter = myselfCode == null ? null : new PlayerCutter(this),
            GrassLevel = g => dataCode.GetDataDay_GrassLevel(day, g),
        };
        try
        {
            area.Setup(context, row);
        }
        catch (Exception e)
        {
            Log.Debug("***** error grass area " + index + ": " + e.Message);
        }
    }

    /// <summary>The mower as the grass sees it, read from the player when a patch asks.</summary>
    sealed class PlayerCutter(GameCode game) : IGrassCutterSource
    {
        public IReadOnlyList<Transform> CutCenters =>
            game.myselfCode.objectCutCenter.Where(c => c != null).Select(c => c!.Transform).ToList();

        public float CutRadius => GrassTemplate.CutRadiusFor(game.mainCode.data_equipment_wide_cutter_timer != 0f,
            game.dataCode.GetDataPlayer0_PowerWide(game.mainCode.data_power_index));
    }
}
