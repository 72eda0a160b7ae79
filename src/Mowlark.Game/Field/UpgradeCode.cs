using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The upgrade spot: walking onto it opens the upgrade window. Owner: windows.</summary>
public class UpgradeCode : Component
{
    public const int STATUS_NULL = 0;
    public const int STATUS_OPEN = 1000;

    public int status;
    public bool in_area;

    public void Setup(int _status) => status = _status;
    public void HitArea(bool _flag) { }
    public void OpenWindowUpgrade() { }
    public void CloseWindowUpgrade() { }
}
