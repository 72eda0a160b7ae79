/*
 * Checks that the backend serves exactly the four known parameter documents and answers other
 * paths with a JSON error. Ordinary requests go through the shared client, while hostile paths are
 * written to a raw socket. The test for missing documents starts a backend of its own with an
 * empty content folder and reads its log through ListLoggerProvider.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Mowlark.Server.Tests;

public class DocumentEndpointTests(BackendFixture fx) : IClassFixture<BackendFixture>
{
    [StorageTheory]
    [InlineData("def")]
    [InlineData("test_1")]
    [InlineData("test_2")]
    [InlineData("test_3")]
    public async Task Serves_each_document_whatever_the_time_stamp_query(string name)
    {
        var file = $"data_v10_mowlark_{name}.json";
        using var response = await fx.Client.GetAsync($"mowlark/{file}?t=20261222215959");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("no-store", response.Headers.CacheControl?.ToString() ?? "");
        var body = await response.Content.ReadAsStringAsync();
        // The reply must match the file in the test's output folder as text, so the server may not
        // reformat or re-serialize it.
        Assert.Equal(await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "content", file)), body);
        using var doc = JsonDocument.Parse(body);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("dataPac_Day").ValueKind);
    }

    /// <summary>
    /// Near misses on the name come first: an unknown variant, other letter case, an empty variant,
    /// another version. Then come other files of the folder, and climbs out of it with plain and
    /// encoded separators.
    /// </summary>
    [StorageTheory]
    [InlineData("/mowlark/data_v10_mowlark_test_4.json")]
    [InlineData("/mowlark/data_v10_mowlark_DEF.json")]
    [InlineData("/mowlark/data_v10_mowlark_.json")]
    [InlineData("/mowlark/data_v9_mowlark_def.json")]
    [InlineData("/mowlark/VARIANTS.md")]
    [InlineData("/mowlark/DAYS.md")]
    [InlineData("/mowlark/")]
    [InlineData("/mowlark/content/data_v10_mowlark_def.json")]
    [InlineData("/mowlark/../appsettings.json")]
    [InlineData("/mowlark/..%2Fappsettings.json")]
    [InlineData("/mowlark/..%2fMowlark.Server.dll")]
    [InlineData("/mowlark/%2E%2E%2F%2E%2E%2Fetc%2Fpasswd")]
    [InlineData("/mowlark/..%5Cappsettings.json")]
    [InlineData("/mowlark/data_v10_mowlark_def.json/..%2F..%2Fappsettings.json")]
    [InlineData("/mowlark/%2Fetc%2Fpasswd")]
    [InlineData("/appsettings.json")]
    [InlineData("/content/data_v10_mowlark_def.json")]
    public async Task Anything_but_the_four_names_is_a_json_404(string rawPath)
    {
        // HttpClient would resolve ".." before sending, and the server would then never see the
        // path under test.
        var (status, headers, body) = await Http.RawGet(fx.Backend.BaseAddress, rawPath);

        // Either status will do, since a path may be refused as malformed before it is looked up.
        Assert.True(status is 404 or 400, $"{rawPath} gave {status}");
        Assert.Contains("application/json", headers);
        using var doc = JsonDocument.Parse(body);
        Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("error").GetString()));
        // "Url" is a key of appsettings.json, so finding it would mean that the settings file had
        // been served.
        Assert.DoesNotContain("\"Url\"", body);
    }

    [StorageFact]
    public async Task A_nul_byte_in_the_path_is_refused_by_the_server_before_any_lookup()
    {
        var (status, _, body) = await Http.RawGet(fx.Backend.BaseAddress, "/mowlark/data_v10_mowlark_def.json%00");

        Assert.Equal(400, status);
        Assert.DoesNotContain("dataPac_Day", body);
    }

    [StorageFact]
    public async Task A_content_folder_without_the_documents_is_logged_and_answers_404_not_500()
    {
        var empty = Directory.CreateTempSubdirectory("mowlark-empty-").FullName;
        var log = new ListLoggerProvider();
        await using var backend = await BackendHost.StartAsync(new BackendOptions { ContentPath = empty, LoggerProvider = log }.WithTestStorage());
        // One line for each document, already present when StartAsync returns, so the check is
        // part of startup and not of the first request.
        Assert.Equal(4, log.Lines.Count(l => l.Contains("parameter document missing")));
        using var client = new HttpClient { BaseAddress = backend.BaseAddress };

        using var response = await client.GetAsync("mowlark/data_v10_mowlark_def.json");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal("no such document", (await Http.ReadJson(response)).GetProperty("error").GetString());
    }
}

/// <summary>
/// Gathers formatted log lines of all categories in one queue. The queue is concurrent because
/// server threads may log while a test reads it.
/// </summary>
internal sealed class ListLoggerProvider : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(ListLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue(formatter(state, exception));
    }
}
