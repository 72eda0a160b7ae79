using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>
/// Follows the tutorial's arrow where walking to its marker is what the step asks: the energy spots of
/// steps 3 and 6 and the bush of step 8. The other steps are done by the behaviours that sell, upgrade,
/// open carts and claim requests anyway.
/// </summary>
public sealed class TutorialBehaviour : IBotBehaviour
{
    public string Name => "tutorial";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        var marker = g.tuto_step switch
        {
            3 => g.objectFocusTargetEnergy,
            6 => g.objectFocusTargetEnergy2,
            8 => g.objectFocusTargetBush,
            _ => null,
        };
        if (marker is not { ActiveSelf: true } || g.myselfCode.is_focus) return null;
        // The bush falls to a mower that reaches it, so aim just past its middle.
        return g.tuto_step == 8 ? marker.Transform.Position + new Vector3(0, 0, 0.6f) : marker.Transform.Position;
    }
}
