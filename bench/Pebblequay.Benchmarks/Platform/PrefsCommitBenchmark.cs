using BenchmarkDotNet.Attributes;

namespace Pebblequay.Benchmarks.Platform;

/// <summary>
/// One frame's commit of the SQLite preference store: a number of keys changed (a pen's record and its slimes,
/// a player save), then <see cref="PreferenceStore.Commit"/>, in a store that already holds 500 keys.
/// With and without the wait for the disk, which is most of the cost.
/// </summary>
[MemoryDiagnoser]
public class PrefsCommitBenchmark
{
    [Params(1, 100)]
    public int keys;

    [Params(true, false)]
    public bool waitForDisk;

    private string dir = "";
    private SqlitePreferenceStore store = null!;
    private string[] names = [];
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("pebblequay-bench-").FullName;
        store = SqlitePreferenceStore.Open(dir, new PlatformServices());
        if (!waitForDisk) store.SkipDiskWaitForBenchmark();
        for (int i = 0; i < 500; i++) store.SetString("SlimeInFerm1" + i, "0.5_0.25_1_3_1_");
        store.Commit();
        names = Enumerable.Range(0, keys).Select(i => "Key" + i).ToArray();
    }

    [Benchmark]
    public void CommitChangedKeys()
    {
        round++;
        for (int i = 0; i < names.Length; i++)
        {
            if ((i & 1) == 0) store.SetInt(names[i], round);
            else store.SetFloat(names[i], round * 0.5f);
        }
        store.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
