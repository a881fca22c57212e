using BenchmarkDotNet.Attributes;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Storage;

namespace Scrivolo.Bench;

/// <summary>
/// One preference write and read on the SQLite store (a real file in a temp folder, 200 keys like a player's
/// progress), with the dictionary store as the floor an in-memory read cache could reach.
/// </summary>
[MemoryDiagnoser]
public class PreferenceStoreBench
{
    string folder = "";
    SqlitePreferenceStore sqlite = null!;
    readonly MemoryPreferenceStore memory = new();
    int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "scrivolo-bench-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLog();
        sqlite = new SqlitePreferenceStore(Path.Combine(folder, "prefs.db"), log);
        if (sqlite.IsInMemory || log.errors.Count > 0)
            throw new InvalidOperationException("The benchmark store did not open its file: " + string.Join(" ", log.errors));
        for (int i = 0; i < 200; i++)
        {
            sqlite.SetInt("Level" + i, i);
            memory.SetInt("Level" + i, i);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        sqlite.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A changed value each time, so every call really writes.</summary>
    [Benchmark]
    public void SqliteSetIntUpsert() => sqlite.SetInt("Level7", ++counter);

    [Benchmark]
    public int SqliteGetIntHit() => sqlite.GetInt("Level7");

    [Benchmark]
    public int SqliteGetIntMissing() => sqlite.GetInt("Missing", -1);

    [Benchmark]
    public int MemoryGetIntHit() => memory.GetInt("Level7");
}
