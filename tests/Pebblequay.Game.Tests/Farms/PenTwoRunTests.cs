/*
 * Starts the game as a separate process twice on one temporary folder and opens the preference
 * store after each run. The first store is compared with the authored slime records, the second
 * with the first, so a loss in saving and a loss in loading show up at different assertions. The
 * JSON report of the second run also shows what the pen held in memory.
 */
using System.Text.Json.Nodes;
using Pebblequay.Game.Tests.Smoke;

namespace Pebblequay.Game.Tests.Farms;

/// <summary>
/// The executable run twice on one data folder: the first run (decimal comma) fills a pen with slimes of every
/// worth, kind and colour and saves it; the second (decimal point) loads the pen and writes again what it loaded.
/// </summary>
[Collection(nameof(PenTwoRunTests))]
public class PenTwoRunTests
{
    /// <summary>
    /// The frame count is formatted with the invariant culture, so the argument does not depend on
    /// the locale of the test machine.
    /// </summary>
    private static JsonObject Run(string dataDir, string locale, int frames)
        => GameProcess.Report(dataDir, "report", TimeSpan.FromMinutes(2), locale, "--headless", "--scene", PenDemoScene.RecordName, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Entries are copied into a dictionary because the store is disposed on return; call this only
    /// after the run has ended.
    /// </summary>
    private static Dictionary<string, PreferenceStore.Entry> Store(string dir)
    {
        using var store = SqlitePreferenceStore.Open(dir, new PlatformServices());
        return store.All.ToDictionary(kv => kv.Key, kv => kv.Value);
    }

    [Fact]
    public void APenSavedByOneRunLoadsInTheNextWithEverySlimesWorthKindColourAndCost()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pebblequay-pen-runs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            const int id = PenDemoScene.RecordPenId;
            var first = Run(dir, "de_DE.UTF-8", 20);
            Assert.Equal(0, (int)first["exceptions"]!);
            var saved = Store(dir);
            Assert.Equal(1, saved["FermSaved" + id].i);
            Assert.Equal(1, saved["PurchasedFerm" + id].i);
            Assert.Equal(1, saved["PurchasedCleanerFerm" + id].i);
            // 77.25 has an exact binary form, so plain equality works even after a trip through
            // the store.
            Assert.Equal(77.25f, saved["CostModernizeFerm" + id].f);
            int n = PenDemoScene.RecordSlimes.Length;
            Assert.Equal(n, saved["SlimesCountFerm" + id].i);
            // Pen id and slime index are joined without a separator: slime 11 of pen 1 and slime 1
            // of pen 11 would both use SlimeInFerm111.
            var before = Enumerable.Range(0, n).Select(i => saved["SlimeInFerm" + id + i].s).ToArray();
            // Under the German locale a number formatted with the current culture would bring a
            // comma into the record.
            Assert.All(before, r => Assert.DoesNotContain(",", r));

            var second = Run(dir, "en_US.UTF-8", 20);
            Assert.Equal(0, (int)second["exceptions"]!);
            var pen = second["pens"]!.AsArray().Single()!;
            Assert.Equal(id, (int)pen["id"]!);
            Assert.True((bool)pen["purchased"]!);
            Assert.Equal(n, (int)pen["slimes"]!);
            Assert.Equal(PenDemoScene.RecordSlimes.Sum(r => r.worth), (int)pen["worth"]!);

            var reloaded = Store(dir);
            Assert.Equal(n, reloaded["SlimesCountFerm" + id].i);
            for (int i = 0; i < n; i++)
            {
                // Records are matched by index, so this also requires that loading and saving keep
                // the slimes in order.
                var a = Ferm.SlimeRecord.Parse(before[i])!.Value;
                var b = Ferm.SlimeRecord.Parse(reloaded["SlimeInFerm" + id + i].s)!.Value;
                var want = PenDemoScene.RecordSlimes[i];
                Assert.Equal((want.worth, want.kind, want.cost), (a.worth, a.kind, a.cost));
                // The authored alpha is left out of the comparison: a saved colour is expected
                // back with alpha 1.
                Assert.Equal(new Color(want.color.r, want.color.g, want.color.b, 1f), a.color);
                Assert.Equal(new Color(want.emission.r, want.emission.g, want.emission.b, 1f), a.emission);
                Assert.Equal((a.worth, a.kind, a.cost, a.color, a.emission), (b.worth, b.kind, b.cost, b.color, b.emission));
                // An owned pen is raised after its slimes are loaded: they come back that much higher and drop into place.
                Assert.Equal(a.position.X, b.position.X, 4);
                Assert.Equal(a.position.Y + Ferm.OwnedLift, b.position.Y, 4);
                Assert.Equal(a.position.Z, b.position.Z, 4);
            }
        }
        finally
        {
            // Runs even when an assertion throws, so a failed test leaves no folder behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
