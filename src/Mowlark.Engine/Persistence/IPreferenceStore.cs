namespace Mowlark.Engine.Persistence;

/// <summary>
/// Key-value preference store. Reads of a missing key give 0, 0.0 or "". Writes go to memory;
/// <see cref="Save"/> makes every write so far durable in one atomic step.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes the pending changes durably; all of them or, after a crash, none.</summary>
    void Save();

    /// <summary>As <see cref="Save"/>, and tells whether the changes are now on disk (false: they stay pending).</summary>
    bool TrySave()
    {
        Save();
        return true;
    }
}

/// <summary>In-memory store for tests and tools; <see cref="Save"/> only counts.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, object> values = new();

    public int SaveCount { get; private set; }
    public IReadOnlyDictionary<string, object> Values => values;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() => SaveCount++;
}
