/*
 * Checks how configured weights decide which config variant a user is given. Draw starts a backend
 * with the weights under test and asks once for each of a series of new users, reading each answer
 * through ConfigOf. The other tests cover a stored choice outliving a restart with new weights,
 * and weights that must stop the start.
 */
namespace Mowlark.Server.Tests;

public class VariantWeightTests
{
    /// <summary>
    /// The user id goes into the query string unescaped, so callers must pass URL-safe ids.
    /// </summary>
    private static async Task<string> ConfigOf(HttpClient client, string user)
    {
        using var response = await client.GetAsync($"analytics/v1/config?user_id={user}");
        return (await Http.ReadJson(response)).GetProperty("configs").GetProperty("config_name").GetString()!;
    }

    /// <summary>
    /// Requests run one after another, so with a seed the draws fall to the users in a fixed order.
    /// </summary>
    private static async Task<List<string>> Draw(Dictionary<string, double> weights, int users, int? seed = null)
    {
        await using var backend = await BackendHost.StartAsync(new BackendOptions { VariantWeights = weights, RandomSeed = seed }.WithTestStorage());
        using var client = new HttpClient { BaseAddress = backend.BaseAddress };
        var names = new List<string>();
        for (var i = 0; i < users; i++)
            names.Add(await ConfigOf(client, "user-" + i));
        return names;
    }

    [StorageTheory]
    [InlineData("def")]
    [InlineData("test_1")]
    [InlineData("test_3")]
    [InlineData("b")]
    public async Task A_weight_on_one_variant_alone_always_gives_it(string only)
    {
        // The last entry overwrites the zero of a listed variant; "b" is not listed and is added
        // as a fifth key.
        var weights = new Dictionary<string, double> { ["def"] = 0, ["test_1"] = 0, ["test_2"] = 0, ["test_3"] = 0, [only] = 1 };

        var names = await Draw(weights, 40);

        Assert.All(names, n => Assert.Equal(only, n));
    }

    [StorageFact]
    public async Task Weights_split_new_users_in_proportion()
    {
        // Weights 3 to 1 over 400 users give an expected 300 "def"; the range below allows 40
        // either way.
        var names = await Draw(new() { ["def"] = 3, ["test_2"] = 1 }, 400, seed: 11);

        var def = names.Count(n => n == "def");
        Assert.Equal(400, def + names.Count(n => n == "test_2"));
        Assert.InRange(def, 260, 340);
    }

    [StorageFact]
    public async Task A_user_keeps_the_stored_variant_when_the_weights_change()
    {
        // The path serves as SQLite file and as shared name, so both backends also meet in one
        // schema on PostgreSQL.
        var db = Path.Combine(Directory.CreateTempSubdirectory("mowlark-db-").FullName, "server.db");
        // The first backend is disposed before the second opens the same database.
        await using (var first = await BackendHost.StartAsync(new BackendOptions { DatabasePath = db, VariantWeights = new() { ["test_1"] = 1 } }.WithTestStorage(db)))
        using (var client = new HttpClient { BaseAddress = first.BaseAddress })
            Assert.Equal("test_1", await ConfigOf(client, "old-user"));

        await using var second = await BackendHost.StartAsync(new BackendOptions { DatabasePath = db, VariantWeights = new() { ["test_3"] = 1 } }.WithTestStorage(db));
        using var client2 = new HttpClient { BaseAddress = second.BaseAddress };

        Assert.Equal("test_1", await ConfigOf(client2, "old-user"));
        Assert.Equal("test_3", await ConfigOf(client2, "new-user"));
    }

    /// <summary>
    /// No entries, a zero total, a negative weight despite a positive total, not-a-number, and an
    /// empty variant name.
    /// </summary>
    public static TheoryData<Dictionary<string, double>> BadWeights => new()
    {
        new Dictionary<string, double>(),
        new Dictionary<string, double> { ["def"] = 0 },
        new Dictionary<string, double> { ["def"] = -1, ["test_1"] = 2 },
        new Dictionary<string, double> { ["def"] = double.NaN },
        new Dictionary<string, double> { [""] = 1 },
    };

    [StorageTheory]
    [MemberData(nameof(BadWeights))]
    public async Task Unusable_weights_stop_the_start(Dictionary<string, double> weights)
    {
        await Assert.ThrowsAsync<ArgumentException>(() => BackendHost.StartAsync(new BackendOptions { VariantWeights = weights }));
    }
}
