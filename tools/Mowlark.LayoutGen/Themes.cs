using Mowlark.Engine;
using Mowlark.Game;

namespace Mowlark.LayoutGen;

/// <summary>How a place looks: its palette, its fence and the scenery around it.</summary>
public sealed record Theme(
    string Key,
    string Title,
    string FenceLook,
    /// <summary>Scenery models outside the fence, with weights.</summary>
    (string Model, int Weight)[] Scenery,
    /// <summary>Grass tint of level 0 and of level 7; the levels between are blended.</summary>
    string GrassLight,
    string GrassDark,
    LayoutPalette Palette,
    /// <summary>Blades per square unit.</summary>
    float Density)
{
    /// <summary>The theme of a day number, from the content plan's arc.</summary>
    public static Theme ForDay(int day) => day switch
    {
        1 => Lawn,
        2 => Garden,
        3 => Market,
        4 => Farmyard,
        5 or 6 => Orchard,
        7 or 8 => Park,
        9 or 10 => Riverside,
        <= 16 => Towns,
        <= 24 => Countryside,
        _ => GreatFields,
    };

    /// <summary>The day's own palette: the theme's, turned a little per day so neighbours differ.</summary>
    public LayoutPalette PaletteFor(int day)
    {
        int k = day - FirstDay(Key);
        var p = CopyOf(Palette);
        var roofs = RoofVariants[Key];
        p.Roof = roofs[k % roofs.Length];
        var walls = WallVariants[Key];
        p.Wall = walls[k % walls.Length];
        // Ground and leaves drift with the day: later days of a theme are a touch warmer.
        float warm = k * 0.035f;
        p.Ground = Hex(Mix(C(p.Ground), new Color(0.75f, 0.62f, 0.3f), warm));
        p.Leaves = Hex(Mix(C(p.Leaves), new Color(0.7f, 0.45f, 0.15f), Key == "countryside" ? warm * 2.2f : warm));
        p.Sky = Hex(Mix(C(p.Sky), new Color(1f, 0.8f, 0.6f), Key == "great_fields" ? k * 0.06f : warm * 0.5f));
        // Long themes change season or crop from day to day: the land round the field and the lawn itself.
        if (OutsideVariants.TryGetValue(Key, out var outsides)) p.Outside = outsides[k % outsides.Length];
        if (GroundVariants.TryGetValue(Key, out var grounds)) p.Ground = grounds[k % grounds.Length];
        // The land outside the fence stays darker than the field, so the field reads at a glance.
        p.Outside = Hex(Mix(C(p.Outside), new Color(0.22f, 0.3f, 0.16f), 0.3f));
        var suns = SunVariants[Key];
        p.Sun = suns[k % suns.Length];
        p.Grass = Enumerable.Range(0, 8).Select(l => Hex(Mix(C(GrassLight), C(GrassDark), l / 7f))).ToList();
        return p;
    }

    public int FirstDayOfTheme => FirstDay(Key);

    /// <summary>The start area's look on a day: its path, what lines it, the border by the south fence, the way in.</summary>
    public StartLook StartLook(int day)
    {
        int k = day - FirstDay(Key);
        return Key switch
        {
            "lawn" => new("stones", 2.4f, false, ["flowers"], 3f, ["flowers", "shrub"], 2.2f, [("planter", 0.7f), ("birdbath", 0.8f), ("planter", 0.7f)], null),
            "garden" => new("edged_path", 2.4f, false, ["topiary", "flowers"], 2.6f, ["flowers"], 1.8f, [("birdbath", 0.8f), ("planter", 0.7f), ("planter", 0.7f), ("flowerbed", 1f)], "leaves"),
            "market" => new("path", 2.6f, true, ["planter"], 4f, ["crates", "barrel"], 2.6f, [("parasol", 1.3f), ("crates", 0.9f), ("barrel", 0.6f), ("parasol", 1.3f)], "bunting"),
            "farmyard" => new("track", 3f, false, ["hay"], 5f, ["hay", "sacks"], 3.2f, [("trough", 1.1f), ("hen", 0.4f), ("hen", 0.4f), ("churns", 0.6f), ("hen", 0.4f)], null),
            // Blossom time, then the harvest.
            "orchard" => k == 0
                ? new("track", 2.8f, false, ["crates", "fruit_tree"], 4f, ["flowers"], 2.6f, [("ladder", 0.6f), ("beehives", 1f), ("crates", 0.9f)], null) { Specks = "#FFE4EE" }
                : new("stones", 2.6f, false, ["fruit_tree", "crates"], 4f, ["crates", "pumpkins"], 3.2f, [("wagon", 1.7f), ("sacks", 0.8f), ("ladder", 0.6f)], "leaves") { Specks = "#C8302A" },
            // A formal garden walk, then a lawn with a picnic by the pond.
            "park" => k == 0
                ? new("edged_path", 2.6f, false, ["lamp", "flowerbed"], 4f, ["flowerbed", "topiary"], 3f, [("bench", 1f), ("bench", 1f), ("birdbath", 0.8f)], "iron")
                : new("stones", 2.6f, false, ["topiary"], 3.5f, ["flowers", "shrub"], 2.4f, [("parasol", 1.3f), ("bench", 1f), ("pond", 2.6f)], null) { Specks = "#FFFFF0" },
            // Reeds and a boat at a landing, then a wharf with its barrels on a wet day.
            "riverside" => k == 0
                ? new("boardwalk", 2.4f, false, ["reeds"], 3f, ["reeds", "rock"], 2f, [("boat", 1.4f), ("reeds", 0.6f), ("rock", 0.7f)], null)
                : new("boardwalk", 3f, false, ["lamp"], 5f, ["barrel", "crates"], 2.8f, [("crates", 0.9f), ("barrel", 0.6f), ("boat", 1.4f), ("lamp", 0.4f)], null) { Specks = "#5C9EC8" },
            "towns" => new(k % 2 == 0 ? "path" : "edged_path", 2.6f, true, [k % 3 == 0 ? "lamp" : k % 3 == 1 ? "planter" : "topiary"], 3.6f,
                ["planter", "lamp", "planter"], 3f, TownKit[k % TownKit.Length], k % 3 == 2 ? "bunting" : k % 3 == 1 ? "iron" : null),
            "countryside" => new(CountryPaths[k % CountryPaths.Length], 2.8f, false, [k % 2 == 0 ? "shrub" : "flowers"], 4.5f, [CountryBorders[k % CountryBorders.Length]], 2.6f,
                CountryKit[k % CountryKit.Length].Accents, k % 4 == 3 ? "leaves" : null) { Specks = CountryKit[k % CountryKit.Length].Specks },
            _ => new(FieldsPaths[k % FieldsPaths.Length], 3.2f, false, ["sacks"], 6f, [FieldsBorders[k % FieldsBorders.Length]], 3f,
                FieldsKit[k % FieldsKit.Length].Accents, k == 7 ? "bunting" : null) { Specks = FieldsKit[k % FieldsKit.Length].Specks },
        };
    }

    static readonly string[] CountryPaths = ["track", "stones", "track", "edged_path", "stones", "track", "boardwalk", "edged_path"];
    static readonly string[] CountryBorders = ["flowers", "shrub", "hay", "planter", "rock", "pumpkins", "churns", "flowers"];
    static readonly string[] FieldsPaths = ["track", "track", "stones", "edged_path", "track", "track", "stones", "track"];
    static readonly string[] FieldsBorders = ["sacks", "flowers", "sacks", "flowerbed", "beehives", "hay", "flowers", "pumpkins"];

    // What stands round the start on each day of the long themes, so no two days of a theme open alike.
    static readonly (string, float)[][] TownKit =
    [
        [("bench", 1f), ("lamp", 0.4f), ("bench", 1f), ("planter", 0.7f)],
        [("planter", 0.7f), ("signpost", 0.5f), ("planter", 0.7f), ("bollards", 0.6f)],
        [("parasol", 1.3f), ("crates", 0.9f), ("barrel", 0.6f), ("parasol", 1.3f)],
        [("flowerbed", 1f), ("bench", 1f), ("flowerbed", 1f), ("birdbath", 0.8f)],
        [("crates", 0.9f), ("stall", 1.8f), ("barrel", 0.6f), ("crates", 0.9f)],
        [("lamp", 0.4f), ("bench", 1f), ("lamp", 0.4f), ("topiary", 0.7f)],
    ];

    static readonly ((string, float)[] Accents, string? Specks)[] CountryKit =
    [
        ([("beehives", 1f), ("flowers", 0.6f), ("beehives", 1f)], "#FFFFFF"),      // spring meadow: daisies
        ([("sheep", 0.8f), ("haystack", 1.2f), ("sheep", 0.8f), ("signpost", 0.5f)], null),
        ([("wagon", 1.7f), ("hay", 0.8f), ("hay", 0.8f)], "#D8C070"),              // hay: loose straw
        ([("beehives", 1f), ("planter", 0.7f), ("churns", 0.6f)], "#9A7AD8"),      // lavender
        ([("rock", 0.9f), ("sheep", 0.8f), ("rock", 0.9f), ("sheep", 0.8f)], "#B06088"), // heather
        ([("pumpkins", 0.9f), ("scarecrow", 1f), ("pumpkins", 0.9f), ("wagon", 1.7f)], "#D0782A"), // autumn leaves
        ([("churns", 0.6f), ("signpost", 0.5f), ("well", 1f)], "#6E98B0"),         // misty: puddles
        ([("scarecrow", 1f), ("sacks", 0.8f), ("beehives", 1f)], null),
    ];

    static readonly ((string, float)[] Accents, string? Specks)[] FieldsKit =
    [
        ([("tractor", 1.8f), ("sacks", 0.8f), ("barrel", 0.6f)], null),
        ([("scarecrow", 1f), ("sacks", 0.8f), ("scarecrow", 1f)], "#D8302A"),     // poppies
        ([("wagon", 1.7f), ("sacks", 0.8f), ("churns", 0.6f)], "#E8D890"),
        ([("flowerbed", 1f), ("planter", 0.7f), ("flowerbed", 1f), ("barrel", 0.6f)], "#F070A8"), // tulips
        ([("beehives", 1f), ("tractor", 1.8f), ("beehives", 1f)], "#F2DC20"),     // rapeseed
        ([("hay", 0.8f), ("wagon", 1.7f), ("hay", 0.8f), ("hay", 0.8f)], "#E0B860"), // stubble
        ([("cow", 1.1f), ("trough", 1.1f), ("cow", 1.1f)], "#F0F0F0"),            // clover
        ([("pumpkins", 0.9f), ("tractor", 1.8f), ("pumpkins", 0.9f), ("sacks", 0.8f)], "#7A5A38"), // ploughing, harvest home
    ];

    /// <summary>The fence round the field on a day: the longer themes change it from day to day.</summary>
    public string FenceFor(int day)
    {
        int k = day - FirstDay(Key);
        string[] looks = Key switch
        {
            "orchard" => ["wattle", "fence"],
            "park" => ["railing", "hedge"],
            "riverside" => ["fence", "wattle"],
            "towns" => ["stone", "brick", "railing", "picket", "brick", "stone"],
            "countryside" => ["rail", "wattle", "stone", "hedge", "rail", "stone", "wattle", "hedge"],
            "great_fields" => ["fence", "rail", "fence", "wattle", "rail", "fence", "hedge", "rail"],
            _ => [FenceLook],
        };
        return looks[k % looks.Length];
    }

    /// <summary>Small things scattered inside the fence.</summary>
    public string[] Inside => Key switch
    {
        "lawn" => ["flowers", "flowers", "shrub"],
        "garden" => ["flowers", "flowerbed", "topiary", "shrub"],
        "market" => ["planter", "crates", "barrel"],
        "farmyard" => ["hay", "hen", "sacks", "shrub"],
        "orchard" => ["fruit_tree", "crates", "flowers"],
        "park" => ["flowerbed", "topiary", "bench", "shrub"],
        "riverside" => ["reeds", "rock", "shrub"],
        "towns" => ["planter", "topiary", "bench"],
        "countryside" => ["rock", "shrub", "flowers", "sheep"],
        _ => ["hay", "sacks", "rock"],
    };

    /// <summary>The crop of the fields round a day (model kind and colour), one per day of the long themes.</summary>
    public (string Crop, string Tint) CropFor(int k)
    {
        (string, string)[] crops = Key == "countryside"
            // Spring meadow, summer, hay, lavender, heather, autumn, misty valley, sunflowers.
            ? [("bloom", "#F4F0A0"), ("rows", "#5E9E3A"), ("bales", "#C9B05A"), ("bloom", "#9A7AD8"), ("bloom", "#C0608A"), ("plough", "#8A5A34"), ("rows", "#7FA08A"), ("sunflower", "#F5C21A")]
            // Wheat, poppies, barley, tulips, rapeseed, sunset stubble, clover, ploughed earth.
            : [("tall", "#E0BE50"), ("bloom", "#D8302A"), ("tall", "#E8D890"), ("bloom", "#F070A8"), ("bloom", "#F2DC20"), ("bales", "#D8A058"), ("bloom", "#F0F0F0"), ("plough", "#8A6440")];
        return crops[((k % crops.Length) + crops.Length) % crops.Length];
    }

    /// <summary>The landmark behind the field on the k-th day of the theme.</summary>
    public string LandmarkFor(int k)
    {
        string[] marks = Key switch
        {
            "lawn" => ["house"],
            "garden" => ["greenhouse"],
            "market" => ["clocktower"],
            "farmyard" => ["silo"],
            "orchard" => ["windmill", "barn"],
            "park" => ["bandstand", "fountain"],
            "riverside" => ["willow", "windmill"],
            "towns" => ["clocktower", "church", "fountain", "bandstand", "church", "clocktower"],
            "countryside" => ["windmill", "church", "barn", "windmill", "pylon", "barn", "church", "windmill"],
            _ => ["pylon", "windmill", "silo", "pylon", "barn", "windmill", "pylon", "silo"],
        };
        return marks[k % marks.Length];
    }

    static readonly Dictionary<string, string[]> SunVariants = new()
    {
        ["lawn"] = ["#FFF7E6"],
        ["garden"] = ["#FFF3DC"],
        ["market"] = ["#FFE9C4"],
        ["farmyard"] = ["#FFF0D4"],
        ["orchard"] = ["#FFF7E6", "#FFE2B0"],
        ["park"] = ["#F0F4FF", "#FFF7E6"],
        ["riverside"] = ["#EEF2F0", "#FFD9A8"],
        ["towns"] = ["#FFF7E6", "#FFF0D8", "#FFE6C0", "#E4E8EE", "#FFE2B0", "#FFD4A0"],
        // Morning, noon, golden, noon, evening, autumn, mist, noon.
        ["countryside"] = ["#FFF0D8", "#FFF7E6", "#FFE2B0", "#FFFFF4", "#FFD4A0", "#FFDDB0", "#DDE2E8", "#FFF7E6"],
        // From dawn to sunset over the last eight days.
        ["great_fields"] = ["#FFE8D0", "#FFF0DC", "#FFF7E6", "#FFFFF4", "#FFF2D8", "#FFE0B0", "#FFD39C", "#FFC890"],
    };

    static int FirstDay(string key) => key switch
    {
        "lawn" => 1, "garden" => 2, "market" => 3, "farmyard" => 4, "orchard" => 5, "park" => 7,
        "riverside" => 9, "towns" => 11, "countryside" => 17, _ => 25,
    };

    static Color C(string hex) => LayoutPalette.Parse(hex, Color.Gray);
    static string Hex(Color c) => LayoutPalette.ToHex(c);
    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    static LayoutPalette CopyOf(LayoutPalette p) => new()
    {
        Sky = p.Sky, Ground = p.Ground, Outside = p.Outside, Path = p.Path, Fence = p.Fence, Wood = p.Wood,
        Leaves = p.Leaves, Leaves2 = p.Leaves2, Wall = p.Wall, Roof = p.Roof, Rock = p.Rock, Water = p.Water,
        Flower = p.Flower, Accent = p.Accent, Sun = p.Sun, Grass = p.Grass.ToList(),
    };

    static readonly Dictionary<string, string[]> RoofVariants = new()
    {
        ["lawn"] = ["#C2543F"],
        ["garden"] = ["#7A5BA8"],
        ["market"] = ["#D9483B"],
        ["farmyard"] = ["#B0342A"],
        ["orchard"] = ["#C96A2B", "#A8452E"],
        ["park"] = ["#3F7FBF", "#2E9C8A"],
        ["riverside"] = ["#566B8C", "#7A4F3A"],
        ["towns"] = ["#C2543F", "#3D6FB0", "#2F8F6A", "#8E4FA0", "#D08A2A", "#555D6B"],
        ["countryside"] = ["#9C3B2E", "#6E4A2F", "#B5702C", "#4F6E3A", "#8A2F3C", "#5B5B70", "#A0522D", "#7D3C98"],
        ["great_fields"] = ["#B23A2E", "#C77D2A", "#3F6FA8", "#7A3F8E", "#2F7F5F", "#A33F5F", "#6B5B3F", "#D0A030"],
    };

    static readonly Dictionary<string, string[]> OutsideVariants = new()
    {
        ["orchard"] = ["#7FA844", "#A89A4E"],
        ["park"] = ["#5E9842", "#7E8C7A"],
        ["towns"] = ["#A8A396", "#B59A86", "#8F9AA3", "#A39BB0", "#B8A77E", "#97A68F"],
        // Spring meadow, summer, hay, lavender, heather, autumn, misty valley, sunflowers.
        ["countryside"] = ["#8CB04A", "#6E9E3A", "#C9B05A", "#9A86C8", "#A0607A", "#C07A3A", "#8FA3A8", "#E0C030"],
        // Wheat, poppies, barley, tulips, rapeseed, sunset stubble, clover, ploughed earth.
        ["great_fields"] = ["#D8B84A", "#C8503A", "#E0D08A", "#E080A8", "#E8D040", "#D08848", "#4E8A3A", "#8A6440"],
    };

    // The field floor fills most of the opening view: each place gets its own, and the longer themes
    // one per day, so two neighbouring days never open on the same lawn.
    static readonly Dictionary<string, string[]> GroundVariants = new()
    {
        ["market"] = ["#C8B48C"],
        ["farmyard"] = ["#A8A058"],
        ["orchard"] = ["#8DBD4A", "#A6B85C"],
        ["park"] = ["#5EA84E", "#74B866"],
        ["riverside"] = ["#6AAE80", "#5C9E90"],
        ["towns"] = ["#B4B2A6", "#A6B48A", "#C0AC94", "#9CB0A6", "#BCB482", "#A2B89C"],
        ["countryside"] = ["#98B54C", "#86B048", "#A8B050", "#90B458", "#94A85A", "#A4A84A", "#8AAE62", "#9EB844"],
        ["great_fields"] = ["#A5B84E", "#96B450", "#B0B862", "#8EB45A", "#A0BC48", "#AAB050", "#7EAE4A", "#9CAA52"],
    };

    static readonly Dictionary<string, string[]> WallVariants = new()
    {
        ["lawn"] = ["#F3E6CF"],
        ["garden"] = ["#F6EEDD"],
        ["market"] = ["#F2D9A6"],
        ["farmyard"] = ["#E9DCC0"],
        ["orchard"] = ["#EFE0C2", "#E8D3B0"],
        ["park"] = ["#ECECEC", "#E3DACB"],
        ["riverside"] = ["#D9D4C8", "#CFC6B4"],
        ["towns"] = ["#F2E2C4", "#E6EEF2", "#F5D7C8", "#E8E3F0", "#F7EBC9", "#DDE5D8"],
        ["countryside"] = ["#EDE3CF", "#E0D2B8", "#F0E8D8", "#D8CCB0", "#EAD9C3", "#E4DED0", "#F1E3C6", "#DCD3C1"],
        ["great_fields"] = ["#F3E9D2", "#EBDDBF", "#E6E0D6", "#F2E0CC", "#E9E4D2", "#F0D9C0", "#E2D8C8", "#F5EAD0"],
    };

    static LayoutPalette P(string sky, string ground, string outside, string path, string fence, string wood, string leaves,
        string leaves2, string rock, string water, string flower, string accent) => new()
    {
        Sky = sky, Ground = ground, Outside = outside, Path = path, Fence = fence, Wood = wood, Leaves = leaves,
        Leaves2 = leaves2, Rock = rock, Water = water, Flower = flower, Accent = accent,
    };

    public static readonly Theme Lawn = new("lawn", "First Lawn", "picket",
        [("tree", 5), ("shrub", 3), ("flowers", 3), ("house", 1), ("flowerbed", 1)],
        "#8FD14F", "#2F6B25",
        P("#A7D8F5", "#7CB342", "#6A9F3A", "#E3CF9A", "#FFFFFF", "#8A5A33", "#3E8A3A", "#67AE45", "#A3A39B", "#4FA3D9", "#F48FB1", "#FFD54F"), 22f);

    public static readonly Theme Garden = new("garden", "The Garden", "hedge",
        [("flowers", 5), ("shrub", 3), ("tree", 3), ("topiary", 2), ("bench", 1), ("house", 1), ("greenhouse", 1)],
        "#9BDB5A", "#2E6E2E",
        P("#B9E1F7", "#86BF4B", "#73A743", "#D9C7A0", "#F5F5F0", "#7B4F2C", "#2F7D3A", "#5DAE4E", "#B0ABA0", "#5AB0E0", "#E55BA0", "#FFB74D"), 22f);

    public static readonly Theme Market = new("market", "Market Square", "stone",
        [("stall", 5), ("townhouse", 4), ("lamp", 2), ("parasol", 2), ("crates", 2), ("tree", 1), ("fountain", 1)],
        "#A4D65E", "#3C7A2A",
        P("#F2D7A8", "#95B85A", "#C9B48A", "#D8B98A", "#E8E1D0", "#7A4A2A", "#4C8C3A", "#7DB24A", "#B8AC98", "#4F9FD0", "#F06A4A", "#FFC93C"), 21f);

    public static readonly Theme Farmyard = new("farmyard", "The Farmyard", "rail",
        [("barn", 2), ("hay", 4), ("haystack", 2), ("tree", 3), ("well", 1), ("cow", 2), ("sheep", 2), ("silo", 1)],
        "#B2D45A", "#4F7A22",
        P("#BFE3F2", "#9DBB4E", "#B9A05E", "#C7A36B", "#B9825A", "#6E4424", "#4F8A2F", "#86B84A", "#9A9486", "#5AA5D5", "#FFFFFF", "#E9C45A"), 20f);

    public static readonly Theme Orchard = new("orchard", "The Orchard", "fence",
        [("fruit_tree", 9), ("tree", 2), ("crates", 1), ("well", 1)],
        "#A6D85A", "#2F6A28",
        P("#C7E6F5", "#8DBD4A", "#7FA844", "#CDAE78", "#E9DFC9", "#6B4226", "#3C8A34", "#E0503A", "#9E9A90", "#4FA3D9", "#F2C14E", "#F28C28"), 21f);

    public static readonly Theme Park = new("park", "City Park", "hedge",
        [("tree", 6), ("bench", 3), ("lamp", 3), ("flowerbed", 2), ("topiary", 2), ("fountain", 1)],
        "#7CCB5A", "#1F5E36",
        P("#9DD3F0", "#6DAE4A", "#5E9842", "#CFCBC0", "#F0F0F0", "#5E4030", "#2E7A45", "#4FA659", "#A5A5A5", "#3F98D8", "#E8507A", "#F5D547"), 22f);

    public static readonly Theme Riverside = new("riverside", "Riverside", "fence",
        [("willow", 3), ("tree", 2), ("rock", 3), ("reeds", 3), ("shrub", 2)],
        "#86CC78", "#1E5A4A",
        P("#A8D5EC", "#6FAE5C", "#5F9A55", "#C9B994", "#D9D2C2", "#6A4A35", "#2A6E4E", "#4C9A62", "#8E9496", "#3A8FD0", "#9FD8F5", "#F3D36B"), 21f);

    public static readonly Theme Towns = new("towns", "Town", "stone",
        [("townhouse", 6), ("house", 2), ("lamp", 3), ("tree", 2), ("planter", 1), ("bench", 1)],
        "#98D05A", "#2C5E2A",
        P("#B3D4EE", "#88B652", "#A8A396", "#C8B89A", "#E0DCD2", "#6E4A30", "#3E7E3A", "#69A84A", "#A7A29A", "#4E97CF", "#F27B6B", "#F4C542"), 22f);

    public static readonly Theme Countryside = new("countryside", "Countryside", "fence",
        [("tree", 5), ("hay", 3), ("haystack", 1), ("rock", 2), ("barn", 1), ("windmill", 1), ("shrub", 2), ("sheep", 2), ("cow", 1)],
        "#B5D35A", "#4C6B1E",
        P("#B7DAF0", "#98B54C", "#8CA544", "#C5A66E", "#D7C3A0", "#6A4526", "#4A7F2E", "#8DB04A", "#9C968A", "#4F9BCF", "#F3E36B", "#E8B84A"), 21f);

    public static readonly Theme GreatFields = new("great_fields", "Great Fields", "fence",
        [("windmill", 1), ("pylon", 1), ("silo", 1), ("hay", 5), ("haystack", 2), ("barn", 2), ("tree", 3), ("rock", 1)],
        "#C6D862", "#6A6A1E",
        P("#AFD3EE", "#A5B84E", "#C2AE5A", "#CDB078", "#E3D2AE", "#6E4828", "#557F2E", "#9DB54A", "#A09884", "#4F99CF", "#F7E27A", "#E9A83A"), 22f);
}

/// <summary>How the start area of a day is dressed; see <see cref="Theme.StartLook"/>.</summary>
public sealed record StartLook(
    string Path, float PathWidth, bool Plaza,
    string[] Side, float SideStep,
    string[] Border, float BorderStep,
    (string Model, float Radius)[] Accents,
    /// <summary>"bunting", or an arch look ("leaves", "iron", "banner"), or none.</summary>
    string? Arch)
{
    /// <summary>Colour of the specks strewn over the start area (leaves, daisies, puddles), or none.</summary>
    public string? Specks { get; init; }
}
