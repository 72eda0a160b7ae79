using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Builds "main": one surviving object with the persistent controllers, each on an object of its own
/// name so later scenes find them by name.
/// </summary>
public static class MainScene
{
    public const string ROOT_NAME = "DontDestroy";

    public static void Build(Scene scene)
    {
        var root = new SceneObject(ROOT_NAME, scene);
        // Controllers go in first so the root's move to the persistent scene carries them along.
        var dataCode = new SceneObject("DataCode", root).AddComponent<DataCode>();
        var utilityCode = new SceneObject("UtilityCode", root).AddComponent<UtilityCode>();
        var notifications = new SceneObject("MobileNotificationsCode", root).AddComponent<MobileNotificationsCode>();
        notifications.utilityCode = utilityCode;
        var mainObject = new SceneObject("MainCode", root);
        var mainCode = new MainCode { dataCode = dataCode, mobileNotificationsCode = notifications };
        mainObject.AddComponent(mainCode);
        new SceneObject("SoundCode", root).AddComponent(new SoundCode { mainCode = mainCode });
        mainCode.gaCode = new SceneObject("GACode", root).AddComponent<GACode>();
        new SceneObject("ConnectionCode", root).AddComponent(new ConnectionCode { mainCode = mainCode, dataCode = dataCode });
        new SceneObject("LevelPlayCode", root).AddComponent<LevelPlayCode>();
        KorvexSetup.Build(root, mainCode);
        root.AddComponent<DontDestroyCode>();
    }
}
