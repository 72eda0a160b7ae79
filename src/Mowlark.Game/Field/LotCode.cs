/*
 * Runs one lot from spawn to pick-up. InitToThrow or InitToDown stores the lot's slot index, type
 * and weight, places it and starts its motion through PickupCommon, leaving status on THROW or
 * DOWN. From then on Update offers the lot to gameCode.HitLot while the character's inner body is
 * in reach, and Finish runs once the offer is accepted.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>A bundle of cut grass on the field; the character takes it into the backpack by touching it.</summary>
public sealed class LotCode : HomingPickupCode
{
    public const int STATUS_NULL = 0;
    public const int STATUS_THROW = 1000;
    public const int STATUS_DOWN = 2000;
    /// <summary>Squared pick-up radius (2.5 units).</summary>
    public const float HIT_LIMIT = 6.25f;

    public int index;
    public int type;
    public int weight;

    public Rigidbody? body;

    protected override void Awake()
    {
        base.Awake();
        body = GetComponent<Rigidbody>();
    }

    public void InitToThrow(Vector3 _vec, Vector3 _vecTarget, int _index, int _type, int _weight)
    {
        status = STATUS_NULL;
        index = _index;
        type = _type;
        weight = _weight;
        Transform.Position = _vec;
        var rnd = Runtime.Random;
        // Scatters the landing point by up to one unit in X and Z, so lots thrown at the same
        // target spread out.
        vecTargetPosition = _vecTarget + new Vector3(rnd.Range(-1f, 1f), 0f, rnd.Range(-1f, 1f));
        Throw();
    }

    void Throw()
    {
        status = STATUS_THROW;
        limit = HIT_LIMIT;
        PickupCommon.Throw(body, Transform.Position, vecTargetPosition, 60f);
    }

    public void InitToDown(int _index, int _type, int _weight, Vector3 _vec)
    {
        index = _index;
        type = _type;
        weight = _weight;
        Transform.Position = _vec;
        Down();
    }

    void Down()
    {
        status = STATUS_DOWN;
        limit = HIT_LIMIT;
        // The body is reset to rest below, so this 3-unit lift is what gives the lot a height to
        // fall from.
        Transform.Position += new Vector3(0f, 3f, 0f);
        float a = Runtime.Random.Range(0, 360);
        Transform.Rotate(new Vector3(a, a, a));
        if (body != null)
        {
            PickupCommon.ResetToRest(body);
            body.AddTorque(PickupCommon.ThrowTorque, ForceMode.Impulse);
        }
    }

    protected override void Update()
    {
        if (status != STATUS_THROW && status != STATUS_DOWN) return;
        if (gameCode == null || PickupCommon.Inner(gameCode) is not { } inner) return;
        // Both sides are squared: at 2 units 4 is below 6.25 and the lot is offered, while at
        // exactly 2.5 units it is not.
        if (Vector3.DistanceSquared(Transform.Position, inner.Transform.Position) >= limit) return;
        // A full backpack refuses: the lot stays and is offered again next frame.
        if (gameCode.HitLot(SceneObject, index, type, weight)) Finish();
    }

    public void Finish()
    {
        status = STATUS_NULL;
        // The uint cast turns a negative index into a huge one, so one comparison checks both
        // ends. The slot is cleared only while it still holds this lot, which protects a lot
        // stored there since.
        if (gameCode != null && (uint)index < (uint)gameCode.objectLot.Length && gameCode.objectLot[index] == SceneObject)
            gameCode.objectLot[index] = null;
        SceneObject.Destroy();
    }
}
