using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>A grass patch ("GrassTemplate" + n) from a layout entry. Owner: grass.</summary>
public static class GrassPatchPrefab
{
    public static SceneObject Build(SceneObject parent, LayoutObject item) => new(item.Name, parent);
}
