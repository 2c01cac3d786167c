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
    public void SetFloat(string key, float value) => Set(key, new Entry(ValueType.Float, 0, value, ""));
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

    /// <summary>Writes every dirty key in one go. The in-memory store only forgets what was dirty.</summary>
    public virtual void Commit()
    {
        dirty.Clear();
        deleteAllPending = false;
    }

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
