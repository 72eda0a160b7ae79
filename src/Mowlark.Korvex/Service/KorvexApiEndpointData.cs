using System.Globalization;
using System.Text.Json;

namespace Korvex;

/// <summary>One request to send: the URL and its form fields.</summary>
public sealed class KorvexApiEndpointData
{
    public string Url = "";
    public Dictionary<string, object> Params = new(StringComparer.Ordinal);

    /// <summary>Sets or replaces one parameter.</summary>
    public void AddParam(string key, object value) => Params[key] = value;

    /// <summary>The store's product id is not sent: the server knows it from the item.</summary>
    public void AddPurchaseParam(int itemId, string productId, string transactionId)
    {
        AddParam("purchase_item_id", itemId);
        AddParam("purchase_token", transactionId);
    }

    public string GetParamJson() => JsonSerializer.Serialize(Params.ToDictionary(p => p.Key, p => ToText(p.Value)));

    /// <summary>The parameters as the form fields they become: every value as text, integers in decimal.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ToFormFields() =>
        Params.Select(p => new KeyValuePair<string, string>(p.Key, ToText(p.Value))).ToList();

    public static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "1" : "0",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
