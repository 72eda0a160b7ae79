using System.Globalization;
using System.Text.RegularExpressions;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game;

/// <remarks>
/// A save event writes the preference store and the grass files as one unit. Changed grass rows are first written
/// beside their files ("grass_data_D_N.bytes.gG", G the save's generation), then the store commits with
/// <see cref="SAVE_GENERATION_KEY"/> = G, then each staged file is renamed over its target. A kill before the commit
/// leaves only leftovers newer than the stored generation (dropped at the next start); a kill after it leaves staged
/// files the store already counts (finished at the next start). Rows equal to what the files hold are not rewritten.
/// The durable writes of a unit are each staged file's content, one folder sync and the store's commit.
/// </remarks>
public sealed partial class MainCode
{
    /// <summary>Preference key of the last committed save unit's generation.</summary>
    public const string SAVE_GENERATION_KEY = "save_generation";

    public byte[,] data_grass0 = new byte[DataCode.DAY_MAX, DataCode.GRASS_MAX];
    public byte[,] data_grass1 = new byte[DataCode.DAY_MAX, DataCode.GRASS_MAX];
    public byte[,] data_grass2 = new byte[DataCode.DAY_MAX, DataCode.GRASS_MAX];

    /// <summary>Folder the grass files go to; the runtime's registered folder unless set.</summary>
    public IPersistentFiles Files
    {
        get => files ??= Runtime.Services.Get<IPersistentFiles>();
        set
        {
            files = value;
            Array.Clear(grassOnDisk);
        }
    }
    IPersistentFiles? files;

    // What each grass file holds as far as this run knows (null: unknown, so the next save writes it).
    readonly byte[]?[] grassOnDisk = new byte[DataCode.DAY_MAX * DataCode.GRASS_TYPE_MAX][];
    readonly List<StagedGrass> staged = new();
    // Set while the start-up loads a store that had no save data yet.
    bool firstRunStartUp;
    bool stagingFailed;

    readonly record struct StagedGrass(int Day, int Area, string Pending, byte[] Content);

    /// <summary>"grass_data_" + day + "_" + area + ".bytes".</summary>
    public static string GrassFileName(int day, int area) => "grass_data_" + day + "_" + area + ".bytes";

    static readonly Regex GrassFilePattern = new(@"^grass_data_(\d{1,2})_(\d)\.bytes(?:\.g(\d{1,9}))?$", RegexOptions.CultureInvariant);

    /// <summary>True for a grass file or a staged copy of one.</summary>
    public static bool IsGrassFile(string name) => GrassFilePattern.IsMatch(name);

    static string StagedName(int day, int area, int generation) =>
        GrassFileName(day, area) + ".g" + generation.ToString(CultureInfo.InvariantCulture);

    byte[,] GrassArray(int area) => area switch { 0 => data_grass0, 1 => data_grass1, _ => data_grass2 };

    /// <summary>Generation of the last save unit the store committed.</summary>
    public int SaveGeneration => Store.GetInt(SAVE_GENERATION_KEY);

