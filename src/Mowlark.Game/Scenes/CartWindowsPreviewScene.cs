using System.Globalization;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Workbench scenes with the cart, item or discovery window open over a plain background: "windows-cart"
/// (ticket price), "windows-item" (a money box), "windows-discovery" (a ticket with its three-ticket offer);
/// and "discovery-pop": three discoveries bursting out of a lawn before the three items and two bush lines (the back one too strong, dark), seen from the game camera's angle.
/// </summary>
public static class CartWindowsPreviewScene
{
    public static IReadOnlyList<GameSceneBuilder> Scenes { get; } =
    [
        new("windows-cart", s => Build(s, "cart")),
        new("windows-item", s => Build(s, "item")),
        new("windows-discovery", s => Build(s, "discovery")),
        new("discovery-pop", BuildPop),
    ];

    static void BuildPop(Scene scene)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new System.Numerics.Vector3(0, 11, -12);
        camera.Transform.LookAt(new System.Numerics.Vector3(0, 0.8f, 1));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = Color.FromRgb(0x9fd3f0);
        SceneLight.Sun(scene, new System.Numerics.Vector3(50, 30, 0), Color.White, new Color(0.4f, 0.42f, 0.48f));
        var ground = new SceneObject("Ground", scene);
        ground.AddComponent<MeshRenderer>().Mesh = Primitives.Plane(40, 40, Color.FromRgb(0x5fae4a));
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new System.Numerics.Vector3(40, 1, 40);
        box.Center = new System.Numerics.Vector3(0, -0.5f, 0);
        var rig = WindowsPreviewScene.CreateRig(scene);
        // Two bush lines at the back: type 1 falls to the mower's power, type 2 is out of reach and drawn dark.
        var bush = DataCatalogue.Bush;
        rig.Data.SetCell(bush, 1, bush["PowerLimit"].Position, "0");
        rig.Data.SetCell(bush, 2, bush["PowerLimit"].Position, "9999");
        rig.Data.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day["MapBush"].Position, "1,2,0");
        var field = new SceneObject("Field", scene);
        rig.Game.objectField = field;
        foreach (var (line, z) in new[] { ("A", 10f), ("B", 12.5f) })
            BushPathPrefab.Build(field, new LayoutObject
            {
                Name = BushCode.PATH_PREFIX + line, Kind = LayoutKinds.BUSH_PATH,
                Points = { new System.Numerics.Vector3(-5, 0, z), new System.Numerics.Vector3(5, 0, z) },
            });
        for (int type = 0; type < 3; type++)
        {
            var d = DiscoveryPrefab.Build(field, new LayoutObject { Name = "Discovery" + type, Kind = LayoutKinds.DISCOVERY });
            d.Transform.Position = new System.Numerics.Vector3((type - 1) * 2.2f, 0, 1 + type * 0.8f);
            d.AddComponent<PopOnStartCode>().type = type;
            var item = ItemPrefab.Build(field, new LayoutObject { Name = "Item" + type, Kind = LayoutKinds.ITEM });
            item.Transform.Position = new System.Numerics.Vector3((type - 1) * 3f, 0, 6f);
            item.AddComponent<PopOnStartCode>().type = type;
        }
    }

    /// <summary>Finds its discovery on the first frame, as the mower would.</summary>
    sealed class PopOnStartCode : Component
    {
        public int type;

        protected override void Start()
        {
            GetComponent<DiscoveryCode>()?.Setup(type, DiscoveryCode.STATUS_FREE, type);
            // Items stand as on the field; the money box has been touched once, so its lid is up.
            GetComponent<ItemCode>()?.Setup(type, ItemCode.STATUS_OPEN, type, 1);
        }
    }

    static void Build(Scene scene, string window)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().ClearColor = Color.FromRgb(0x7cc36a);
        var rig = WindowsPreviewScene.CreateRig(scene);
        var m = rig.Main;
        m.data_day_index = 5;
        m.data_ticket = 6;
        void Set(string column, string text) => rig.Data.SetCell(DataCatalogue.Day, 5, DataCatalogue.Day[column].Position, text);
        Set("CartTicketNum", "4,0,0,0");
        Set("ItemTypeList", "2,0,0,0,0,0,0,0");
        Set("ItemParamList", 5000.ToString(CultureInfo.InvariantCulture) + ",0,0,0,0,0,0,0");
        Set("ItemFreeList", "1,0,0,0,0,0,0,0");
        Set("DiscoveryTypeList", "2,0,0,0,0,0,0,0");
        Set("DiscoveryFreeList", "1,0,0,0,0,0,0,0");
        switch (window)
        {
            case "cart": rig.Game.OpenWindowCart(true, 0); break;
            case "item": rig.Game.OpenWindowItem(true, 0); break;
            default: rig.Game.OpenWindowDiscovery(true, 0); break;
        }
    }
}
