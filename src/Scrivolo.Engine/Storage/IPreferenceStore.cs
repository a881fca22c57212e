namespace Scrivolo.Engine.Storage;

/// <summary>
/// The key-value store of the player's progress and settings: ints and strings with defaults.
/// Every write is durable when the call returns. Main thread only.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Every key that holds a value, in no particular order (a copy, so the store may change meanwhile).</summary>
    IReadOnlyCollection<string> Keys { get; }
    /// <summary>Writes are already committed; kept for callers that ask for it.</summary>
    void Save();
}
