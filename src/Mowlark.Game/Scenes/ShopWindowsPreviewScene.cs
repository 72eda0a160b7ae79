/*
 * Registers five named scenes that all run through one builder. It creates a camera and a windows
 * rig, writes progress, a skin table, one day's fund cells and price texts into that rig, and
 * finally opens the window picked by a string. The data goes in before any window opens, so new
 * setup belongs above the closing switch. The fund values are tied together by day index 4: the
 * table row, the collected cells and the grass count all use it.
 */
using System.Globalization;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Workbench scenes with the shop, fund and skin windows open over a plain background and made-up tables:
/// "windows-shop" (the VIP pack owned), "windows-fund" (day at 57 %, the manager row bought, two cells
/// collected), "windows-fund-manager", "windows-skin" (every kind of panel) and "windows-new-skin".
/// </summary>
public static class ShopWindowsPreviewScene
{
    public static IReadOnlyList<GameSceneBuilder> Scenes { get; } =
    [
        new("windows-shop", s => Build(s, "shop")),
        new("windows-fund", s => Build(s, "fund")),
        new("windows-fund-manager", s => Build(s, "fund-manager")),
        new("windows-skin", s => Build(s, "skin")),
        new("windows-new-skin", s => Build(s, "new-skin")),
    ];

    /// <summary>
    /// The position in this array becomes both the table row and the Image number, so reordering
    /// also changes which skin the status entries and the new-skin scene refer to. Day is filled
    /// only for DAY_UNLOCK rows and Money only for MONEY_UNLOCK rows; the others hold 0.
    /// </summary>
    static readonly (string Name, string Type, int Day, int Money, int Soon)[] Skins =
    [
        ("Gardener", "DAY_UNLOCK", 1, 0, 0), ("Farmhand", "DAY_UNLOCK", 3, 0, 0), ("Orchard Keeper", "DAY_UNLOCK", 6, 0, 0),
        ("Park Ranger", "MONEY_UNLOCK", 0, 900, 0), ("River Guide", "MONEY_UNLOCK", 0, 5000, 0), ("Town Crier", "MONEY_UNLOCK", 0, 9000, 0),
        ("Country Squire", "FUND_MANAGER_UNLOCK", 0, 0, 0), ("Field Marshal", "FUND_CEO_UNLOCK", 0, 0, 0), ("Beekeeper", "MONEY_UNLOCK", 0, 700, 0),
        ("Lumberjack", "MONEY_UNLOCK", 0, 800, 0), ("Astronaut", "MONEY_UNLOCK", 0, 1000, 0), ("Knight", "MONEY_UNLOCK", 0, 1200, 0),
        ("Manager", "FUND_MANAGER_UNLOCK", 0, 0, 0), ("CEO", "FUND_CEO_UNLOCK", 0, 0, 0), ("Wizard", "MONEY_UNLOCK", 0, 2000, 1),
        ("Robot", "MONEY_UNLOCK", 0, 3000, 1),
    ];

    static void Build(Scene scene, string window)
    {
        var camera = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().ClearColor = Color.FromRgb(0x7cc36a);
        var rig = WindowsPreviewScene.CreateRig(scene);
        var m = rig.Main;
        var game = rig.Game;
        m.data_day_index = 4;
        // The balance splits the money skins: Astronaut at 1000 matches it exactly, Lumberjack at
        // 800 is below and Knight at 1200 above.
        m.data_money = 1000;
        m.data_ticket = 6;

        var s = DataCatalogue.Skin;
        for (int i = 0; i < Skins.Length; i++)
        {
            var (name, type, day, money, soon) = Skins[i];
            void Set(string key, string v) => rig.Data.SetCell(s, i, s[key].Position, v);
            Set("Use", "1");
            Set("Soon", soon.ToString(CultureInfo.InvariantCulture));
            Set("Image", i.ToString(CultureInfo.InvariantCulture));
            Set("Name", name);
            Set("Type", type);
            Set("Day", day.ToString(CultureInfo.InvariantCulture));
            Set("Money", money.ToString(CultureInfo.InvariantCulture));
            // The ticket price follows the row, so row 3 costs 8 and each later row one more;
            // every money skin therefore costs more than the 6 tickets held.
            Set("Ticket", (5 + i).ToString(CultureInfo.InvariantCulture));
            Set("Reward", "3");
        }
        m.data_skin_status[0] = 2;
        m.data_skin_status[1] = 2;
        m.data_skin_status[2] = 1;
        m.data_skin_index = 1;
        m.data_skin_param[5] = 2;

        // Writes to row 4 only, the row that data_day_index selects; the two must change together.
        void Day(string column, string text) => rig.Data.SetCell(DataCatalogue.Day, 4, DataCatalogue.Day[column].Position, text);
        // Types and params are paired by position, eleven in each list. In this pair, position 5
        // is type 2 with 20 and position 10 is type 2 with 100.
        Day("FundFreeTypes", "1,1,1,1,1,2,1,1,1,1,2");
        Day("FundFreeParams", "40,80,150,300,600,20,900,1200,1500,1800,100");
        Day("FundManagerTypes", "1,1,1,2,1,1,2,1,1,1,2");
        Day("FundManagerParams", "120,240,450,30,900,1800,60,2400,3000,3600,300");
        Day("FundCEOTypes", "1,2,1,1,1,2,1,1,2,1,0");
        Day("FundCEOParams", "300,40,900,1500,2500,90,4000,5000,120,7000,0");
        m.data_purchase_fund_manager = 1;
        m.data_fund_free[4, 0] = 1;
        m.data_fund_manager[4, 0] = 1;
        // The total is fixed at 1000 whatever argument is passed, so the 574 below comes to 57.4
        // %.
        game.grassTotalSource = _ => 1000;
        m.data_total_grass[4, 0] = 574;

        m.purchase_price_noads = "$2.99";
        m.purchase_price_vip_pack = "$9.99";
        m.purchase_price_ads_free_pack = "$4.99";
        m.purchase_price_fund_manager = "$4.99";
        m.purchase_price_fund_ceo = "$9.99";
        string[] packs = ["$0.99", "$1.99", "$2.99", "$4.99", "$6.99", "$19.99"];
        m.purchase_price_ticket30 = packs[0];
        m.purchase_price_ticket60 = packs[1];
        m.purchase_price_ticket105 = packs[2];
        m.purchase_price_ticket180 = packs[3];
        m.purchase_price_ticket270 = packs[4];
        m.purchase_price_ticket780 = packs[5];
        m.data_purchase_vip_pack = 1;

        switch (window)
        {
            case "shop": game.OpenWindowShop(true); break;
            case "fund": game.OpenWindowFund(true); break;
            case "fund-manager":
                // Undoes the purchase set above, so this scene shows the manager offer as not yet
                // bought.
                m.data_purchase_fund_manager = 0;
                game.OpenWindowFund(true);
                game.OpenWindowFundManager(true);
                break;
            case "skin": game.OpenWindowSkin(true); break;
            // Takes "new-skin" and any string not listed above. Index 11 is the Knight row of
            // Skins.
            default:
                game.OpenWindowSkin(true);
                game.OpenWindowNewSkin(true, 11);
                break;
        }
    }
}
