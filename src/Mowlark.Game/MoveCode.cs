/*
 * Plays a short timed run between two days and then loads "game". Awake looks up the persistent
 * controllers by object name; if one is missing it loads "main", and controllersFound keeps Start
 * and Update idle. Start dresses the mower, backpack and character from the indices saved in
 * MainCode, then starts the animation and music. Update advances timer while state is 0 and sets
 * state to 1 when it asks for the next scene.
 */
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Controller of the "move" travel interlude: the dressed character runs for six seconds (or until a tap),
/// then "game" loads for the new day.
/// </summary>
public sealed class MoveCode : Component
{
    public const float FINISH_TIME = 6.0f;
    public const string STATE_RUN = "STATE_RUN";
    public const int MOWER_MODEL_MAX = 8;
    public const int BACKPACK_MODEL_MAX = 15;

    public int state;
    public float timer;

    public MainCode mainCode = null!;
    public DataCode dataCode = null!;
    public UtilityCode utilityCode = null!;
    public SoundCode? soundCode;
    public bool controllersFound;

    public SceneObject? objectMainCamera;
    public SceneObject? objectHumanMyself;
    public SceneObject? objectHumanOldMyself;
    public SceneObject? objectGrassMower;
    public SceneObject? objectBackPack;

    protected override void Awake()
    {
        var scenes = Runtime.Scenes;
        mainCode = scenes.FindObject("MainCode")?.GetComponent<MainCode>()!;
        dataCode = scenes.FindObject("DataCode")?.GetComponent<DataCode>()!;
        utilityCode = scenes.FindObject("UtilityCode")?.GetComponent<UtilityCode>()!;
        // The three fields are declared non-null but may hold null after a failed lookup, so code
        // that uses them must run only when this is true.
        controllersFound = mainCode != null && dataCode != null && utilityCode != null;
        if (!controllersFound)
        {
            Log.Debug("### MoveCode: persistent controllers missing, loading main");
            scenes.LoadScene(SceneNames.MAIN);
            return;
        }
        soundCode = scenes.FindObject("SoundCode")?.GetComponent<SoundCode>();
    }

    protected override void Start()
    {
        if (!controllersFound) return;
        state = 0;
        timer = 0f;
        SetBody(mainCode.data_power_index, mainCode.data_spin_index, mainCode.data_capacity_index);
        DressBody();
        if (objectHumanMyself != null) utilityCode.CrossFade(objectHumanMyself, STATE_RUN);
        if (objectHumanOldMyself != null) utilityCode.CrossFade(objectHumanOldMyself, STATE_RUN);
        // Skipped when track 2 is already the current one, so PlayBGM is not called for it again.
        if (soundCode != null && soundCode.bgm_index != 2) soundCode.PlayBGM(2, true);
    }

    protected override void Update()
    {
        if (!controllersFound || state != 0) return;
        var input = Runtime.Input;
        // On the desktop any key or the pad's A skips as a click does.
        if (input.PointerDown || input.FirstKeyDown() != Key.None || input.GetPadButtonDown(PadButton.A))
            timer = FINISH_TIME;
        // A skip has just set timer to FINISH_TIME, so the test below passes in this same frame.
        timer += Runtime.Clock.DeltaTime;
        if (timer >= FINISH_TIME)
        {
            // Closes the guard at the top, so a further Update before the scene changes does not
            // ask for the load again.
            state = 1;
            timer = 0f;
            Runtime.Scenes.LoadScene(SceneNames.GAME);
        }
    }

    /// <summary>Name of skin mesh <paramref name="index"/>: the main controller's list, or the travel set's own name.</summary>
    public string SkinName(int index)
    {
        var names = mainCode.strSkinName;
        // Names in the list start out empty, so an unfilled entry falls back to the travel set's
        // name, as an index out of range does.
        if (index >= 0 && index < names.Length && !string.IsNullOrEmpty(names[index])) return names[index];
        return PlayerModels.SkinName(index);
    }

