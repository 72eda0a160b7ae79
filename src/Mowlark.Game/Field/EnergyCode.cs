/*
 * Waits until the character's inner body comes near, then flies to where that body was and reports
 * the pickup to the game controller. Init places it and arms it; Update moves it from active to
 * stuck to finished, with the shared limit field holding the squared distance for the current
 * stage.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>An energy pickup standing on one of the day's energy points.</summary>
public sealed class EnergyCode : HomingPickupCode
{
    public const int STATUS_NULL = 0;
    public const int STATUS_ACTIVE = 1000;
    public const int STATUS_STICK = 2000;
    public const float HOMING_K = 10f;

    public int index;



    public void Init(int _index)
    {
        index = _index;
        // If no such point is found the pickup stays where it is, but is still armed.
        if (gameCode?.FindEnergyPutPoint(_index) is { } point) Transform.Position = point.Transform.Position;
        status = STATUS_ACTIVE;
        limit = LotCode.HIT_LIMIT;
    }

    protected override void Update()
    {
        switch (status)
        {
            case STATUS_ACTIVE:
                if (PickupCommon.Inner(gameCode) is { } inner &&
                    Vector3.DistanceSquared(Transform.Position, inner.Transform.Position) < limit)
                {
                    status = STATUS_STICK;
                    flag = true;
                    // Distances are compared squared, so 0.25 means arrival within 0.5 units of
                    // the position captured below, even if the character has moved on.
                    limit = 0.25f;
                    vecTargetPosition = inner.Transform.Position;
                    PickupCommon.PlayClip(SceneObject, "anim_energy_zoom_out");
                }
                break;
            case STATUS_STICK:
                if (Vector3.DistanceSquared(Transform.Position, vecTargetPosition) < limit)
                {
                    // The status is cleared before the report, and the return skips the homing
                    // step on the destroyed object.
                    status = STATUS_NULL;
                    gameCode?.HitEnergy(index);
                    SceneObject.Destroy();
                    return;
                }
                break;
        }
        if (flag) Transform.Position = PickupCommon.Home(Transform.Position, vecTargetPosition, ref velocityForPosition, HOMING_K, Time.deltaTime);
    }
}
