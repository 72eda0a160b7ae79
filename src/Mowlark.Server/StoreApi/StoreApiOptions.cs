using Microsoft.Extensions.Configuration;

namespace Mowlark.Server.StoreApi;

/// <summary>A ticket pack the store server sells: the store's product id and what it credits.</summary>
public sealed class StoreApiItem
{
    public int Id { get; set; }
    public string ProductId { get; set; } = "";
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public int PaidCoin { get; set; }
    public int FreeCoin { get; set; }
    /// <summary>Price in the store's smallest unit (yen).</summary>
    public int Price { get; set; }
}

/// <summary>A mission users can take part in; <see cref="CycleType"/> is "none", "daily", "weekly" or "monthly".</summary>
public sealed class StoreApiMission
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string Remarks { get; set; } = "";
    public int Coin { get; set; }
    public string CycleType { get; set; } = "none";
    public int CycleMaxCompletes { get; set; } = 1;
    /// <summary>UTC, "yyyy-MM-dd HH:mm:ss".</summary>
    public string FromDate { get; set; } = "2020-01-01 00:00:00";
    public string ToDate { get; set; } = "2099-12-31 23:59:59";
}

/// <summary>
/// Settings of the store-server API under /api/. Without an app key and secret the API answers every
/// app-info request with an authentication error, so a server is never open with a built-in credential.
/// </summary>
public sealed class StoreApiOptions
{
    public string AppName { get; set; } = "Mowlark";
    public string? AppKey { get; set; }
    public string? AppSecret { get; set; }
    /// <summary>Package name every verified store purchase must carry.</summary>
    public string PackageName { get; set; } = "com.zb.mowlark";
    public int AppTokenLifetimeMinutes { get; set; } = 24 * 60;
    /// <summary>Paid coins lapse this many days after the user's latest purchase.</summary>
    public int PaidCoinLifetimeDays { get; set; } = 180;
    public List<StoreApiItem> PurchaseItems { get; set; } = new();
    public List<StoreApiMission> Missions { get; set; } = new();

    public bool HasCredentials => !string.IsNullOrEmpty(AppKey) && !string.IsNullOrEmpty(AppSecret);

    /// <summary>The six ticket packs and two missions the game ships with, used when the settings list none.</summary>
    public IReadOnlyList<StoreApiItem> EffectiveItems => PurchaseItems.Count > 0 ? PurchaseItems : DefaultItems();
    public IReadOnlyList<StoreApiMission> EffectiveMissions => Missions.Count > 0 ? Missions : DefaultMissions();

    public static List<StoreApiItem> DefaultItems() =>
    [
        Pack(1, "com.zb.mowlark.jem30", 30, 160),
        Pack(2, "com.zb.mowlark.jem60", 60, 320),
        Pack(3, "com.zb.mowlark.jem105", 105, 480),
        Pack(4, "com.zb.mowlark.jem180", 180, 800),
        Pack(5, "com.zb.mowlark.jem270", 270, 1200),
        Pack(6, "com.zb.mowlark.jem780", 780, 3000),
    ];

    static StoreApiItem Pack(int id, string productId, int tickets, int price) => new()
    {
        Id = id, ProductId = productId, Name = $"{tickets} tickets", Description = $"A pack of {tickets} tickets",
        PaidCoin = tickets, Price = price,
    };

    public static List<StoreApiMission> DefaultMissions() =>
    [
        new() { Id = 1, Name = "daily_play", Remarks = "Play once a day", Coin = 5, CycleType = "daily", CycleMaxCompletes = 1 },
        new() { Id = 2, Name = "first_clear", Remarks = "Clear the first day", Coin = 10, CycleType = "none", CycleMaxCompletes = 1 },
    ];

    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(AppName)) throw new ArgumentException("Korvex:AppName must not be empty.");
        if (string.IsNullOrEmpty(AppKey) != string.IsNullOrEmpty(AppSecret))
            throw new ArgumentException("Korvex:AppKey and Korvex:AppSecret must be set together.");
        if (AppTokenLifetimeMinutes < 1) throw new ArgumentException("Korvex:AppTokenLifetimeMinutes must be at least 1.");
        if (PaidCoinLifetimeDays < 1) throw new ArgumentException("Korvex:PaidCoinLifetimeDays must be at least 1.");
        var items = EffectiveItems;
        if (items.Select(i => i.Id).Distinct().Count() != items.Count || items.Select(i => i.ProductId).Distinct().Count() != items.Count)
            throw new ArgumentException("Korvex:PurchaseItems must not repeat an id or a product id.");
        foreach (var i in items)
            if (i.Id < 1 || string.IsNullOrWhiteSpace(i.ProductId) || i.PaidCoin < 0 || i.FreeCoin < 0 || i.Price < 0)
                throw new ArgumentException($"Korvex purchase item {i.Id} needs an id of 1 or more, a product id and no negative amounts.");
        var missions = EffectiveMissions;
        if (missions.Select(m => m.Id).Distinct().Count() != missions.Count)
            throw new ArgumentException("Korvex:Missions must not repeat an id.");
        foreach (var m in missions)
        {
            if (m.Id < 1 || m.Coin < 0 || m.CycleMaxCompletes < 1 || m.CycleType is not ("none" or "daily" or "weekly" or "monthly"))
                throw new ArgumentException($"Korvex mission {m.Id}: id and cycle_max_completes of 1 or more, coin of 0 or more, cycle none/daily/weekly/monthly.");
            if (StoreApiClock.ParseDate(m.FromDate) is not { } from || StoreApiClock.ParseDate(m.ToDate) is not { } to || to < from)
                throw new ArgumentException($"Korvex mission {m.Id}: from_date and to_date must be \"yyyy-MM-dd HH:mm:ss\", in order.");
        }
    }

    /// <summary>Reads the "Korvex" section of the settings onto <paramref name="options"/>.</summary>
    public static void Bind(IConfiguration config, StoreApiOptions options) => config.GetSection("Korvex").Bind(options);
}
