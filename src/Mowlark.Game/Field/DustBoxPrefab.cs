using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Builds the dust box with its trigger, throw points and transporters. Owner: dustbox.</summary>
public static class DustBoxPrefab
{
    public static SceneObject Build(SceneObject parent, LayoutObject item) => new(item.Name, parent);
}
