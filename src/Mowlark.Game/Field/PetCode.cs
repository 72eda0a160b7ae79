using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// The companion: a trail of stamps records where the character walked, and the pet trots after the fifth
/// one, so it keeps about four steps behind. Also the pet bonuses, which read the save data and the pet table.
/// </summary>
public class PetCode : Component
{
    public const float UPDATE_TIME = 0.05f;
    public const int STAMP_MAX = 8;
    public const int PET_MAX = 8;
    /// <summary>The stamp the pet follows.</summary>
    public const int FOLLOW_STAMP = 4;
    /// <summary>Closer than this to its stamp (or the trail's head to the body) counts as there.</summary>
    public const float NEAR = 0.5f;
    public const string ANIM_ZOOM = "anim_pet_zoom";

    public SceneObject?[] objectStamp = new SceneObject?[STAMP_MAX];
    public SceneObject? objectPet;
    public SceneObject?[] objectPetInAnimal = new SceneObject?[PET_MAX];
    public SceneObject? objectLevelupCylinderYellow;
    public float stamp_timer;
    public float move_speed = 7.5f;
    public int pet_index = -1;
    public string animator_state_name = "";

    public GameCode? gameCode;
    GameCode? Game => gameCode ??= GameCode.Find(Runtime);

    SceneObject? Inner => Game?.myselfCode is { } m ? m.objectMyselfInner ?? m.SceneObject : null;

    protected override void Start()
    {
        if (Game is { petCode: null } g) g.petCode = this;
    }

    public void Setup()
    {
        if (Inner is { } inner)
        {
            var p = inner.Transform.Position;
            foreach (var s in objectStamp) if (s != null) s.Transform.Position = p;
            // The pet starts at the character instead of running in from wherever it was built.
            if (objectPet != null) objectPet.Transform.Position = p;
        }
        stamp_timer = 0f;
        var m = Game?.mainCode;
        SetPet(m != null && m.data_pet_on == 1 ? m.data_pet_index : -1);
    }

    public void SetPet(int _index)
    {
        pet_index = _index;
        animator_state_name = "";
        for (int i = 0; i < PetModels.MODEL_MAX; i++) objectPetInAnimal[i]?.SetActive(false);
        if ((uint)_index < (uint)objectPetInAnimal.Length) objectPetInAnimal[_index]?.SetActive(true);
    }

    public void SetZoom() => Game?.utilityCode?.SetAnimation(objectPet, ANIM_ZOOM);

    public void SetEffect() => objectLevelupCylinderYellow?.GetComponent<ParticleEmitter>()?.Play();

    public void SetAcMotion(string _state_name)
    {
        if (_state_name == animator_state_name) return;
        animator_state_name = _state_name;
        if ((uint)pet_index < (uint)objectPetInAnimal.Length)
            Game?.utilityCode?.CrossFade(objectPetInAnimal[pet_index], _state_name);
    }

    /// <summary>True when a pet model is shown.</summary>
    bool Showing => (uint)pet_index < (uint)objectPetInAnimal.Length && objectPetInAnimal[pet_index] != null;

    protected override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (Inner is { } inner)
        {
            stamp_timer += dt;
            if (stamp_timer >= UPDATE_TIME)
            {
                stamp_timer -= UPDATE_TIME;
                var body = inner.Transform.Position;
                if (objectStamp[0] is { } head && Vector3.Distance(head.Transform.Position, body) > NEAR)
                {
                    for (int i = STAMP_MAX - 1; i >= 1; i--)
                        if (objectStamp[i] is { } s && objectStamp[i - 1] is { } before) s.Transform.Position = before.Transform.Position;
                    head.Transform.Position = body;
                }
            }
        }
        if (!Showing || objectPet == null || objectStamp[FOLLOW_STAMP] is not { } target) return;
        var pos = objectPet.Transform.Position;
        var to = target.Transform.Position - pos;
        if (to.Length() > NEAR)
        {
            var look = Rotation.LookRotation(to, Vector3.UnitY);
            objectPet.Transform.Rotation = Quaternion.Slerp(objectPet.Transform.Rotation, look, 0.1f);
            objectPet.Transform.Position = pos + objectPet.Transform.Forward * (move_speed * dt);
            SetAcMotion(PetModels.STATE_WALK);
        }
        else SetAcMotion(PetModels.STATE_IDLE);
    }

    // ---- bonuses -----------------------------------------------------------------------------------

    /// <summary>Pet-table type of the pet that is out, or -1 with none.</summary>
    public static int PetOutType(MainCode main, DataCode data)
    {
        if (main.data_pet_on != 1) return -1;
        int pet = main.data_pet_index;
        if ((uint)pet >= (uint)main.data_pet_level.Length) return -1;
        return data.GetDataPet_Type(pet);
    }

    /// <summary>L: the LevelParams element of the pet that is out at its level.</summary>
    public static int PetLevelParam(MainCode main, DataCode data)
    {
        int pet = main.data_pet_index;
        if ((uint)pet >= (uint)main.data_pet_level.Length) return 0;
        return data.GetDataPet_LevelParams(pet, main.data_pet_level[pet]);
    }

    /// <summary>Capacity pet: the capacity plus L (the caller caps it).</summary>
    public static int MixPetParam0(MainCode main, DataCode data, int _num) => _num + PetLevelParam(main, data);

    /// <summary>Spin pet: the spin value plus L.</summary>
    public static int MixPetParam1(MainCode main, DataCode data, int _num) => _num + PetLevelParam(main, data);

    /// <summary>Speed pet: the walk speed scaled by L / 1000.</summary>
    public static float MixPetParam2(MainCode main, DataCode data, float _num) => PetLevelParam(main, data) / 1000f * _num;

    /// <summary>Profit pet: the dust box's money per payout scaled by L / 1000, cut to a whole number.</summary>
    public static int MixPetParam3(MainCode main, DataCode data, int _num) => (int)(PetLevelParam(main, data) / 1000.0 * _num);

    /// <summary>Output-speed pet: the dust box's seconds between payouts.</summary>
    public static float MixPetParam4(MainCode main, DataCode data) => 3f - PetLevelParam(main, data) / 1000f;

    public int MixPetParam0(int _num) => Game is { } g ? MixPetParam0(g.mainCode, g.dataCode, _num) : _num;
    public int MixPetParam1(int _num) => Game is { } g ? MixPetParam1(g.mainCode, g.dataCode, _num) : _num;
    public float MixPetParam2(float _num) => Game is { } g ? MixPetParam2(g.mainCode, g.dataCode, _num) : _num;
    public int MixPetParam3(int _num) => Game is { } g ? MixPetParam3(g.mainCode, g.dataCode, _num) : _num;
    public float MixPetParam4() => Game is { } g ? MixPetParam4(g.mainCode, g.dataCode) : DustBoxCode.DROP_SPEED;
}
