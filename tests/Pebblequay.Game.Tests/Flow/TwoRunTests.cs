using System.Text.Json.Nodes;
using Pebblequay.Game.Tests.Smoke;

namespace Pebblequay.Game.Tests.Flow;

/// <summary>
/// The executable run twice on one data folder, headless, as two separate starts of the game: what the first
/// quit saved, the second start scene accepts and its map loads, even when the two runs use different number formats.
/// </summary>
[Collection(nameof(TwoRunTests))]
public class TwoRunTests
{
    private static JsonObject Run(string dataDir, string locale, string scene, int frames)
        => GameProcess.Report(dataDir, "report-" + scene, TimeSpan.FromMinutes(2), locale, "--headless", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void ARecordSavedOnQuitIsAcceptedByTheNextStartWhateverTheNumberFormat()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pebblequay-two-runs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // First run: a game in progress (money with a fraction, three stacks) quits on a decimal-comma machine.
            var first = Run(dir, "de_DE.UTF-8", TestMapScene.HudDemoName, 30);
            Assert.Equal(0, (int)first["exceptions"]!);
            Assert.Equal(1250.7, (double)first["money"]!, 3);

            // The opening comic was seen in between.
            using (var store = SqlitePreferenceStore.Open(dir, new PlatformServices()))
            {
                store.SetInt(StoryComics.StartKey, 1);
                store.Commit();
            }

            // Second run, on a decimal-point machine, from the start scene: no conflict panel, the map opens, the record loads.
            var second = Run(dir, "en_US.UTF-8", StartScene.Name, 10);
            Assert.Equal(0, (int)second["exceptions"]!);
            Assert.Equal(GameScenes.MapNames[0], (string)second["scene"]!);
            Assert.Equal([StartScene.Name, GameScenes.MapNames[0]], second["scenesVisited"]!.AsArray().Select(n => (string)n!));
            Assert.Equal(1250.7, (double)second["money"]!, 3);
            var crystals = second["crystals"]!.AsArray();
            Assert.Equal([(12, 0), (4, 1), (1, 2)], crystals.Select(c => ((int)c!["count"]!, (int)c["grade"]!)));
            Assert.Equal(5.0, (double)crystals[1]!["cost"]!, 3);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
