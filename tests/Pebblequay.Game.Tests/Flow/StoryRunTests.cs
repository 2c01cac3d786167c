using System.Text.Json.Nodes;
using Pebblequay.Game.Tests.Smoke;

namespace Pebblequay.Game.Tests.Flow;

/// <summary>
/// The executable headless, as a player starts it: a new game opens with the comic and reaches the first map, the
/// next start goes straight to the map, and the autopilot answers the conflict panel of an old save.
/// </summary>
[Collection(nameof(StoryRunTests))]
public class StoryRunTests
{
    private static JsonObject Run(string dataDir, string name, params string[] args)
    {
        var report = Path.Combine(dataDir, name + ".json");
        var r = GameProcess.Run("", TimeSpan.FromMinutes(2), [.. new[] { "--headless", "--data-dir", dataDir, "--report", report }, .. args]);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stdout}{r.stderr}");
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal(0, (int)json["exceptions"]!);
        return json;
    }

    private static List<string> Scenes(JsonObject report) => [.. report["scenesVisited"]!.AsArray().Select(n => (string)n!)];

    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pebblequay-story-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void ANewGamePlaysTheOpeningComicOnceAndTheNextStartGoesStraightToTheMap()
    {
        var dir = NewFolder();
        try
        {
            // The opening comic's pages take 36 s; the first map is open well before 40.
            var first = Run(dir, "first", "--seconds", "40");
            Assert.Equal([GameScenes.BootScene, StartScene.Name, StoryComics.StartName, StartScene.Name, GameScenes.Map1], Scenes(first));
            Assert.Equal([StoryComics.StartKey], first["comicsShown"]!.AsArray().Select(n => (string)n!));
            Assert.False((bool)first["journeyComplete"]!);
            using (var store = SqlitePreferenceStore.Open(dir, new PlatformServices()))
                Assert.Equal(1, store.GetInt(StoryComics.StartKey));

            var second = Run(dir, "second", "--frames", "30");
            Assert.Equal([GameScenes.BootScene, StartScene.Name, GameScenes.Map1], Scenes(second));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheAutopilotLeavesTheStartSceneThroughTheConflictPanelOfAnOldSave()
    {
        var dir = NewFolder();
        try
        {
            using (var store = SqlitePreferenceStore.Open(dir, new PlatformServices()))
            {
                store.SetString("PlayerInfo", "90_60_2_5_15_0_0_-7_pq0_");
                store.SetInt(StoryComics.StartKey, 1);
                store.SetInt("CurrentLevel", 1);
                store.Commit();
            }
            var run = Run(dir, "old-save", "--autoplay", "--seconds", "5");
            Assert.Equal([GameScenes.BootScene, StartScene.Name, GameScenes.Map1], Scenes(run));
            Assert.Equal(GameScenes.Map1, (string)run["scene"]!);
            // The old save was kept: its money came along.
            Assert.Equal(5.0, (double)run["money"]!, 3);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
