using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>What the field pickups share: the ballistic throw, the homing step and the character lookup.</summary>
public static class PickupCommon
{
    /// <summary>Torque impulse every thrown or dropped pickup gets, so it tumbles as it lands.</summary>
    public static readonly Vector3 ThrowTorque = new(0.2f, 0.4f, 0.6f);

    /// <summary>Releases the body from rest and launches it on a ballistic arc at <paramref name="angle"/> degrees towards <paramref name="target"/>.</summary>
    public static void Throw(Rigidbody? body, Vector3 from, Vector3 target, float angle)
    {
        if (body == null) return;
        var v = UtilityCode.CalcGotoTargetVelocity(from, target, angle, Physics.Gravity.Y);
        ResetToRest(body);
        body.AddForce(v * body.Mass, ForceMode.Impulse);
        body.AddTorque(ThrowTorque, ForceMode.Impulse);
    }

    /// <summary>Body at rest and dynamic, so it falls from where it was put.</summary>
    public static void ResetToRest(Rigidbody body)
    {
        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>One critically damped step towards the target, smooth time k × Δt.</summary>
    public static Vector3 Home(Vector3 position, Vector3 target, ref Vector3 velocity, float k, float dt)
    {
        if (dt <= 0f) return position;
        return MathUtil.SmoothDamp(position, target, ref velocity, k * dt, dt);
    }

    /// <summary>The character's inner body, through the game controller.</summary>
    public static SceneObject? Inner(GameCode? gameCode)
    {
        if (gameCode == null) return null;
        var m = gameCode.myselfCode;
        return m != null && !m.IsDestroyed ? m.objectMyselfInner : null;
    }

    /// <summary>Keeps a pickup from bumping into the character: every collider under the character ignores it.</summary>
    public static void IgnorePlayer(GameCode gameCode, SceneObject pickup)
    {
        var m = gameCode.myselfCode;
        if (m == null || m.IsDestroyed) return;
        var mine = pickup.GetComponentsInChildren<Collider>(true);
        if (mine.Count == 0) return;
        var root = m.SceneObject;
        foreach (var theirs in root.GetComponentsInChildren<Collider>(true))
        {
            foreach (var c in mine) Physics.IgnoreCollision(c, theirs);
        }
        if (m.objectMyselfInner is { } inner && !IsUnder(inner, root))
        {
            foreach (var theirs in inner.GetComponentsInChildren<Collider>(true))
            {
                foreach (var c in mine) Physics.IgnoreCollision(c, theirs);
            }
        }
    }

    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>Plays a clip from its start (the clip may already be playing).</summary>
    public static void PlayClip(SceneObject? o, string name)
    {
        var anim = o?.GetComponent<ClipAnimation>();
        if (anim?.GetState(name) is not { } s) return;
        s.Speed = 1f;
        s.Time = 0f;
        anim.Play(name);
    }

    public static bool IsClipPlaying(SceneObject? o, string name) => o?.GetComponent<ClipAnimation>()?.IsPlaying(name) ?? false;
}
