namespace Mowlark.Game;

/// <summary>The rotate puzzle's area: walking in frames the puzzle from above.</summary>
public sealed class RotatePuzzleTriggerCode : TriggerRelayCode
{
    public RotatePuzzleCode? rotatePuzzleCode;

    protected override void Enter() => rotatePuzzleCode?.HitArea(true);

    protected override void Exit()
    {
        if (rotatePuzzleCode != null) rotatePuzzleCode.in_area = false;
    }
}
