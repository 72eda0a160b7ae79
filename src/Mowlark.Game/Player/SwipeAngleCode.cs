using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>One-finger drag steering with a floating stick. Owner: player.</summary>
public class SwipeAngleCode : Component
{
    public const int SUPER_ACTIVE_TYPE_NULL = 0;
    public const int SUPER_ACTIVE_TYPE_DAY_ONE_COMPLETE = 1000;
    public const int SUPER_ACTIVE_TYPE_ROTATE_PUZZLE = 2000;

    public bool active;
    public bool super_active;
    public int super_active_type;
    public bool first;
    public bool input_touch;
    public bool input_flag;
    public int input_kakudo;
    public float input_distance;
    public Vector2 input_vec;
    public Vector3 input_vec_move;
    public float input_distance_from_controller;

    public void SetActive(bool _flag) { }
    public void SetSuperActive(bool _flag, int _type) { }
    public bool CheckInputFlag() => input_flag && input_touch;
    public int GetInputKakudo() => input_kakudo;
    public Vector3 GetInputVecMove() => input_vec_move;
    public float GetInputDistanceFromController() => input_distance_from_controller;
    public int CheckSuperActiveType() => super_active_type;
    public void SetFirst(bool _flag) => first = _flag;
}
