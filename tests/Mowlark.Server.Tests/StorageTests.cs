using Microsoft.Data.Sqlite;
using Mowlark.Server.Storage;

namespace Mowlark.Server.Tests;

public class StorageTests
{
    static IStorageProvider Provider(string? pgConnection, string sqlitePath) => TestStorage.OnPostgres
        ? new PostgresStorage(pgConnection ?? TestStorage.ConnectionString())
        : new SqliteStorage(sqlitePath);

    [StorageFact]
    public async Task Instances_starting_together_apply_each_schema_step_once()
    {
        var name = TestStorage.OnPostgres ? TestStorage.ConnectionString() : null;
        var path = Path.Combine(Directory.CreateTempSubdirectory("mowlark-migrate-").FullName, "server.db");
        var stores = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => new BackendStore(Provider(name, path)))));
        try
        {
            Assert.All(stores, s => Assert.Equal([1, 2], SchemaMigrations.Versions(s.Provider)));
            Assert.Equal(StoreOutcome.Stored, stores[0].StoreBatch("m-1", "h", [new DesignEvent("u-m", "s", 1, "e", null, null)]));
            Assert.Single(stores[5].DesignEventsOf("u-m"));
        }
        finally
        {
            foreach (var s in stores) s.Dispose();
        }
    }

    [StorageFact]
    public void A_file_from_before_schema_versions_keeps_its_rows()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("mowlark-legacy-").FullName, "server.db");
        using (var c = new SqliteConnection($"Data Source={path}"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE user_config (user_id TEXT PRIMARY KEY, config_name TEXT NOT NULL, assigned_at INTEGER NOT NULL);
                INSERT INTO user_config VALUES ('old-user', 'test_2', 1);
                """;
            cmd.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();

        using var store = new BackendStore(path);

        Assert.Equal("test_2", store.FindConfig("old-user"));
        Assert.Equal([1, 2], SchemaMigrations.Versions(store.Provider));
    }

    [StorageFact]
    public void An_up_to_date_file_opens_while_another_instance_holds_the_write_lock()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("mowlark-busy-").FullName, "server.db");
        new BackendStore(path).Dispose();
        using var writer = new SqliteConnection($"Data Source={path}");
        writer.Open();
        using var busy = writer.BeginTransaction(deferred: false);

        using var store = new BackendStore(path);

        Assert.Null(store.FindConfig("nobody"));
    }

    [StorageFact]
    public void A_failing_batch_in_a_group_stores_none_of_the_group()
    {
        using var store = new BackendStore(TestStorage.NewProvider());

        // A null user id fails the second batch inside the shared transaction.
        Assert.ThrowsAny<Exception>(() => store.StoreBatches([
            new AnalyticsBatch("g-1", "h", [new DesignEvent("u-group", "s", 1, "a", null, null)]),
            new AnalyticsBatch("g-2", "h", [new DesignEvent(null!, "s", 1, "b", null, null)]),
        ]));

        Assert.Empty(store.DesignEventsOf("u-group"));
        Assert.Equal(StoreOutcome.Stored, store.StoreBatch("g-1", "h", [new DesignEvent("u-group", "s", 1, "a", null, null)]));
    }

    public static TheoryData<string[], string?, string?> Settings => new()
    {
        { [], null, null },
        { ["--Storage:Provider", "postgres", "--Storage:ConnectionString", "Host=db;Username=m"], "postgres", "Host=db;Username=m" },
        { ["--Storage:Provider", "sqlite", "--Storage:ConnectionString", "Data Source=/tmp/x.db"], "sqlite", "Data Source=/tmp/x.db" },
    };

    [StorageTheory]
    [MemberData(nameof(Settings))]
    public void The_provider_comes_from_the_settings(string[] args, string? provider, string? connection)
    {
        var o = BackendOptions.FromConfiguration(args, Path.GetTempPath());
        o.Validate();
        Assert.Equal((provider, connection), (o.StorageProvider, o.StorageConnectionString));
    }

    public static TheoryData<string?, string?> BadSettings => new()
    {
        { "mysql", null },
        { "postgres", null },
        { "postgres", "" },
    };

    [StorageTheory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_provider_setting_stops_the_start(string? provider, string? connection)
    {
        var o = new BackendOptions { StorageProvider = provider, StorageConnectionString = connection };
        Assert.Throws<ArgumentException>(o.Validate);
    }

    [StorageFact]
    public void A_malformed_connection_string_is_refused_without_repeating_it()
    {
        var e = Assert.Throws<ArgumentException>(() => new PostgresStorage("Host=h;Password=hunter2;NoSuchKey=1"));
        Assert.DoesNotContain("hunter2", e.Message);
        Assert.Throws<ArgumentException>(() => new PostgresStorage("Username=u"));
    }

    public static TheoryData<string, int, string> UnusableDatabases => new()
    {
        { "Host=127.0.0.1;Port=1;Username=u;Password=hunter2;Timeout=3", 1, "storage unavailable" },
        { "Host=127.0.0.1;Password=hunter2;Bogus Key=1", 2, "bad setting" },
    };

    [StorageTheory]
    [MemberData(nameof(UnusableDatabases))]
    public async Task The_server_stops_at_start_on_an_unusable_database_without_printing_its_password(string connection, int exitCode,
        string message)
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Mowlark.Server.dll"), "--Url", "http://127.0.0.1:0",
                     "--Storage:Provider", "postgres", "--Storage:ConnectionString", connection })
            info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));

        var text = await output + await error;
        Assert.Equal(exitCode, p.ExitCode);
        Assert.Contains(message, text);
        Assert.DoesNotContain("hunter2", text);
    }
}
