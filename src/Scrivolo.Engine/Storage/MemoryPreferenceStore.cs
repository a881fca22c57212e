namespace Scrivolo.Engine.Storage;

/// <summary>
/// Preferences kept in a dictionary, with the same rules as <see cref="SqlitePreferenceStore"/>: ints and strings
/// share one key space, a value of the other type reads as the default, keys are case-sensitive. For tests and for
/// hosts that must not touch the disk. Main thread only.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>
    /// Set by a test to make the next <see cref="SetInt"/>, <see cref="SetString"/> or <see cref="DeleteKey"/> throw
    /// this exception without changing anything, as a failing disk would; it is cleared when thrown.
    /// </summary>
    public Exception? failNextWrite;

    /// <summary>How many keys hold a value. Main thread only.</summary>
    public int Count => values.Count;

    /// <summary>The int at <paramref name="key"/>; the default when missing or a string. Main thread only.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(Checked(key), out object? value) && value is int number ? number : defaultValue;

    /// <summary>Stores an int at <paramref name="key"/>, replacing a string there. Main thread only.</summary>
    public void SetInt(string key, int value)
    {
        string checkedKey = Checked(key);
        ThrowIfFailing();
        values[checkedKey] = value;
    }

    /// <summary>The string at <paramref name="key"/>; the default when missing or an int. Main thread only.</summary>
    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(Checked(key), out object? value) && value is string text ? text : defaultValue;

    /// <summary>Stores a string at <paramref name="key"/>, replacing an int there. Main thread only.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        string checkedKey = Checked(key);
        ThrowIfFailing();
        values[checkedKey] = value;
    }

    /// <summary>Whether <paramref name="key"/> holds a value of any type. Main thread only.</summary>
    public bool HasKey(string key) => values.ContainsKey(Checked(key));

    /// <summary>Removes <paramref name="key"/>; nothing happens if it is missing. Main thread only.</summary>
    public void DeleteKey(string key)
    {
        string checkedKey = Checked(key);
        ThrowIfFailing();
        values.Remove(checkedKey);
    }

    /// <summary>Every key that holds a value (a copy). Main thread only.</summary>
    public IReadOnlyCollection<string> Keys => values.Keys.ToArray();

    /// <summary>Does nothing: there is nothing to flush. Main thread only.</summary>
    public void Save() { }

    static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    void ThrowIfFailing()
    {
        if (failNextWrite is not { } failure) return;
        failNextWrite = null;
        throw failure;
    }
}
