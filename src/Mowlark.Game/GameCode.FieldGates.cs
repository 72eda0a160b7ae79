using Mowlark.Engine;

namespace Mowlark.Game;

// Set-up of the rotate puzzles and money zones, and the gates they keep shut.
public partial class GameCode
{
    public RotatePuzzleCode?[] rotatePuzzleCode = new RotatePuzzleCode?[ROTATE_PUZZLE_MAX];
    public ZoneCode?[] zoneCode = new ZoneCode?[ZONE_MAX];

    void SetupRotatePuzzle(int index, SceneObject puzzle, int status)
    {
        var code = puzzle.GetComponent<RotatePuzzleCode>();
        rotatePuzzleCode[index] = code;
        if (code == null) return;
        code.objectColliders ??= GateOf(code.gate_name);
        code.Setup(index, status);
    }

    /// <summary>The object the camera frames for rotate puzzle <paramref name="index"/>.</summary>
    SceneObject? RotatePuzzleFocusTarget(int index) => rotatePuzzleCode[index]?.objectTarget ?? objectRotatePuzzle[index];

    /// <summary>The puzzle takes input (and its close button shows) or stops.</summary>
    void SetRotatePuzzlePlayable(int index, bool playable)
    {
        if ((uint)index < ROTATE_PUZZLE_MAX && rotatePuzzleCode[index] is { } code)
            code.play = playable && code.status == RotatePuzzleCode.STATUS_PENDING;
        objectUIButtonRotatePuzzleClose?.SetActive(playable);
    }

    /// <summary>Whether rotate puzzle <paramref name="index"/> is being played (its close button is up).</summary>
    bool RotatePuzzlePlaying(int index) => (uint)index < ROTATE_PUZZLE_MAX && rotatePuzzleCode[index] is { play: true };

    void SetupZone(int index, SceneObject zone, int status, int price, int paid)
    {
        var code = zone.GetComponent<ZoneCode>();
        zoneCode[index] = code;
        if (code == null) return;
        code.objectGate ??= GateOf(code.gate_name);
        code.Setup(index, status, price, paid);
    }

    SceneObject? GateOf(string name) => name.Length > 0 ? FindFieldObject(name) : null;
}
