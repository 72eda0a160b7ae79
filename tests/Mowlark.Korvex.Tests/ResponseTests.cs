/*
 * Feeds literal reply bodies to the JSON readers and the Convert methods, with no runtime or
 * network. The tests fix how lenient the parsing is: integers may arrive as numbers or text, lists
 * keep their order, and a mission's status decides whether its coins count. Replies that lack
 * required members must throw.
 */
using R3;
using Korvex;

namespace Mowlark.Korvex.Tests;

public class ResponseTests
{
    /// <summary>
    /// Columns are the body, whether a code can be read, and its value. A body can be readable and
    /// still report an error, as with 3 or -1. When reading fails the code is 0, the same as
    /// success, so callers must look at the result first. 99999999999 does not fit an int and
    /// counts as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{\"error_code\":0}", true, 0)]
    [InlineData("{\"error_code\":\"0\"}", true, 0)]
    [InlineData("{\"error_code\":\"3\",\"message\":\"x\"}", true, 3)]
    [InlineData("{\"error_code\":-1}", true, -1)]
    [InlineData("{\"data\":{}}", false, 0)]
    [InlineData("[0]", false, 0)]
    [InlineData("not json", false, 0)]
    [InlineData("{\"error_code\":\"zero\"}", false, 0)]
    [InlineData("{\"error_code\":99999999999}", false, 0)]
    public void Error_code_reads_numbers_and_numeric_strings(string body, bool readable, int code)
    {
        Assert.Equal(readable, KorvexJson.TryReadErrorCode(body, out var c));
        Assert.Equal(code, c);
    }

    [Fact]
    public void User_reply_reads_integers_given_as_text()
    {
        var u = UserResponseData.Convert(KorvexRig.UserBody);
        Assert.Equal(new UserResponseData("u-1", "ct-1", 12, 3, "2027-06-01 00:00:00", 0), u);
    }

    [Fact]
    public void Lists_keep_the_server_order()
    {
        var items = PurchaseItemsResponseData.Convert(KorvexRig.Ok("""
            [{"purchase_item_id":2,"product_id":"b","name":"B","description":"","paid_coin":60,"free_coin":0,"price":"320"},
             {"purchase_item_id":"1","product_id":"a","name":"A","description":"d","paid_coin":30,"free_coin":5,"price":160}]
            """));
        // The ids arrive as 2 then 1, so a reader that sorted them would fail. The second item
        // also gives its id as text and the first its price.
        Assert.Equal([2, 1], items.Items.Select(i => i.ItemId));
        Assert.Equal(new PurchaseItemData(1, "a", "A", "d", 30, 5, 160), items.Items[1]);

        var missions = MissionItemsResponseData.Convert(KorvexRig.Ok("""
            [{"mission_id":5,"mission_name":"m","remarks":"r","coin":"10","cycle_type":"daily","cycle_max_completes":1,
              "from_date":"2020-01-01 00:00:00","to_date":"2099-12-31 23:59:59"}]
            """));
        Assert.Equal(new MissionItemData(5, "m", "r", 10, "daily", 1, "2020-01-01 00:00:00", "2099-12-31 23:59:59"), Assert.Single(missions.Items));
    }

    /// <summary>
    /// The body holds 40 and 25 coins in each case, but they are read for "approval" alone;
    /// otherwise both come out as 0. An unknown status falls back to Failed.
    /// </summary>
    [Theory]
    [InlineData("occurrence", MissionProgressResponseData.kStatus.Actioned, 0, 0)]
    [InlineData("approval", MissionProgressResponseData.kStatus.Completed, 40, 25)]
    [InlineData("failure", MissionProgressResponseData.kStatus.Failed, 0, 0)]
    [InlineData("anything", MissionProgressResponseData.kStatus.Failed, 0, 0)]
    public void Mission_status_decides_whether_coins_are_read(string status, MissionProgressResponseData.kStatus expected, int paid, int free)
    {
        var p = MissionProgressResponseData.Convert(KorvexRig.Ok($$"""
            {"status":"{{status}}","mission_id":"4","mission_name":"n","coin":5,"paid_coin":40,"free_coin":25,
             "option_data":"o","action_time":"t1","complete_time":null,"updated_at":"t2"}
            """));
        Assert.Equal(expected, p.Status);
        // complete_time is null in the body and must be read as an empty string.
        Assert.Equal((4, paid, free, "", "t2"), (p.Id, p.PaidCoin, p.FreeCoin, p.CompleteTime, p.UpdatedAt));
    }

    /// <summary>
    /// The three bodies have no data at all, a list where an object is expected, and an object
    /// without app_token. ThrowsAny also accepts types derived from FormatException.
    /// </summary>
    [Theory]
    [InlineData("{\"error_code\":0}")]
    [InlineData("{\"error_code\":0,\"data\":[]}")]
    [InlineData("{\"error_code\":0,\"data\":{\"app_id\":\"a\",\"name\":\"n\"}}")]
    public void A_reply_without_the_listed_members_is_a_format_error(string body) =>
        Assert.ThrowsAny<FormatException>(() => AppInfoResponseData.Convert(body));
}
