using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>A scene holding this only redirects to start-up.</summary>
public sealed class CreateGrassCode : Component
{
    protected override void Awake() => Runtime.Scenes.LoadScene(SceneNames.MAIN);
}
