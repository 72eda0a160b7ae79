using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// The shape the field pickups share: a status, the homing switch with its target and smoothing
/// velocity, and the squared distance that ends the current state.
/// </summary>
public abstract class HomingPickupCode : Component
{
    public int status;
    public bool flag;
    public Vector3 vecTargetPosition;
    public Vector3 velocityForPosition;
    public float limit;

    public GameCode? gameCode;

    protected override void Awake()
    {
        gameCode ??= GameCode.Find(Runtime);
    }
}
