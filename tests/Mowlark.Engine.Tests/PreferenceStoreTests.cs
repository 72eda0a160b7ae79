/*
 * Checks the SQLite preference store against real files: value types, defaults, which rows a save
 * writes, and recovery from a damaged file. Each test works in its own temporary folder, since
 * xUnit creates a new instance per test and disposes it afterwards. The usual path is to open a
 * store, change it, close it, and open a second one on the same path, so that the values read come
 * from disk and not from memory.
 */
using Microsoft.Data.Sqlite;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;

namespace Mowlark.Engine.Tests;

public class PreferenceStoreTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly Logger log = new();
    /// <summary>
    /// Collects log entries so that a test can check what the store reported.
    /// </summary>
    readonly MemoryLogSink sink = new();

    public PreferenceStoreTests() => log.AddSink(sink);

    public void Dispose() => dir.Dispose();

    string DbPath => dir.File("prefs.db");

    SqlitePreferenceStore Open() => new(DbPath, log);

    [Fact]
    public void Values_survive_reopen_with_their_types()
    {
        using (var s = Open())
        {
            s.SetInt("data_money", 123456789);
            s.SetInt("neg", int.MinValue);
            s.SetFloat("data_volume", 0.1f);
            s.SetFloat("nan", float.NaN);
            s.SetFloat("inf", float.NegativeInfinity);
            s.SetString("data_version", "1.0.12");
            s.SetString("jp", "⏰急いで！😎");
            s.SetString("empty", "");
            s.SetInt("gone", 5);
            s.Save();
            // The key was already saved, so the next save must remove a stored row and not just
            // drop a pending change.
            s.DeleteKey("gone");
            s.SetInt("unsaved", 9);
            s.Save();
            // No save follows; disposing the store must write this one.
            s.SetInt("saved_on_close", 1);
        }
        using var r = Open();
        Assert.Equal(123456789, r.GetInt("data_money"));
        Assert.Equal(int.MinValue, r.GetInt("neg"));
        Assert.Equal(0.1f, r.GetFloat("data_volume"));
        // SQLite cannot hold NaN as a number, so the store has to keep it in some other form for
        // it to come back.
        Assert.True(float.IsNaN(r.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("inf"));
        Assert.Equal("1.0.12", r.GetString("data_version"));
        Assert.Equal("⏰急いで！😎", r.GetString("jp"));
        Assert.True(r.HasKey("empty"));
        // The default x would show up here if the stored value were taken for a missing key.
        Assert.Equal("", r.GetString("empty", "x"));
        Assert.False(r.HasKey("gone"));
        Assert.Equal(9, r.GetInt("unsaved"));
        Assert.Equal(1, r.GetInt("saved_on_close"));
    }

    [Fact]
    public void Missing_keys_and_type_mismatches_read_the_default()
    {
        using var s = Open();
        s.SetFloat("f", 2.5f);
        s.SetInt("i", 7);
        s.SetString("t", "text");

        Assert.Equal(0, s.GetInt("missing"));
        Assert.Equal(0f, s.GetFloat("missing"));
        Assert.Equal("", s.GetString("missing"));
        // Types are not converted: the float 2.5 read as an int gives the default 0, not 2, and
        // the int 7 read as a float below gives 0, not 7.
        Assert.Equal(0, s.GetInt("f"));
        Assert.Equal(-1, s.GetInt("t", -1));
        Assert.Equal(0f, s.GetFloat("i"));
        Assert.Equal("d", s.GetString("i", "d"));
        // A key holds one value of one type, so writing an int replaces the float, which then
        // reads as its default.
        s.SetInt("f", 3);
        Assert.Equal(3, s.GetInt("f"));
        Assert.Equal(0f, s.GetFloat("f"));
    }

    [Fact]
    public void Save_writes_only_keys_that_changed()
    {
        using var s = Open();
        for (int i = 0; i < 1400; i++) s.SetInt($"k{i}", i);
        s.Save();
        Assert.Equal(1400, s.LastSaveRowCount);

        // Another writer changes k1 behind the store's back; a save that does not touch k1 must leave it.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var c = other.CreateCommand();
            c.CommandText = "UPDATE prefs SET value=999 WHERE key='k1'";
            Assert.Equal(1, c.ExecuteNonQuery());
        }

        // The game writes every key on each save; unchanged values cost nothing.
        for (int i = 0; i < 1400; i++) s.SetInt($"k{i}", i == 5 ? -5 : i);
        s.DeleteKey("k6");
        s.Save();
        Assert.Equal(2, s.LastSaveRowCount);
        s.Save();
        Assert.Equal(0, s.LastSaveRowCount);
        // Closes the store before the file is reopened. The `using` disposes it once more at the
        // end of the test, so a second call must do no harm.
        s.Dispose();

        using var r = Open();
        Assert.Equal(999, r.GetInt("k1"));
        Assert.Equal(-5, r.GetInt("k5"));
        Assert.False(r.HasKey("k6"));
        Assert.Equal(1399, r.GetInt("k1399"));
    }

    [Fact]
    public void DeleteAll_then_save_empties_the_file()
    {
        using (var s = Open())
        {
            s.SetInt("a", 1);
            s.SetString("b", "x");
            s.Save();
            s.DeleteAll();
            // Set after the wipe, so it must survive the save that removes a and b.
            s.SetInt("c", 3);
            s.Save();
        }
        using var r = Open();
        Assert.False(r.HasKey("a"));
        Assert.False(r.HasKey("b"));
        Assert.Equal(3, r.GetInt("c"));
    }

    /// <summary>
    /// Each row pairs a name with an action that writes a bad file at the given path: plain text, a
    /// database without the expected table, one with other column names, and one cut short.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "not a database", p => File.WriteAllText(p, "this is not an sqlite file, just some text that is long enough to look like a header") },
        { "wrong schema", p => Sql(p, "CREATE TABLE other(x)") },
        { "wrong columns", p => Sql(p, "CREATE TABLE prefs(k TEXT, v)") },
        { "truncated", p =>
            {
                // The schema is valid and the values alone take 100,000 characters, so the file
                // spans many pages. Cutting it in half keeps the header but loses pages that it
                // refers to.
                Sql(p, "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value); " +
                       string.Concat(Enumerable.Range(0, 500).Select(i => $"INSERT INTO prefs VALUES('k{i}','string','{new string('x', 200)}');")));
                var bytes = File.ReadAllBytes(p);
                File.WriteAllBytes(p, bytes[..(bytes.Length / 2)]);
            }
        },
    };

    static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Rollback journal mode leaves all data in the main file, with no write-ahead log beside
        // it, so cutting or comparing that one file covers everything.
        cmd.CommandText = "PRAGMA journal_mode=DELETE; " + sql;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_moved_aside_and_the_store_starts_empty(string what, Action<string> damage)
    {
        damage(DbPath);
        // Taken after the damage and before the store opens, to prove that the file moved aside is
        // unchanged byte for byte.
        var original = File.ReadAllBytes(DbPath);

        using (var s = Open())
        {
            // The store still counts as durable because a fresh file takes the old path; the last
            // lines reopen that file and find it sound.
            Assert.True(s.IsDurable, what);
            Assert.NotNull(s.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(s.MovedAsidePath!));
            // Rows of the cut file that might still be readable are not carried over.
            Assert.False(s.HasKey("k0"));
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("damaged"));
            s.SetInt("check", 1);
            s.Save();
        }
        using var r = Open();
        Assert.Null(r.MovedAsidePath);
        Assert.Equal(1, r.GetInt("check"));
    }

    [Fact]
    public void Keys_and_values_cannot_change_the_sql()
    {
        // Pasted into a statement, this text would close the string and drop the table. It must
        // come back unchanged both as key and as value.
        const string evil = "x'); DROP TABLE prefs; --";
        using (var s = Open())
        {
            s.SetString(evil, evil);
            s.SetInt("safe", 1);
            s.Save();
        }
        using var r = Open();
        Assert.Null(r.MovedAsidePath);
        Assert.Equal(evil, r.GetString(evil));
        Assert.Equal(1, r.GetInt("safe"));
    }
}