    void DressBody()
    {
        // All skins are hidden first, so the branch below has at most one to show. With a nonzero
        // HUMAN_TYPE they stay hidden and the "human" model appears instead.
        var skinned = objectHumanMyself;
        if (skinned != null)
            for (int i = 0; i < DataCode.SKIN_MAX; i++) skinned.Find(SkinName(i))?.SetActive(false);
        var plain = objectHumanOldMyself?.Find("human");
        var camera = objectMainCamera?.GetComponent<Camera>();
        if (dataCode.HUMAN_TYPE != 0)
        {
            plain?.SetActive(true);
            if (objectGrassMower != null) objectGrassMower.Transform.LocalScale = new(1f, 0.8f, 1f);
            if (camera != null) camera.FieldOfView = 70f;
        }
        else
        {
            skinned?.Find(SkinName(mainCode.data_skin_index))?.SetActive(true);
            plain?.SetActive(false);
            if (objectGrassMower != null) objectGrassMower.Transform.LocalScale = new(1f, 1f, 1f);
            if (camera != null) camera.FieldOfView = 40f;
        }
    }

    /// <summary>Cutter speed by spin index.</summary>
    public static float CutterSpeed(int spin) => spin switch
    {
        0 => 0.6f, 1 => 0.8f, 2 => 1.0f, 3 => 1.2f, 4 => 1.4f, 5 => 1.5f, 6 => 1.6f, 7 => 1.8f, _ => 2.0f,
    };

    /// <summary>Mower model for a power index: the star levels reached up to it.</summary>
    public int MowerModelFor(int power)
    {
        int m = 0;
        // Counts the given index too: with star points at 1 and 3, power 2 gives model 1 and power
        // 3 gives model 2.
        for (int i = 0; i <= power; i++) if (dataCode.GetDataPlayer0_PowerStarPoint(i) == 1) m++;
        return m;
    }

    public int BackpackModelFor(int capacity)
    {
        int b = 0;
        for (int i = 0; i <= capacity; i++) if (dataCode.GetDataPlayer0_CapacityStarPoint(i) == 1) b++;
        return b;
    }

    /// <summary>Dresses the mower and the backpack for the three upgrade indices.</summary>
    public void SetBody(int power, int spin, int capacity)
    {
        int m = MowerModelFor(power);
        if (objectGrassMower != null)
        {
            // Hides each model first, since an earlier call may have left another one active;
            // numbers without an object are skipped.
            for (int i = 0; i < MOWER_MODEL_MAX; i++)
            {
                if (objectGrassMower.Find("GrassMower" + i) is not { } model) continue;
                model.SetActive(false);
                model.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            }
            objectGrassMower.Find("GrassMower" + m)?.SetActive(true);
            float f = CutterSpeed(spin);
            SetCutterSpeed(0, 0, f);
            // Model 0 gets one cutter set, models 1 to 4 get cutters 0 and 1, and model 4 also
            // gets cutter 2.
            for (int model = 1; model <= 4; model++)
            {
                SetCutterSpeed(model, 0, f);
                SetCutterSpeed(model, 1, f);
            }
            SetCutterSpeed(4, 2, f);
        }
        int b = BackpackModelFor(capacity);
        if (objectBackPack != null)
        {
            // Same pattern as for the mower: hide all, then show the one whose number is the star
            // count.
            for (int i = 0; i < BACKPACK_MODEL_MAX; i++) objectBackPack.Find("Backpack" + i)?.SetActive(false);
            objectBackPack.Find("Backpack" + b)?.SetActive(true);
        }
    }

    void SetCutterSpeed(int model, int cutter, float speed)
    {
        // Builds a child path such as "GrassMower4/Cut2" and does nothing if the object or its
        // Animator is absent.
        if (objectGrassMower?.Find("GrassMower" + model + "/Cut" + cutter)?.GetComponent<Animator>() is { } a) a.Speed = speed;
    }
}
