/*
 * Checks that an exception planted in failNextWrite is thrown by the next write of each kind,
 * leaves the stored value as it was and is used up by that one throw.
 */
using Scrivolo.Engine.Storage;

namespace Scrivolo.Tests.Platform;

public sealed class MemoryPreferenceStoreTests
{
    public static TheoryData<string> Writes => new() { "SetInt", "SetString", "DeleteKey" };

    static void Do(IPreferenceStore store, string write)
    {
        switch (write)
        {
            case "SetInt": store.SetInt("k", 2); break;
            case "SetString": store.SetString("k", "two"); break;
            default: store.DeleteKey("k"); break;
        }
    }

    [Theory, MemberData(nameof(Writes))]
    public void A_planned_failure_hits_the_next_write_only_and_changes_nothing(string write)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("k", 1);
        var disk = new IOException("disk full");
        store.failNextWrite = disk;

        Assert.Same(disk, Assert.Throws<IOException>(() => Do(store, write)));
        Assert.Equal(1, store.GetInt("k"));
        Assert.Null(store.failNextWrite);

        Do(store, write);
        // Now the write takes effect: SetInt leaves 2, the other two leave no int, so the default
        // -1 comes back.
        Assert.NotEqual(1, store.GetInt("k", -1));
    }
}
