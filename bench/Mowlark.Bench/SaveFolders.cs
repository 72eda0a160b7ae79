using Mowlark.Engine.Persistence;
using Mowlark.Game;

namespace Mowlark.Bench;

/// <summary>
/// Data folders on disk for the save benchmarks (the system temp folder, so fsync and rename cost what they
/// cost there), and the game opened on one of them as far as "main".
/// </summary>
static class SaveFolders
{
    static readonly Lazy<SoundBankSource> Sounds = new(() => new SoundBankSource(Task.FromResult(new SoundBank())));

    // Nothing listens here: the game must not start its own backend for a benchmark that never steps a frame.
    const string NoServer = "http://127.0.0.1:9";

    public static string NewEmpty()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mowlark-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A fresh folder holding a copy of every file of <paramref name="template"/>.</summary>
    public static string CopyOf(string template)
    {
        var dir = NewEmpty();
        foreach (var f in Directory.EnumerateFiles(template)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        return dir;
    }

    public static void Delete(string? dir)
    {
        if (dir != null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The application on <paramref name="dir"/> with its real store and files (PlatformSetup's services), "main"
    /// built and awake; MainCode's start-up has not run yet.
    /// </summary>
    public static (GameApp App, MainCode Main) OpenMain(string dir)
    {
        var app = GameApp.Create(new GameAppOptions
        {
            DataDirectory = dir,
            Seed = 1,
            StartScene = SceneNames.MAIN,
            Headless = true,
            ServerUrl = NoServer,
            // The sounds are not what these benchmarks time (a window never waits for them): made once for all.
            ConfigureServices = s => s.Register(Sounds.Value),
        });
        app.Start();
        var main = app.Runtime.Scenes.FindObject("MainCode")?.GetComponent<MainCode>()
                   ?? throw new InvalidOperationException("main has no MainCode");
        if (app.Runtime.Services.Get<IPreferenceStore>() is not SqlitePreferenceStore { IsDurable: true })
            throw new InvalidOperationException("the preference store is not the SQLite file");
        if (app.Runtime.Services.Get<IPersistentFiles>() is not DiskPersistentFiles)
            throw new InvalidOperationException("the persistent files are not on disk");
        return (app, main);
    }

    /// <summary>A folder as a first run leaves it: every day saved, 96 grass files.</summary>
    public static string Played()
    {
        var dir = NewEmpty();
        var (app, main) = OpenMain(dir);
        main.StartUp();
        app.Dispose();
        int grassFiles = Directory.EnumerateFiles(dir, "grass_data_*.bytes").Count();
        if (grassFiles != DataCode.DAY_MAX * DataCode.GRASS_TYPE_MAX) throw new InvalidOperationException($"{grassFiles} grass files");
        return dir;
    }

    /// <summary>
    /// A bare SQLite table like the preference store's (WAL, full sync): each <see cref="Commit"/> upserts a few
    /// rows in one transaction, the floor of a store commit.
    /// </summary>
    public sealed class BareCommits : IDisposable
    {
        readonly Microsoft.Data.Sqlite.SqliteConnection connection;
        readonly Microsoft.Data.Sqlite.SqliteCommand upsert;
        int n;

        public BareCommits(string path)
        {
            connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
            connection.Open();
            using (var c = connection.CreateCommand())
            {
                c.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)";
                c.ExecuteNonQuery();
            }
            upsert = connection.CreateCommand();
            upsert.CommandText = "INSERT INTO prefs(key, type, value) VALUES($k, 'int', $v) ON CONFLICT(key) DO UPDATE SET value=excluded.value";
            upsert.Parameters.Add("$k", Microsoft.Data.Sqlite.SqliteType.Text);
            upsert.Parameters.Add("$v", Microsoft.Data.Sqlite.SqliteType.Integer);
            upsert.Prepare();
        }

        public void Commit(int rows)
        {
            using var tx = connection.BeginTransaction();
            upsert.Transaction = tx;
            n++;
            for (int i = 0; i < rows; i++)
            {
                upsert.Parameters["$k"].Value = "key" + i;
                upsert.Parameters["$v"].Value = n;
                upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }

        public void Dispose()
        {
            upsert.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>The floor of every save: <paramref name="count"/> grass-sized files written by atomic replace.</summary>
    public static void WriteGrassFiles(IPersistentFiles files, byte[] buffer, int count)
    {
        for (int i = 0; i < count; i++) files.WriteAllBytes(MainCode.GrassFileName(i / DataCode.GRASS_TYPE_MAX, i % DataCode.GRASS_TYPE_MAX), buffer);
    }
}
