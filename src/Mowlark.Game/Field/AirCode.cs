using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Sixteen pooled flights of bundles and coins. Owner: economy.</summary>
public class AirCode : Component
{
    public const int AIR_SUPER_TYPE_NULL = 0;
    public const int AIR_SUPER_TYPE_STOCK = 1000;
    public const int AIR_SUPER_TYPE_MONEY = 2000;
    public const int AIR_MAX = 16;
    public const float AIR_SPEED = 0.35f;

    public void SetAirWorld(int _super_type, int _type, Transform _start_transform, Transform _end_transform) { }
    public void SetAirWorldToMyself(int _super_type, int _type, Transform _start_transform, Transform _end_transform) { }
}
