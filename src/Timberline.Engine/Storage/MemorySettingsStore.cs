/*
 * Keeps the settings in a dictionary of typed values. Setters and deletes report to OnChanged,
 * while Flush counts the call and then runs OnFlush; both hooks do nothing here. A subclass that
 * persists reads Values in OnFlush and fills the table through Load.
 */
namespace Timberline.Engine;

/// <summary>The store's in-memory table; on its own it is the store of headless tests.</summary>
public class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, SettingsValue> _values = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    protected IReadOnlyDictionary<string, SettingsValue> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// There is no conversion between kinds: after SetFloat("a", 2f), GetInt("a", 7) gives 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out SettingsValue v) && v.Kind == SettingsValueKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out SettingsValue v) && v.Kind == SettingsValueKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out SettingsValue v) && v.Kind == SettingsValueKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingsValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingsValue.Of(value));

    /// <summary>
    /// Null is stored as the empty string, so the key still counts as present.
    /// </summary>
    public void SetString(string key, string value) => Set(key, SettingsValue.Of(value ?? string.Empty));

    public void DeleteKey(string key)
    {
        // Removing an absent key changes nothing, so it does not reach OnChanged; DeleteAll does
        // even on an empty table.
        if (_values.Remove(key))
        {
            OnChanged();
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        OnChanged();
    }

    public void Flush()
    {
        FlushCount++;
        OnFlush();
    }

    /// <summary>
    /// Replaces the whole table without calling OnChanged; of a repeated key the last value stays.
    /// </summary>
    protected void Load(IEnumerable<KeyValuePair<string, SettingsValue>> values)
    {
        _values.Clear();
        foreach (KeyValuePair<string, SettingsValue> pair in values)
        {
            _values[pair.Key] = pair.Value;
        }
    }

    protected virtual void OnChanged()
    {
    }

    protected virtual void OnFlush()
    {
    }

    private void Set(string key, SettingsValue value)
    {
        _values[key] = value;
        OnChanged();
    }
}
