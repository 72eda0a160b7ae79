/*
 * Runs one money parcel from spawn to collection. InitToThrow or InitToDown puts it in play,
 * Update measures its squared distance to the character, Stick takes it out of physics and starts
 * the homing, and a later Update reports it to GameCode.HitDrop and destroys the object. status
 * picks the test Update runs and limit holds the squared distance for that test, so the two must
 * change together.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>A money parcel from the dust box or a booth; touched, it homes onto the character and becomes a money pop-up.</summary>
public sealed class DropCode : HomingPickupCode
{
    public const int STATUS_NULL = 0;
    public const int STATUS_THROW = 1000;
    public const int STATUS_DOWN = 2000;
    public const int STATUS_STICK = 3000;
    public const float HOMING_K = 10f;

    public int index;
    public int type;
    public int money;

    public Rigidbody? body;

    protected override void Awake()
    {
        base.Awake();
        body = GetComponent<Rigidbody>();
    }

    public void InitToThrow(int _index, Vector3 _vec, Vector3 _vecTarget, int _type, int _money)
    {
        status = STATUS_NULL;
        index = _index;
        type = _type;
        money = _money;
        flag = false;
        limit = 0f;
        Transform.Position = _vec;
        var rnd = Runtime.Random;
        // Here vecTargetPosition is just the landing point, scattered by up to 1 on X and Z. flag
        // is still false, so Update does not home on it before Stick overwrites it.
        vecTargetPosition = _vecTarget + new Vector3(rnd.Range(-1f, 1f), 0f, rnd.Range(-1f, 1f));
        status = STATUS_THROW;
        limit = LotCode.HIT_LIMIT;
        PickupCommon.Throw(body, Transform.Position, vecTargetPosition, 45f);
    }

    /// <summary>
    /// Places a parcel without a throw: with _count 2 it starts 1.5 above _vec, and the torque sets
    /// it spinning.
    /// </summary>
    public void InitToDown(int _index, int _count, Vector3 _vec, int _type, int _money)
    {
        index = _index;
        type = _type;
        money = _money;
        flag = false;
        var rnd = Runtime.Random;
        // Saved parcels pile up: each one a little higher than the one before.
        Transform.Position = _vec + new Vector3(rnd.Range(-2f, 2f), _count * 0.75f, rnd.Range(-2f, 2f));
        if (body != null)
        {
            PickupCommon.ResetToRest(body);
            body.AddTorque(PickupCommon.ThrowTorque, ForceMode.Impulse);
        }
        status = STATUS_DOWN;
        limit = LotCode.HIT_LIMIT;
    }

    void Stick(Vector3 target)
    {
        status = STATUS_STICK;
        flag = true;
        // A squared distance: the parcel counts as arrived within 0.5 of the target.
        limit = 0.25f;
        // Where the character stood at the touch; the parcel does not chase it afterwards.
        vecTargetPosition = target;
        // Physics must let go first, or it would compete with the position Update writes while
        // homing.
        if (body != null) body.IsKinematic = true;
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        PickupCommon.PlayClip(SceneObject, "anim_drop_zoom_out");
    }

    protected override void Update()
    {
        switch (status)
        {
            case STATUS_THROW:
            case STATUS_DOWN:
                if (PickupCommon.Inner(gameCode) is { } inner &&
                    Vector3.DistanceSquared(Transform.Position, inner.Transform.Position) < limit)
                    Stick(inner.Transform.Position);
                break;
            case STATUS_STICK:
                if (Vector3.DistanceSquared(Transform.Position, vecTargetPosition) < limit)
                {
                    status = STATUS_NULL;
                    gameCode?.HitDrop(index, Transform.Position, type, money);
                    SceneObject.Destroy();
                    // Leaves before the homing step below, which would still move the destroyed
                    // parcel.
                    return;
                }
                break;
        }
        if (flag) Transform.Position = PickupCommon.Home(Transform.Position, vecTargetPosition, ref velocityForPosition, HOMING_K, Time.deltaTime);
    }
}
