using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>What the dust box and the carts share when a customer hands them bundles.</summary>
public static class BundleHandOver
{
    /// <summary>A handed bundle: its stock type, its share of the weight and the grass it counts for.</summary>
    public readonly record struct Bundle(int Type, int Weight, int Count);

    /// <summary>Takes the customer's top bundle and flies it to <paramref name="to"/>.</summary>
    public static Bundle TakeOne(IDustBoxCustomer who, GameCode? game, DataCode? data, int day, Transform? to)
    {
        int stock = who.Stock;
        // Division by the remaining stock: the last bundle takes whatever weight is left.
        int weight = stock == 0 ? 0 : who.Weight / stock;
        int count = data?.GetDataDay_LotProduction(day, 0) ?? 0;
        int type = who.StockType(stock);
        var from = who.GetStockTransform(stock);
        who.RemoveStock();
        who.RemoveWeight(weight);
        if (to != null && from != null) game?.airCode?.SetAirWorld(AirCode.AIR_SUPER_TYPE_STOCK, type, from, to);
        return new Bundle(type, weight, count);
    }

    /// <summary>The customer already set (tests bring their own), else the character once the scene has one.</summary>
    public static IDustBoxCustomer? Customer(ref IDustBoxCustomer? customer, GameCode? game)
    {
        if (customer == null && game?.myselfCode is { } m && game.mainCode is { } main) customer = new MyselfCustomer(m, main);
        return customer;
    }
}
