using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// The skinnable character alone in front of a camera, for rendering the skin pictures of the skin windows
/// from the same models the player wears. The host draws it once per skin into an image.
/// </summary>
public sealed class SkinPortraitStage
{
    public const string SceneName = "skin-portraits";

    readonly SceneObject human;
    readonly string[] names = new string[PlayerModels.SKIN_COUNT];

    public Camera Camera { get; }

    SkinPortraitStage(Scene scene)
    {
        PlayerModels.ApplySkinNames(names);
        var cameraObject = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        // A three-quarter view from the front (the character faces -Z), framed on the whole body.
        cameraObject.Transform.Position = new Vector3(1.55f, 1.55f, -2.9f);
        cameraObject.Transform.LookAt(new Vector3(0, 0.92f, 0));
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 38f;
        Camera.ClearColor = Color.Clear;
        SceneLight.Sun(scene, new Vector3(40, -30, 0), new Color(1f, 0.97f, 0.92f), new Color(0.5f, 0.5f, 0.55f));
        var holder = new SceneObject("Holder", scene);
        human = PlayerModels.BuildHuman(holder, new Material());
        Show(0);
    }

    public static SkinPortraitStage Build(Scene scene) => new(scene);

    /// <summary>Dresses the character in skin <paramref name="index"/> (0..15).</summary>
    public void Show(int index)
    {
        MyselfCode.HideSkins(human, names);
        MyselfCode.ShowSkin(human, names, index);
    }
}
