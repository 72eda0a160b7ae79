using Mowlark.Engine;

namespace Mowlark.Game.Bridges.Dustbox;

/// <summary>
/// Members the dust box and the HUD call on other owners' classes that their files do not have yet.
/// Kept in a namespace of their own so that the owners' real members win once they exist.
/// </summary>
public static class DustboxBridge
{
    /// <summary>Cross-fade of an object's state machine with a 0.1 s transition.</summary>
    public static void CrossFade(this UtilityCode _, SceneObject? obj, string state)
    {
        if (obj?.GetComponent<Animator>() is not { } animator || animator.Controller == null) return;
        animator.CrossFadeInFixedTime(state, 0.1f);
    }
}
