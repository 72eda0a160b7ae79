using System.Globalization;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Workbench scenes with the cart, item or discovery window open over a plain background: "windows-cart"
/// (ticket price), "windows-item" (a money box), "windows-discovery" (a ticket with its three-ticket offer).
/// </summary>
public static class CartWindowsPreviewScene
{
    public static IReadOnlyList<GameSceneBuilder> Scenes { get; } =
    [
        new("windows-cart", s => Build(s, "cart")),
        new("windows-item", s => Build(s, "item")),
        new("windows-discovery", s => Build(s, "discovery")),
    ];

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
