using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// A grid of track tiles that keeps a way shut: the player turns the tiles a quarter at a time from the
/// top view until every one sits at its solution, then the walls go.
/// </summary>
public class RotatePuzzleCode : Component
{
    public const int STATUS_NULL = 0;
    public const int STATUS_PENDING = 1000;
    public const int STATUS_FIXED = 2000;

    public const int BLOCK_MAX = 16;
    public const string BLOCK_NAME = "Block";
    public const string BLOCK_COLLIDER_NAME = "#block";
    public const string PIECE_STRAIGHT = "Puzzle_Straight";
    public const string PIECE_CURVE = "Puzzle_Curve";
    public const string EFFECT_NAME = "Particle System";

    public int status;
    public int index;
    public bool in_area;
    public bool play;
    public int[] array = new int[BLOCK_MAX];
    public SceneObject? objectBlock;
    public bool spin;
    public int point;
    public int angle;

    /// <summary>The walls that keep the way shut until the puzzle is solved.</summary>
    public SceneObject? objectColliders;
    /// <summary>The point the top view looks at.</summary>
    public SceneObject? objectTarget;
    /// <summary>Name of the field object holding the walls (the layout's "gate" setting).</summary>
    public string gate_name = "";
    public GameCode? gameCode;

    readonly SceneObject?[] blocks = new SceneObject?[BLOCK_MAX];

    protected override void Awake() => gameCode ??= GameCode.Find(Runtime);

    public SceneObject? Block(int n) => (uint)n < BLOCK_MAX ? blocks[n] : null;

    public void Setup(int _index, int _status)
    {
        index = _index;
        status = _status;
        in_area = false;
        play = false;
        spin = false;
        for (int n = 0; n < BLOCK_MAX; n++)
        {
            blocks[n] = SceneObject.Find(BLOCK_NAME + n);
            if (blocks[n] is { } b) array[n] = YawOf(b.Transform.LocalEulerAngles.Y);
        }
        Refresh();
    }

    public void ChangeStatus(int _status)
    {
        status = _status;
        Refresh();
    }

    public void Refresh()
    {
        switch (status)
        {
            case STATUS_PENDING:
                for (int n = 0; n < BLOCK_MAX; n++)
                {
                    if (blocks[n] is not { } b) continue;
                    var e = b.Transform.LocalEulerAngles;
                    do
                    {
                        b.Transform.LocalEulerAngles = new Vector3(e.X, 10 * Runtime.Random.Range(0, 36), e.Z);
                    } while (LocalYaw(b) == array[n]);
                }
                objectColliders?.SetActive(true);
                break;
            case STATUS_FIXED:
                for (int n = 0; n < BLOCK_MAX; n++)
                {
                    if (blocks[n] is not { } b) continue;
                    var e = b.Transform.LocalEulerAngles;
                    b.Transform.LocalEulerAngles = new Vector3(e.X, array[n], e.Z);
                }
                objectColliders?.SetActive(false);
                break;
        }
    }

    public void HitArea(bool _flag)
    {
        if (_flag)
        {
            if (in_area) return;
            in_area = true;
            if (status == STATUS_PENDING) gameCode?.SetFocusToRotatePuzzleIn(index);
        }
        else
        {
            in_area = false;
        }
    }

    /// <summary>Whether every tile stands at its solution.</summary>
    public bool IsSolved()
    {
        for (int n = 0; n < BLOCK_MAX; n++)
            if (blocks[n] is { } b && LocalYaw(b) != array[n]) return false;
        return true;
    }

    protected override void Update()
    {
        if (!play || status == STATUS_FIXED) return;
        if (spin)
        {
            StepSpin();
            return;
        }
        if (!Input.GetMouseButtonDown(0)) return;
        var pointer = Input.mousePosition;
        // A press on the close button (or any other UI) is not a tap on the field.
        if (UiInputDispatcher.For(Runtime).Raycast(pointer) != null) return;
        if (Camera.Main is not { } cam) return;
        TapAt(cam.ScreenPointToRay(pointer));
    }

    /// <summary>A tap along <paramref name="ray"/>: the first tile collider it meets starts turning.</summary>
    public void TapAt(Ray ray)
    {
        if (spin || !play || status == STATUS_FIXED) return;
        foreach (var hit in Physics.RaycastAll(ray, includeTriggers: true))
        {
            if (hit.SceneObject.Name != BLOCK_COLLIDER_NAME) continue;
            var tile = hit.SceneObject.Parent;
            int n = tile == null ? -1 : BlockNumber(tile);
            if (n < 0) return;
            StartSpin(n);
            return;
        }
    }

    /// <summary>Starts turning tile <paramref name="n"/> unless it already sits at its solution.</summary>
    public bool StartSpin(int n)
    {
        if (spin || Block(n) is not { } b) return false;
        int yaw = LocalYaw(b);
        if (yaw == array[n]) return false;
        spin = true;
        point = n;
        objectBlock = b;
        angle = yaw;
        return true;
    }

    void StepSpin()
    {
        if (objectBlock == null)
        {
            spin = false;
            return;
        }
        angle += 10;
        if (angle > 360) angle = 0;
        objectBlock.Transform.Rotation = Rotation.Euler(0, angle, 0);
        if (angle is not (0 or 90 or 180 or 270)) return;
        spin = false;
        if (angle == array[point]) PlayEffects(objectBlock, angle);
        if (IsSolved()) Solve();
    }

    void Solve()
    {
        status = STATUS_FIXED;
        Refresh();
        if (gameCode?.mainCode is { } m) m.data_status_rotate_puzzle[m.data_day_index, index] = 1;
        play = false;
        for (int n = 0; n < BLOCK_MAX; n++)
            if (blocks[n] is { } b) PlayEffects(b, array[n]);
        StartRoutine(FocusOutLater());
    }

    System.Collections.IEnumerator FocusOutLater()
    {
        yield return new WaitSeconds(1f);
        gameCode?.SetFocusToRotatePuzzleOut();
    }

    static void PlayEffects(SceneObject tile, int at)
    {
        string suffix = "/" + EFFECT_NAME + at.ToString(System.Globalization.CultureInfo.InvariantCulture);
        tile.Find(PIECE_STRAIGHT + suffix)?.GetComponent<ParticleEmitter>()?.Play();
        tile.Find(PIECE_CURVE + suffix)?.GetComponent<ParticleEmitter>()?.Play();
    }

    int BlockNumber(SceneObject tile)
    {
        for (int n = 0; n < BLOCK_MAX; n++)
            if (blocks[n] == tile) return n;
        return -1;
    }

    /// <summary>
    /// The tile's yaw in whole degrees, 0..359. Rounded rather than truncated: a quarter turn read back
    /// from a rotation can come out a hair under 90, which must still count as 90.
    /// </summary>
    public static int LocalYaw(SceneObject tile) => YawOf(tile.Transform.LocalEulerAngles.Y);

    static int YawOf(float degrees) => (((int)MathF.Round(degrees)) % 360 + 360) % 360;
}
