/*
 * Supplies named scene builders that show the facility windows, or the pet models, without playing
 * up to them. The window entries go through Build, which makes a rig, fills its booth and pet
 * tables, sets the progress values and only then runs the entry's own callback to open a window.
 * BuildLineup stands apart: it uses no rig or tables and places the models in a small 3D scene.
 */
using System.Globalization;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Workbench scenes of the booth and pet-house windows over a plain background with made-up tables:
/// "booth-window", "pet-house-list", "pet-house-locked", "pet-house-upgrade", and the five pets in "pet-lineup".
/// </summary>
public static class FacilityPreviewScene
{
    /// <summary>
    /// The list is made once, but each entry holds only a callback, so no scene is built until a
    /// builder is run.
    /// </summary>
    public static IReadOnlyList<GameSceneBuilder> Builders { get; } =
    [
        new("booth-window", s => Build(s, rig => rig.Game.OpenWindowBooth(true))),
        new("pet-house-list", s => Build(s, rig => rig.Game.OpenWindowPetHouse(true))),
        new("pet-house-locked", s => Build(s, rig =>
        {
            rig.Game.OpenWindowPetHouse(true);
            // Build sets data_pet_open for pets 0 and 1 only, so index 3 stands for a pet not yet
            // earned, while the upgrade entry picks index 1.
            rig.Game.PushedButtonPetHouseContentSelect(3);
        })),
        new("pet-house-upgrade", s => Build(s, rig =>
        {
            rig.Game.OpenWindowPetHouse(true);
            rig.Game.PushedButtonPetHouseContentSelect(1);
        })),
        new("pet-lineup", BuildLineup),
    ];

    /// <summary>The five pet models side by side on a lawn, walking.</summary>
    static void BuildLineup(Scene scene)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new System.Numerics.Vector3(0, 3.2f, -5.5f);
        camera.Transform.LookAt(new System.Numerics.Vector3(0, 0.4f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = Color.FromRgb(0x9fd3f0);
        SceneLight.Sun(scene, new System.Numerics.Vector3(50, 30, 0), Color.White, new Color(0.4f, 0.42f, 0.48f));
        var ground = new SceneObject("Ground", scene);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(20, 20);
        r.Material = new Material(Color.FromRgb(0x5fae4a));
        var row = new SceneObject("Pets", scene);
        for (int i = 0; i < PetModels.MODEL_MAX; i++)
        {
            var pet = PetModels.Build(row, i);
            // Steps of 1.6 from -3.2 put five pets at -3.2, -1.6, 0, 1.6 and 3.2. The row is
            // centred only for five, so a change of MODEL_MAX needs a new start value.
            pet.Transform.LocalPosition = new System.Numerics.Vector3(-3.2f + i * 1.6f, 0, 0);
            pet.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 200, 0);
            // Even indices walk and odd ones idle, so both states can be seen at once.
            pet.GetComponent<Animator>()!.Play(i % 2 == 0 ? PetModels.STATE_WALK : PetModels.STATE_IDLE, 0, 0f);
        }
    }

    static void Build(Scene scene, Action<WindowsPreviewScene.Rig> open)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().ClearColor = Color.FromRgb(0x7cc36a);
        var rig = WindowsPreviewScene.CreateRig(scene);
        FillTables(rig.Data);
        for (int i = 0; i < PetModels.MODEL_MAX; i++)
        {
            rig.Game.spritePet[i] = PetModels.Pictures[i];
            // The locked look is derived from the same picture, so the two arrays stay matched
            // index by index.
            rig.Game.spritePetOff[i] = PetModels.Silhouette(PetModels.Pictures[i]);
        }
        var m = rig.Main;
        m.data_day_index = 4;
        m.data_money = 900;
        m.data_ticket = 1;
        m.data_status_booth = 2;
        m.data_status_booth_index = 4;
        m.data_status_booth_gauge = 12;
        m.data_continue[0] = m.data_continue[1] = m.data_continue[2] = 2;
        m.data_reward_count = 7;
        m.data_pet_open[0] = m.data_pet_open[1] = 1;
        m.data_pet_level[0] = 2;
        m.data_pet_level[1] = 4;
        m.data_pet_on = 1;
        m.data_pet_index = 0;
        // The window is opened last, so that the code behind it finds the tables, pictures and
        // progress values already in place.
        open(rig);
    }

    static void FillTables(DataCode data)
    {
        var b = DataCatalogue.Booth;
        for (int r = 0; r < DataCode.BOOTH_MAX; r++)
        {
            // Cells are stored as text, so numbers are written in the invariant culture to read
            // the same on every machine. The column comes from the key's position in the
            // catalogue.
            void Set(string key, int v) => data.SetCell(b, r, b[key].Position, v.ToString(CultureInfo.InvariantCulture));
            Set("Level", r);
            // Costs and yields rise with the row: row 2 costs 550, gives 18 and has a day limit of
            // 5.
            Set("InputMoney", 250 + r * 150);
            Set("FreeTicketNum", 2);
            Set("OutputMoney", 12 + r * 3);
            Set("LimitDay", 3 + r);
        }
        (string Name, int Type, int Days, int Ads)[] pets = [("Biscuit", 0, 1, 3), ("Clover", 2, 3, 6), ("Pepper", 3, 6, 10), ("Mochi", 1, 10, 15), ("Acorn", 4, 15, 20)];
        var p = DataCatalogue.Pet;
        for (int i = 0; i < DataCode.PET_MAX; i++)
        {
            void Set(string key, string v) => data.SetCell(p, i, p[key].Position, v);
            // Rows beyond the five named pets are still written, with an empty name and zeros, so
            // that each row up to PET_MAX has valid cells.
            bool used = i < pets.Length;
            Set("Name", used ? pets[i].Name : "");
            Set("Type", used ? pets[i].Type.ToString(CultureInfo.InvariantCulture) : "0");
            Set("AchievedClearDay", used ? pets[i].Days.ToString(CultureInfo.InvariantCulture) : "0");
            Set("AchievedPlayReward", used ? pets[i].Ads.ToString(CultureInfo.InvariantCulture) : "0");
            // Types 2 and up (Clover, Pepper, Acorn) get the list from 1100 to 1550; types 0 and 1
            // and the unused rows get 2 to 20. Testing used first keeps pets[i] from being read
            // past its end.
            Set("LevelParams", used && pets[i].Type >= 2 ? "1100,1150,1200,1250,1300,1350,1400,1450,1500,1550" : "2,4,6,8,10,12,14,16,18,20");
            Set("LevelFrees", "1,0,0,0,0,0,0,0,0,0");
            Set("LevelMoneys", "100,200,350,500,700,900,1200,1500,1900,0");
            Set("LevelTickets", "1,1,1,2,2,2,3,3,3,0");
        }
    }
}
