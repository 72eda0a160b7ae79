using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The day's selling point with its three transporters. Owner: dustbox.</summary>
public class DustBoxCode : Component
{
    public const int STATUS_NULL = 0;
    public const int STATUS_OPEN = 1000;
    public const int TRANSPORTER_STOCK_MAX = 64;
    public const float DROP_SPEED = 3.0f;
    public const float DROP_SPEED_DIRECT = 0.15f;

    public int status;
    public int weight;
    public int count;
    public bool in_area;
    public float in_area_timer;
    public bool ignore_transporter;
    public SceneObject? objectThrowPoint;
    public SceneObject? objectThrowToPoint;

    public void Setup(int _status, int _weight, int _count) { }
    public void HitArea(bool _flag) { }
    public void AddWeightWithCount(int _weight, int _count) { }
    public void RemoveWeight(int _weight) { }
    public int GetWeight() => weight;
}