    /// <summary>
    /// Reads the day's three files. Each stands alone: a missing file leaves its row as it is; a damaged one (shorter
    /// than a row, or unreadable) is moved aside, logged, and its row starts uncut; bytes past a row are ignored.
    /// </summary>
    public void LoadGrassData(int day)
    {
        var f = Files;
        for (int n = 0; n < DataCode.GRASS_TYPE_MAX; n++)
        {
            string name = GrassFileName(day, n);
            grassOnDisk[day * DataCode.GRASS_TYPE_MAX + n] = null;
            byte[] data;
            try
            {
                if (!f.Exists(name))
                {
                    // Every file is missing on a first run; later it means a file was lost.
                    if (firstRunStartUp || Store.GetInt("check") == 0)
                    {
                        Engine.Log.Debug($"load grass data: {name} not written yet");
                    }
                    else
                    {
                        Engine.Log.Warning($"load grass data is error... {name} is missing; its grass starts uncut");
                        ForgetCut(day, n);
                    }
                    continue;
                }
                data = f.ReadAllBytes(name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                MoveGrassFileAside(name, "unreadable: " + e.Message);
                ClearRow(day, n);
                ForgetCut(day, n);
                continue;
            }
            if (data.Length < DataCode.GRASS_MAX)
            {
                MoveGrassFileAside(name, $"{data.Length} bytes");
                ClearRow(day, n);
                ForgetCut(day, n);
                continue;
            }
            var row = GrassArray(n);
            for (int k = 0; k < DataCode.GRASS_MAX; k++) row[day, k] = data[k];
            if (data.Length == DataCode.GRASS_MAX) grassOnDisk[day * DataCode.GRASS_TYPE_MAX + n] = data;
        }
    }

    void MoveGrassFileAside(string name, string why)
    {
        var f = Files;
        string aside = name + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            f.Move(name, aside);
            Engine.Log.Warning($"load grass data is error... {name} is damaged ({why}); moved to {aside}, its grass starts uncut");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"load grass data is error... {name} is damaged ({why}) and could not be moved aside ({e.Message}); its grass starts uncut");
        }
    }

    // A patch that starts uncut has nothing cut to count: the store's progress of it goes with the lost file.
    void ForgetCut(int day, int area)
    {
        data_total_grass[day, area] = 0;
        data_use_grass[day, area] = 0;
    }

    void ClearRow(int day, int area)
    {
        var a = GrassArray(area);
        for (int k = 0; k < DataCode.GRASS_MAX; k++) a[day, k] = 0;
    }

    /// <summary>Saves the day's three grass rows together with the preference store, as one unit (see the class remarks).</summary>
    public void SaveGrassData(int day)
    {
        StageGrass(day);
        if (!deferDurableSave) CommitSaveUnit();
    }

    /// <summary>Marks all of the day's grass as standing, in memory; the next save writes it.</summary>
    public void ResetGrassData(int day)
    {
        for (int n = 0; n < DataCode.GRASS_TYPE_MAX; n++) ClearRow(day, n);
    }

    // Writes the staged copy of every row of the day that differs from its file.
    void StageGrass(int day)
    {
        if (stagingFailed) return;
        // Rigs that test the store alone register no folder.
        var f = files ?? Runtime.Services.TryGet<IPersistentFiles>();
        if (f == null) return;
        int generation = SaveGeneration + 1;
        for (int n = 0; n < DataCode.GRASS_TYPE_MAX; n++)
        {
            // A row of the rectangular array is contiguous, so it can be compared and copied as one span.
            var row = System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref GrassArray(n)[day, 0], DataCode.GRASS_MAX);
            int slot = day * DataCode.GRASS_TYPE_MAX + n;
            int already = staged.FindIndex(s => s.Day == day && s.Area == n);
            if (already < 0 && grassOnDisk[slot] is { } onDisk && row.SequenceEqual(onDisk) && f.Exists(GrassFileName(day, n))) continue;
            var buffer = row.ToArray();
            string pending = StagedName(day, n, generation);
            try
            {
                // No atomic replace needed: a staged file counts only once the store commits, after it is whole on disk.
                f.WriteInPlace(pending, buffer);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"save grass data is error... {e.Message}");
                stagingFailed = true;
                // A cut-short copy must not be left for a later commit of the same generation to count.
                try { f.Delete(pending); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
                return;
            }
            var entry = new StagedGrass(day, n, pending, buffer);
            if (already >= 0) staged[already] = entry;
            else staged.Add(entry);
        }
    }

    /// <summary>
    /// Commits the store with the staged grass rows. When a row could not be staged or the store could not commit,
    /// nothing of the unit takes effect: the files keep the previous save and the store's changes stay pending.
    /// </summary>
    void CommitSaveUnit()
    {
        var s = Store;
        var f = files ?? Runtime.Services.TryGet<IPersistentFiles>();
        try
        {
            if (f == null)
            {
                s.Save();
                return;
            }
            if (stagingFailed)
            {
                DropStaged(f);
                return;
            }
            if (staged.Count == 0)
            {
                s.Save();
                return;
            }
            int generation = SaveGeneration + 1;
            s.SetInt(SAVE_GENERATION_KEY, generation);
            // One folder sync makes the staged names durable before the commit counts them; it also settles the
            // renames of the previous unit, so no file can end up older than a staged copy the store counts.
            f.SyncFolder();
            if (!s.TrySave())
            {
                Engine.Log.Error("save grass data is error... the preferences did not commit; the previous save stays");
                DropStaged(f);
                return;
            }
            foreach (var st in staged)
            {
                try
                {
                    // Not synced here: a rename lost to a power cut leaves the staged copy, which the next start finishes.
                    f.Rename(st.Pending, GrassFileName(st.Day, st.Area));
                    grassOnDisk[st.Day * DataCode.GRASS_TYPE_MAX + st.Area] = st.Content;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The store already counts this row; the next start renames it.
                    Engine.Log.Error($"save grass data is error... {st.Pending} stays staged ({e.Message})");
                    grassOnDisk[st.Day * DataCode.GRASS_TYPE_MAX + st.Area] = null;
                }
            }
        }
        finally
        {
            staged.Clear();
            stagingFailed = false;
        }
    }

    void DropStaged(IPersistentFiles f)
    {
        foreach (var st in staged)
        {
            try { f.Delete(st.Pending); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Finishes or drops the grass rows a killed save left staged: those of a generation the store committed are
    /// renamed over their files (the newest per file), newer ones are deleted.
    /// </summary>
    public void RepairInterruptedSave()
    {
        var f = Files;
        int committed = SaveGeneration;
        var newest = new Dictionary<string, (int Generation, string Name)>(StringComparer.Ordinal);
        var drop = new List<string>();
        foreach (var name in f.Names())
        {
            var m = GrassFilePattern.Match(name);
            if (!m.Success || !m.Groups[3].Success) continue;
            int generation = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            string target = name[..name.LastIndexOf(".g", StringComparison.Ordinal)];
            if (generation > committed)
            {
                drop.Add(name);
                continue;
            }
            if (newest.TryGetValue(target, out var had))
            {
                if (had.Generation >= generation) { drop.Add(name); continue; }
                drop.Add(had.Name);
            }
            newest[target] = (generation, name);
        }
        foreach (var name in drop)
        {
            try
            {
                f.Delete(name);
                Engine.Log.Info($"save repair: dropped {name}, written by a save that never committed");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"save repair: could not delete {name} ({e.Message})");
            }
        }
        foreach (var (target, (_, name)) in newest)
        {
            try
            {
                f.Move(name, target);
                Engine.Log.Info($"save repair: finished {target} from the interrupted save");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"save repair: could not finish {target} ({e.Message})");
            }
        }
    }

    // A store without save data (a first run, or one whose damaged file was just moved aside) owns no grass files:
    // any still here belong to a save that is gone, so they go aside instead of mixing into the new one.
    void MoveStrayGrassFilesAside()
    {
        var f = Files;
        var stray = f.Names().Where(IsGrassFile).ToList();
        if (stray.Count == 0) return;
        string why = Store is SqlitePreferenceStore { MovedAsidePath: { } p } ? $"the preferences were damaged and moved to {p}" : "no saved preferences hold them";
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        foreach (var name in stray)
        {
            try { f.Move(name, name + ".damaged-" + stamp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Engine.Log.Warning($"could not move {name} aside: {e.Message}"); }
        }
        Engine.Log.Warning($"{stray.Count} grass files moved aside ({why}); the game starts as a first run");
    }
}
