/*
 * Runs each rule once per store kind: the member data gives the kind, Open turns it into a store,
 * and the assertions see only IPreferenceStore, so both stores must give the same answers. xunit
 * creates a new instance of the class for each case, so no case shares temp or toClose with
 * another. Dispose then closes what Open has collected.
 */
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Storage;

namespace Scrivolo.Tests.Platform;

/// <summary>The rules every preference store keeps, run against the SQLite store and its in-memory twin.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly List<IDisposable> toClose = new();

    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    /// <summary>
    /// Only the SQLite store goes into toClose, because it holds a file in temp; the memory store
    /// is used without any cleanup.
    /// </summary>
    IPreferenceStore Open(string kind)
    {
        if (kind == "memory") return new MemoryPreferenceStore();
        var store = new SqlitePreferenceStore(temp.PathOf("prefs.db"), new MemoryLog());
        toClose.Add(store);
        return store;
    }

    [Theory, MemberData(nameof(Stores))]
    public void Missing_keys_read_as_the_given_default(string kind)
    {
        var store = Open(kind);
        Assert.Equal(42, store.GetInt("missing", 42));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        Assert.Equal("", store.GetString("missing"));
        Assert.False(store.HasKey("missing"));
    }

    [Theory, MemberData(nameof(Stores))]
    public void Ints_and_strings_share_one_key_space(string kind)
    {
        var store = Open(kind);
        store.SetInt("k", 5);
        Assert.Equal(5, store.GetInt("k", -1));
        // Reading with the wrong type counts as missing: the int 5 is not turned into text, and
        // the string "5" stored next is not parsed as a number.
        Assert.Equal("none", store.GetString("k", "none"));
        Assert.True(store.HasKey("k"));

        store.SetString("k", "5");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("5", store.GetString("k", "none"));

        // Writing the other type replaces the old value, so a key never answers to both types.
        store.SetInt("k", 6);
        Assert.Equal(6, store.GetInt("k", -1));
        Assert.Equal("none", store.GetString("k", "none"));
    }

    [Theory, MemberData(nameof(Stores))]
    public void Delete_removes_a_value_of_either_type_and_ignores_missing_keys(string kind)
    {
        var store = Open(kind);
        store.SetInt("score", 3);
        store.SetString("name", "Ada");
        store.SetInt("kept", 1);

        store.DeleteKey("score");
        store.DeleteKey("name");
        store.DeleteKey("never-set");

        Assert.False(store.HasKey("score"));
        Assert.False(store.HasKey("name"));
        Assert.Equal(-1, store.GetInt("score", -1));
        Assert.Equal("none", store.GetString("name", "none"));
        Assert.Equal(1, store.GetInt("kept"));
    }

    [Theory, MemberData(nameof(Stores))]
    public void Keys_are_exact_strings(string kind)
    {
        var store = Open(kind);
        // The keys differ only in ways a store might smooth over, such as case or a leading space.
        // Each gets its own number from 10 to 15, so two keys merged into one would make the
        // earlier read back the later one's number.
        string[] keys = ["Level", "level", "", " Level", "Levels/7", "уровень 🎨"];
        for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i + 10);
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 10, store.GetInt(keys[i]));
        Assert.False(store.HasKey("LEVEL"));
        store.SetString("Level", "ten");
        store.DeleteKey("Levels/7");
        // "Level" changed its type above and must still be listed exactly once. Both sides are
        // sorted, so the order in which a store lists its keys does not matter.
        Assert.Equal(keys.Where(k => k != "Levels/7").Order(StringComparer.Ordinal), store.Keys.Order(StringComparer.Ordinal));
    }

    public static TheoryData<string, int> IntValues()
    {
        var data = new TheoryData<string, int>();
        foreach (string kind in new[] { "sqlite", "memory" })
            foreach (int value in new[] { int.MinValue, -1, 0, 1, int.MaxValue })
                data.Add(kind, value);
        return data;
    }

    public static TheoryData<string, string> StringValues()
    {
        var data = new TheoryData<string, string>();
        foreach (string kind in new[] { "sqlite", "memory" })
            foreach (string value in new[] { "", "  spaced  ", "12", "two\nlines", "nul\0inside", "Ünïcødé ✓ 🎨", new string('x', 100_000) })
                data.Add(kind, value);
        return data;
    }

    [Theory, MemberData(nameof(IntValues))]
    public void Ints_come_back_exactly(string kind, int value)
    {
        var store = Open(kind);
        // A different value goes in first, so the write under test is an overwrite: 1 comes before
        // 0, and 0 before the others.
        store.SetInt("v", value == 0 ? 1 : 0);
        store.SetInt("v", value);
        Assert.Equal(value, store.GetInt("v", 12345));
    }

    [Theory, MemberData(nameof(StringValues))]
    public void Strings_come_back_exactly(string kind, string value)
    {
        var store = Open(kind);
        store.SetString("v", "before");
        store.SetString("v", value);
        Assert.Equal(value, store.GetString("v", "default"));
        Assert.True(store.HasKey("v"));
    }

    public void Dispose()
    {
        // The stores close first, since prefs.db lies inside the folder that is disposed next.
        foreach (var store in toClose) store.Dispose();
        temp.Dispose();
    }
}
