using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Keeps its object, and the persistent controllers under it, alive across scene loads.</summary>
public sealed class DontDestroyCode : Component
{
    protected override void Awake() => SceneObject.DontDestroyOnLoad();
}
