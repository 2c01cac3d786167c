namespace Pebblequay.Engine.Platform;

/// <summary>
/// The persistent map from string keys to an int, a float or a string. Reads come from memory; writes mark keys
/// dirty and <see cref="Commit"/> writes them out. This base keeps everything in memory only.
/// </summary>
public class PreferenceStore : IDisposable
{
    public enum ValueType { Int, Float, String }

    public readonly record struct Entry(ValueType type, int i, float f, string s);

    protected readonly Dictionary<string, Entry> values = new();
    protected readonly HashSet<string> dirty = new();
    protected bool deleteAllPending;

    public bool isDirty => dirty.Count > 0 || deleteAllPending;

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var e) && e.type == ValueType.Int ? e.i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var e) && e.type == ValueType.Float ? e.f : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var e) && e.type == ValueType.String ? e.s : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Entry(ValueType.Int, value, 0f, ""));
    /// <summary>A NaN or an infinity is never stored: the key keeps what it had, and the refusal is counted.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            refusedValues++;
            lastRefusedKey = key;
            return;
        }
        Set(key, new Entry(ValueType.Float, 0, value, ""));
    }

    /// <summary>How many non-finite floats were refused, and the key of the last one.</summary>
    public int refusedValues { get; private set; }
    public string? lastRefusedKey { get; private set; }
    public void SetString(string key, string value) => Set(key, new Entry(ValueType.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty.Add(key);
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty.Clear();
        deleteAllPending = true;
    }

    public IEnumerable<KeyValuePair<string, Entry>> All => values;

    private void Set(string key, Entry e)
    {
        if (values.TryGetValue(key, out var old) && old == e) return;
        values[key] = e;
        dirty.Add(key);
    }

    /// <summary>Writes every dirty key in one go and waits until it is written. The in-memory store only forgets what was dirty.</summary>
    public virtual void Commit()
    {
        dirty.Clear();
        deleteAllPending = false;
    }

    /// <summary>
    /// Starts writing every dirty key in one go without waiting for it (the end of a frame, pause, focus loss).
    /// With <paramref name="checkpoint"/> the store also tidies its journal once the write is done.
    /// </summary>
    public virtual void CommitInBackground(bool checkpoint = false) => Commit();

    /// <summary>True while writes to the disk fail; they are tried again with the next change.</summary>
    public virtual bool savesFailing => false;

    /// <summary>Why this run's progress is not kept on disk at all, or null when it is (the memory store says nothing).</summary>
    public virtual string? notSavedReason => null;

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>The game's view of the preference store.</summary>
public static class Prefs
{
    private static PreferenceStore Store => Runtime.Current.prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Commits now; the runtime also commits at the end of every frame that changed something.</summary>
    public static void Save() => Store.Commit();
}
