using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Clip shortcuts the windows need until the utility controller carries them.</summary>
public static class WindowAnimations
{
    /// <summary>Restarts clip <paramref name="name"/> at speed 1 from time 0 on the object's clip animation.</summary>
    public static void SetAnimation(SceneObject target, string name)
    {
        if (target.GetComponent<ClipAnimation>() is not { } anim || anim.GetState(name) is not { } state) return;
        state.Speed = 1f;
        state.Time = 0f;
        anim.Play(name);
        // Pose at once, so the first frame drawn shows the start of the motion.
        anim.Sample();
    }

    public static bool CheckIsPlayAnimation(SceneObject target, string name) =>
        target.GetComponent<ClipAnimation>() is { } anim && anim.IsPlaying(name);

    public static void SetAnimation(this UtilityCode? _, SceneObject target, string name) => SetAnimation(target, name);
}
