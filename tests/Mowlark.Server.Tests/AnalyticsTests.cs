/*
 * Drives the analytics endpoints of a running backend over real HTTP and then reads that backend's
 * store directly, so a test sees both the answer and what was kept. One backend and its storage
 * serve the whole class, so tests stay apart by using batch ids and user ids of their own rather
 * than by cleaning up. Refused batches are checked for status, for error text and for the absence
 * of stored events. The config tests look only at the answers, because there the rule is that one
 * user keeps getting one variant.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Mowlark.Server.Tests;

public class AnalyticsTests(BackendFixture fx) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Writes the JSON by hand, with doubled braces marking the interpolated parts. Event i gets
    /// client_ts 1766440000000 + i, so three events end in 000, 001 and 002. Nothing is escaped, so
    /// callers must pass ids that are already valid inside a JSON string.
    /// </summary>
    private static string Batch(string batchId, string user, params string[] events) =>
        $$"""{"batch_id":"{{batchId}}","events":[{{string.Join(',', events.Select((e, i) =>
            $$"""{"user_id":"{{user}}","session_id":"s1","client_ts":{{1766440000000 + i}},"event_id":"{{e}}","custom_01":"test_2"}"""))}}]}""";

    [StorageFact]
    public async Task A_batch_is_stored_with_every_field()
    {
        // The first event leaves "value" out and the second sends "custom_01" as an explicit null.
        // Between them they show that an absent field and a null one both come back as null.
        var body = """
            {"batch_id":"b-fields","events":[
              {"user_id":"u-fields","session_id":"s-9","client_ts":1766440000123,"event_id":"game_start:stage_no_5","custom_01":"test_2"},
              {"user_id":"u-fields","session_id":"s-9","client_ts":1766440000456,"event_id":"watch_reward:upgrade_power","value":2.5,"custom_01":null}
            ]}
            """;

        var (status, reply) = await fx.Client.PostJson("analytics/v1/events", body);

        Assert.Equal(200, status);
        Assert.Equal("b-fields", reply.GetProperty("batch_id").GetString());
        Assert.Equal(2, reply.GetProperty("accepted").GetInt32());
        // The checks below go by index, so they also require the store to return events in the
        // order the batch listed them.
        var stored = fx.Backend.Store.DesignEventsOf("u-fields");
        Assert.Equal(2, stored.Count);
        Assert.Equal(("s-9", 1766440000123L, "game_start:stage_no_5", (double?)null, "test_2"),
            (stored[0].SessionId, stored[0].ClientTs, stored[0].EventId, stored[0].Value, stored[0].Custom01));
        Assert.Equal(("watch_reward:upgrade_power", (double?)2.5, (string?)null),
            (stored[1].EventId, stored[1].Value, stored[1].Custom01));
    }

    [StorageFact]
    public async Task A_repeated_batch_gets_the_same_answer_and_is_stored_once()
    {
        var body = Batch("b-repeat", "u-repeat", "game_start:stage_no_1", "level_start:stage_no_1", "test_name:def");

        var first = await fx.Client.PostAsync("analytics/v1/events", Http.Json(body));
        var second = await fx.Client.PostAsync("analytics/v1/events", Http.Json(body));
        // Four more copies go out at once, after two sent in turn, so the repeat check is also
        // tried under concurrency. Six posts of three events must still leave three stored.
        var parallel = await Task.WhenAll(Enumerable.Range(0, 4)
            .Select(_ => fx.Client.PostAsync("analytics/v1/events", Http.Json(body))));

        var firstText = await first.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // Replies are compared as raw text, so an answer to a repeat may not differ in any way,
        // not even by a flag saying it was seen before.
        Assert.Equal(firstText, await second.Content.ReadAsStringAsync());
        foreach (var r in parallel)
            Assert.Equal(firstText, await r.Content.ReadAsStringAsync());
        Assert.Equal(3, fx.Backend.Store.DesignEventsOf("u-repeat").Count);
    }

    [StorageFact]
    public async Task A_batch_id_reused_for_other_events_is_refused_and_stores_nothing()
    {
        await fx.Client.PostJson("analytics/v1/events", Batch("b-reuse", "u-reuse", "game_start:stage_no_1"));

        // Only the event id differs from the first post. The same batch_id with other content must
        // be told apart from a resend, which would get a 200.
        var (status, reply) = await fx.Client.PostJson("analytics/v1/events", Batch("b-reuse", "u-reuse", "game_start:stage_no_2"));

        Assert.Equal(409, status);
        Assert.Contains("batch_id", reply.GetProperty("error").GetString());
        // Reading the user back shows that the refused batch neither added its event nor replaced
        // the one already there.
        Assert.Equal(["game_start:stage_no_1"], fx.Backend.Store.DesignEventsOf("u-reuse").Select(e => e.EventId));
    }

    /// <summary>
    /// Pairs a body with a fragment of the error it must cause. Forty nested arrays count as
    /// malformed, not as a non-object, so parsing itself stops at the nesting. 1e30 is a whole
    /// number but too large for a 64-bit integer, and 1e400 overflows a double. The "1 to 5" texts
    /// follow BackendFixture.MaxBatchEvents and must change with it. In the last row the first
    /// event is valid and the second is not, which shows that a batch is refused whole.
    /// </summary>
    public static TheoryData<string, string> BadBatches => new()
    {
        { "{not json", "malformed JSON" },
        { "[]", "body must be an object" },
        { new string('[', 40) + new string(']', 40), "malformed JSON" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":1e30,"event_id":"e"}]}""", "events[0].client_ts must be an integer" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":1,"event_id":"e","value":1e400}]}""", "events[0].value must be a finite number" },
        { "\"text\"", "body must be an object" },
        { """{"events":[]}""", "batch_id is missing" },
        { """{"batch_id":"\uD800","events":[]}""", "batch_id is not valid text" },
        { """{"batch_id":7,"events":[]}""", "batch_id must be a string" },
        { """{"batch_id":"has space","events":[]}""", "batch_id may hold only" },
        { """{"batch_id":"b"}""", "events is missing" },
        { """{"batch_id":"b","events":{}}""", "events must be an array" },
        { """{"batch_id":"b","events":[]}""", "events must hold 1 to 5 entries" },
        { """{"batch_id":"b","events":[1,2,3,4,5,6]}""", "events must hold 1 to 5 entries" },
        { """{"batch_id":"b","events":[7]}""", "events[0] must be an object" },
        { """{"batch_id":"b","events":[{"session_id":"s","client_ts":1,"event_id":"e"}]}""", "events[0].user_id is missing" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":"1","event_id":"e"}]}""", "events[0].client_ts must be an integer" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":1.5,"event_id":"e"}]}""", "events[0].client_ts must be an integer" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":-1,"event_id":"e"}]}""", "events[0].client_ts must be an integer" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":1}]}""", "events[0].event_id is missing" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":1,"event_id":""}]}""", "events[0].event_id must have 1 to 256" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":1,"event_id":"a\u0007b"}]}""", "control characters" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":1,"event_id":"e","value":"3"}]}""", "events[0].value must be a finite number" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":1,"event_id":"e","custom_01":5}]}""", "events[0].custom_01 must be a string" },
        { """{"batch_id":"b","events":[{"user_id":"u","session_id":"s","client_ts":1,"event_id":"e"},{"user_id":"u'--","session_id":"s","client_ts":1,"event_id":"e"}]}""", "events[1].user_id may hold only" },
    };

    [StorageTheory]
    [MemberData(nameof(BadBatches))]
    public async Task A_bad_batch_is_a_400_that_names_the_fault_and_stores_nothing(string body, string expected)
    {
        var (status, reply) = await fx.Client.PostJson("analytics/v1/events", body);

        Assert.Equal(400, status);
        Assert.Contains(expected, reply.GetProperty("error").GetString());
        // Works for all rows because their valid user ids are "u". No other test in this class may
        // store events for that user, or this check fails for an unrelated reason.
        Assert.Empty(fx.Backend.Store.DesignEventsOf("u"));
    }

    /// <summary>
    /// A null row sends no Content-Type at all. The last two rows differ only in charset, so JSON
    /// declared as latin1 is refused while the same type declared as UTF-8 is read.
    /// </summary>
    [StorageTheory]
    [InlineData("text/plain", 415)]
    [InlineData("application/x-www-form-urlencoded", 415)]
    [InlineData(null, 415)]
    [InlineData("application/json; charset=latin1", 415)]
    [InlineData("application/json; charset=utf-8", 200)]
    public async Task Only_json_bodies_are_read(string? contentType, int status)
    {
        // Status and header length go into the batch id to keep rows distinct: the utf-8 row gives
        // "b-ct-20031", text/plain gives "b-ct-41510", and the null row adds nothing after
        // "b-ct-415".
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(Batch("b-ct-" + status + contentType?.Length, "u-ct", "s1")));
        // ByteArrayContent sets no Content-Type of its own, so skipping this line really sends
        // none. Adding without validation passes the text on as written.
        if (contentType != null) content.Headers.TryAddWithoutValidation("Content-Type", contentType);

        using var response = await fx.Client.PostAsync("analytics/v1/events", content);

        Assert.Equal(status, (int)response.StatusCode);
    }

    [StorageFact]
    public async Task A_key_given_twice_is_a_400_and_stores_nothing()
    {
        // Yields {"batch_id":"b-other","batch_id":"b-dup",...}. Either value alone would be valid,
        // so a reader that quietly kept the first or the last would accept the body; the error
        // must come from noticing the repeated key.
        var body = Batch("b-dup", "u-dup", "s1").Replace("\"batch_id\":", "\"batch_id\":\"b-other\",\"batch_id\":");

        var (status, reply) = await fx.Client.PostJson("analytics/v1/events", body);

        Assert.Equal(400, status);
        Assert.Contains("twice", reply.GetProperty("error").GetString());
        Assert.Empty(fx.Backend.Store.DesignEventsOf("u-dup"));
    }

    [StorageFact]
    public async Task A_body_that_is_not_utf8_is_a_400()
    {
        // The bytes 0xFF and 0xFE can't occur in UTF-8. The body is put together from bytes
        // because encoding a C# string as UTF-8 could not produce them.
        var content = new ByteArrayContent([.. "{\"batch_id\":\""u8, 0xFF, 0xFE, .. "\",\"events\":[]}"u8]);
        content.Headers.ContentType = new("application/json");

        using var response = await fx.Client.PostAsync("analytics/v1/events", content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("body is not UTF-8", (await Http.ReadJson(response)).GetProperty("error").GetString());
    }

    // Bodies padded with whitespace to 20 KB run past the first read buffer whether or not their length is declared.
    [StorageTheory]
    [InlineData("long-declared", true, false, 200)]
    [InlineData("long-streamed", false, false, 200)]
    [InlineData("bom", true, true, 400)]
    public async Task A_body_is_read_whole_however_it_arrives(string id, bool declareLength, bool byteOrderMark, int status)
    {
        // The row's id goes into both user and batch id, so one row can't see or repeat what
        // another stored.
        var user = "u-read-" + id;
        // Gives e0 to e4, as many events as this backend accepts in a batch.
        var events = Enumerable.Range(0, BackendFixture.MaxBatchEvents).Select(i => $"e{i}").ToArray();
        // Whitespace after a comma means nothing in JSON, so the batch stays the same while it
        // grows. Five events give 25 commas: one after batch_id, four inside each event and four
        // between events. That adds 25,600 spaces, above the 20,480 bytes checked next.
        var bytes = Encoding.UTF8.GetBytes(Batch("b-read-" + id, user, events).Replace(",", "," + new string(' ', 1024)));
        Assert.True(bytes.Length > 20 * 1024);
        // The three-byte mark is itself valid UTF-8, so the body passes as text and the expected
        // error is "malformed JSON" rather than the one for bad encoding.
        if (byteOrderMark) bytes = [0xEF, 0xBB, 0xBF, .. bytes];
        // ByteArrayContent knows its size and sends a Content-Length. StreamContent can't work one
        // out from a stream that does not seek, so that body goes out without a declared length.
        HttpContent content = declareLength ? new ByteArrayContent(bytes) : new StreamContent(new NonSeekableStream(bytes));
        content.Headers.ContentType = new("application/json");

        using var response = await fx.Client.PostAsync("analytics/v1/events", content);

        Assert.Equal(status, (int)response.StatusCode);
        var stored = fx.Backend.Store.DesignEventsOf(user);
        if (status == 200)
            Assert.Equal(events, stored.Select(e => e.EventId));
        else
            Assert.Equal(("malformed JSON", 0), ((await Http.ReadJson(response)).GetProperty("error").GetString(), stored.Count));
    }

    [StorageTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_oversized_body_is_a_413_with_or_without_a_declared_length(bool declareLength)
    {
        // 300 KB lies above the 256 KB default that the settings test in HostTests expects, and
        // the fixture sets no limit of its own.
        var padding = new string('x', 300 * 1024);
        // The event id takes only 200 characters, under its limit of 256, and the bulk goes into
        // session_id by replacing "s1". The size check has to answer before any complaint about a
        // field.
        var bytes = Encoding.UTF8.GetBytes(Batch("b-big", "u-big", padding[..200]).Replace("\"s1\"", $"\"{padding}\""));
        HttpContent content = declareLength
            ? new ByteArrayContent(bytes)
            : new StreamContent(new NonSeekableStream(bytes));
        content.Headers.ContentType = new("application/json");

        using var response = await fx.Client.PostAsync("analytics/v1/events", content);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Contains("larger than", (await Http.ReadJson(response)).GetProperty("error").GetString());
        Assert.Empty(fx.Backend.Store.DesignEventsOf("u-big"));
    }

    [StorageFact]
    public async Task The_variant_of_a_user_is_sticky()
    {
        // Collects the variant from five separate requests. One distinct value shows stickiness;
        // the membership check then accepts any of the four names, so the test does not depend on
        // which one this user draws.
        var answers = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            using var response = await fx.Client.GetAsync("analytics/v1/config?user_id=u-sticky");
            var body = await Http.ReadJson(response);
            Assert.Equal("u-sticky", body.GetProperty("user_id").GetString());
            answers.Add(body.GetProperty("configs").GetProperty("config_name").GetString()!);
        }

        Assert.Single(answers.Distinct());
        Assert.Contains(answers[0], new[] { "def", "test_1", "test_2", "test_3" });
    }

    /// <summary>
    /// Covers a missing id, an empty one, an encoded space, two values for the same key, and quote
    /// characters. The repeated key is refused although "a" and "b" would each be fine alone.
    /// </summary>
    [StorageTheory]
    [InlineData("analytics/v1/config")]
    [InlineData("analytics/v1/config?user_id=")]
    [InlineData("analytics/v1/config?user_id=a%20b")]
    [InlineData("analytics/v1/config?user_id=a&user_id=b")]
    [InlineData("analytics/v1/config?user_id=x'%20OR%201=1--")]
    public async Task A_config_request_without_a_proper_user_id_is_a_400(string path)
    {
        using var response = await fx.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("user_id", (await Http.ReadJson(response)).GetProperty("error").GetString());
    }

    /// <summary>
    /// Makes a memory stream look like one of unknown size. CanSeek keeps StreamContent from
    /// computing a length, and Length throws so that code asking for it anyway fails loudly instead
    /// of declaring one.
    /// </summary>
    private sealed class NonSeekableStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
    }
}
