using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The upgrade spot: walking onto it opens the upgrade window.</summary>
public class UpgradeCode : Component
{
    public const int STATUS_NULL = 0;
    public const int STATUS_OPEN = 1000;

    public int status;
    public bool in_area;

    /// <summary>The scene's controller; looked up by its object name when not set.</summary>
    public GameCode? gameCode;

    GameCode? Game => gameCode ??= GameCode.Find(Runtime);

    public void Setup(int _status) => status = _status;

    // One spot per day: the scene's controller learns of it even if the field loader did not hand it over.
    protected override void Start()
    {
        if (Game is { upgradeCode: null } g)
        {
            g.upgradeCode = this;
            g.objectUpgrade = SceneObject;
        }
    }

    public void HitArea(bool _flag)
    {
        in_area = _flag;
        if (_flag)
        {
            if (status == STATUS_OPEN) OpenWindowUpgrade();
        }
        else if (Game is { window_upgrade: true } g)
        {
            g.OpenWindowUpgrade(false);
        }
    }

    public void OpenWindowUpgrade() => Game?.OpenWindowUpgrade(true);

    public void CloseWindowUpgrade()
    {
        in_area = false;
        Game?.OpenWindowUpgrade(false);
    }
}
