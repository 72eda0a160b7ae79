using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The mowing character: walking, mower and backpack models, stock, camera. Owner: player.</summary>
public class MyselfCode : Component
{
    public const int STOCK_MAX = 64;
    public const int SIFT_NORMAL_IN = 1000;
    public const int SIFT_NORMAL_OUT = 2000;
    public const int SIFT_TOP_VIEW_IN = 3000;
    public const int SIFT_TOP_VIEW_OUT = 4000;

    public bool is_focus;
    public int stock;
    public int stock_late;
    public int weight;
    public int[] total_grass = new int[3];
    public string animator_state_name = "";
    public string motion_name_add = "";
    public float slow_down = 1f;
    public float need_upgrade_button_timer;
    public int power_star;
    public int capacity_star;
    public int main_camera_sift_mode = -1;
    public float main_camera_sift_param;
    public string main_camera_sift_state_name = "";
    public float field_of_view = 60f;
    public Vector3 keep_focus_half_start_pos;

    public SwipeAngleCode swipeAngleCode = null!;
    public SceneObject objectMyselfInner = null!;
    public SceneObject objectCameraBase = null!;
    public SceneObject objectMainCamera = null!;
    public SceneObject objectStockOffset = null!;
    public SceneObject?[] objectCutCenter = new SceneObject?[3];
    public SceneObject?[] objectStock = new SceneObject?[STOCK_MAX];
    public SceneObject? objectLabelFull;
    public SceneObject? objectArrowLooking;

    public void Setup() { }
    public void SetBody(int _power, int _spin, int _capacity, bool _effect) { }
    public void Refresh() { }
    public void AddStock(int _type) { }
    public void RemoveStock() { }
    public bool CheckHaveStock() => false;
    public Transform GetStockTransform(int _stock) => Transform;
    public void AddWeight(int _weight) { }
    public void RemoveWeight(int _weight) { }
    public void SetTotalGrass(int _index, int _grass) { }
    public void ShowNeedUpgradePower() { }
    public void ShowNeedUpgradeSpin() { }
    public void SetAcMotion(string _state_name) { }
    public void ChangeCharacterControllerPosition(Vector3 _vec) { }
    public void SetMainCameraSift(int mode) { }
    public void UpdateFieldOfView() { }
    public void UpdateMainCameraSift() { }
    public void SetFocusPre() { }
    public void SetFocusPingpong(Vector3 _pos_start, Vector3 _pos_target, float _move_speed, float _start_wait_time, float _half_wait_time) { }
    public void SetFocusHalf(Vector3 _pos_start, Vector3 _pos_target, float _move_speed, float _start_wait_time) { }
    /// <summary>Effective capacity: table capacity, pet bonus, doubled by the capacity boost, at most 64.</summary>
    public int GetCapacity() => 0;
}
