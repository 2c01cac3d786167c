namespace Pebblequay.Engine.Tests.Core;

public class ReclamationTests
{
    [Fact]
    public void Asking_for_memory_to_be_reclaimed_starts_a_full_collection_in_the_background_not_a_blocking_one()
    {
        Assert.True(System.Runtime.GCSettings.IsServerGC || AppContext.TryGetSwitch("System.GC.Concurrent", out bool on) is false || on,
            "the concurrent collector is switched off for this process");
        // A heap of some size, as a played map has: on a nearly empty heap the runtime may just as well block.
        var kept = new byte[150_000][];
        for (int k = 0; k < kept.Length; k++) kept[k] = new byte[1000];
        long background = GC.GetGCMemoryInfo(GCKind.Background).Index;
        long fullBlocking = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        int full = GC.CollectionCount(2);

        Application.CollectGarbage();

        // The collection runs beside this thread (it counts as begun at once, and is recorded once it is over): wait,
        // bounded, for it to be over.
        for (int k = 0; k < 500 && GC.GetGCMemoryInfo(GCKind.Background).Index == background; k++) Thread.Sleep(10);
        Assert.True(GC.CollectionCount(2) > full, "no full collection happened");
        Assert.True(GC.GetGCMemoryInfo(GCKind.Background).Index > background, "the full collection was not a background one");
        Assert.Equal(fullBlocking, GC.GetGCMemoryInfo(GCKind.FullBlocking).Index);
        GC.KeepAlive(kept);
    }
}
