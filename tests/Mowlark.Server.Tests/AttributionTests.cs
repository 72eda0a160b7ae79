/*
 * Posts single attribution events over HTTP and reads them back from the store of the backend
 * shared by the class. Here event_id decides what counts as a repeat: the same event sent again
 * gets the same answer and is kept once, while the same id with other content gets a 409. Tests
 * keep to their own user and event ids, because nothing is cleared between them.
 */
namespace Mowlark.Server.Tests;

public class AttributionTests(BackendFixture fx) : IClassFixture<BackendFixture>
{
    [StorageFact]
    public async Task A_start_event_and_a_purchase_are_stored_with_their_fields()
    {
        // This reply is not looked at; if the post failed, "start_3" would be absent from the
        // stored names below.
        await fx.Client.PostJson("attribution/v1/events",
            """{"event_id":"e-start","user_id":"u-attr","name":"start_3","client_ts":1766440000000}""");
        // The receipt is JSON text inside a JSON string. Its inner quotes and closing line feed
        // must come back unchanged, since altering either would give a different receipt.
        var (status, reply) = await fx.Client.PostJson("attribution/v1/events", """
            {"event_id":"e-buy","user_id":"u-attr","name":"purchase","client_ts":1766440001000,
             "transaction":{"product_id":"com.zb.mowlark.ticket_30","currency":"USD","quantity":1,"price":1.99,
                            "receipt":"{\"orderId\":\"GPA.1\"}\n","signature":"c2ln"}}
            """);

        Assert.Equal(200, status);
        Assert.Equal("e-buy", reply.GetProperty("event_id").GetString());
        var stored = fx.Backend.Store.AttributionEventsOf("u-attr");
        Assert.Equal(["start_3", "purchase"], stored.Select(e => e.Name));
        Assert.Null(stored[0].Transaction);
        // The expected transaction is a new instance, so this comparison rests on value equality
        // and covers all of its fields at once.
        Assert.Equal(new Storage.AttributionTransaction("com.zb.mowlark.ticket_30", "USD", 1, 1.99, "{\"orderId\":\"GPA.1\"}\n", "c2ln"),
            stored[1].Transaction);
    }

    [StorageFact]
    public async Task A_resent_event_gets_the_same_answer_and_is_stored_once()
    {
        const string body = """{"event_id":"e-again","user_id":"u-again","name":"start_1","client_ts":5}""";

        // The five posts run together, so no answer is known to be the first. Whichever is stored,
        // the others must return the very same JSON.
        var answers = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => fx.Client.PostJson("attribution/v1/events", body)));

        Assert.All(answers, a => Assert.Equal(200, a.Status));
        Assert.Single(answers.Select(a => a.Body.GetRawText()).Distinct());
        Assert.Single(fx.Backend.Store.AttributionEventsOf("u-again"));
    }

    [StorageFact]
    public async Task An_event_id_reused_for_another_event_is_a_409()
    {
        await fx.Client.PostJson("attribution/v1/events", """{"event_id":"e-dup","user_id":"u-dup","name":"start_1","client_ts":5}""");

        // Only the name differs from the event already stored, which is enough to make it a
        // conflict instead of a resend.
        var (status, _) = await fx.Client.PostJson("attribution/v1/events", """{"event_id":"e-dup","user_id":"u-dup","name":"start_2","client_ts":5}""");

        Assert.Equal(409, status);
        // Assert.Single returns the one element, so this line checks both that nothing was added
        // and that the first name survived.
        Assert.Equal("start_1", Assert.Single(fx.Backend.Store.AttributionEventsOf("u-dup")).Name);
    }

    /// <summary>
    /// Expected texts are matched as fragments, so some rows give just the field name. Rows with a
    /// transaction use the name "p", which shows that its fields are checked whatever the event is
    /// called. The edge values are a quantity of 0, a price of -1 and a currency in lower case.
    /// </summary>
    [StorageTheory]
    [InlineData("""{"user_id":"u","name":"start_1","client_ts":5}""", "event_id is missing")]
    [InlineData("""{"event_id":"e/1","user_id":"u","name":"start_1","client_ts":5}""", "event_id may hold only")]
    [InlineData("""{"event_id":"e","user_id":"u","client_ts":5}""", "name is missing")]
    [InlineData("""{"event_id":"e","user_id":"u","name":["start_1"],"client_ts":5}""", "name must be a string")]
    [InlineData("""{"event_id":"e","user_id":"u","name":"start_1"}""", "client_ts is missing")]
    [InlineData("""{"event_id":"e","user_id":"u","name":"p","client_ts":5,"transaction":"x"}""", "transaction must be an object")]
    [InlineData("""{"event_id":"e","user_id":"u","name":"p","client_ts":5,"transaction":{"product_id":"p","currency":"usd","quantity":1,"price":1}}""", "currency")]
    [InlineData("""{"event_id":"e","user_id":"u","name":"p","client_ts":5,"transaction":{"product_id":"p","currency":"USD","quantity":0,"price":1}}""", "quantity")]
    [InlineData("""{"event_id":"e","user_id":"u","name":"p","client_ts":5,"transaction":{"product_id":"p","currency":"USD","quantity":1,"price":-1}}""", "price must not be negative")]
    [InlineData("""{"event_id":"e","user_id":"u","name":"p","client_ts":5,"transaction":{"product_id":"p","currency":"USD","quantity":1}}""", "price is missing")]
    [InlineData("""{"event_id":"e","user_id":"u","name":"p","client_ts":5,"transaction":{"currency":"USD","quantity":1,"price":1}}""", "product_id is missing")]
    public async Task A_bad_event_is_a_400_that_names_the_fault(string body, string expected)
    {
        var (status, reply) = await fx.Client.PostJson("attribution/v1/events", body);

        Assert.Equal(400, status);
        Assert.Contains(expected, reply.GetProperty("error").GetString());
        // Relies on no test in this class storing an event for user "u".
        Assert.Empty(fx.Backend.Store.AttributionEventsOf("u"));
    }
}
