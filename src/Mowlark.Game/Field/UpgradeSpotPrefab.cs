using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Builds the upgrade spot with its trigger relay. Owner: windows.</summary>
public static class UpgradeSpotPrefab
{
    public static SceneObject Build(SceneObject parent, LayoutObject item) => new(item.Name, parent);
}
