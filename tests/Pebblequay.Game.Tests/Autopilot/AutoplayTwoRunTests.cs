using System.Text.Json.Nodes;
using Pebblequay.Game.Tests.Smoke;

namespace Pebblequay.Game.Tests.Autopilot;

/// <summary>
/// The executable played by its autopilot from an empty data folder, then started again on the same folder: the
/// first run earns and farms, the second start restores what the first saved, whatever the number format. (The full
/// fifteen-minute run is the same command with --seconds 900.)
/// </summary>
[Collection(FiveMinutesOfAutoplay.Collection)]
public class AutoplayTwoRunTests(FiveMinutesOfAutoplay run)
{
    private static IEnumerable<(int id, bool purchased, int slimes, int worth, int merges)> Pens(JsonObject r)
        => r["pens"]!.AsArray().Select(p => ((int)p!["id"]!, (bool)p["purchased"]!, (int)p["slimes"]!, (int)p["worth"]!, (int)p["merges"]!));

    [Fact]
    public void FiveMinutesOfAutoplayEarnAndFarmAndTheNextStartRestoresIt()
    {
        var first = run.first;
        Assert.Equal(0, (int)first["exceptions"]!);
        // A new game: the opening comic (which the autopilot skips page by page), then the start scene sends it to the map.
        Assert.Equal(["Boot", "Start", GameScenes.FirstScene, "Start", GameScenes.Map1], first["scenesVisited"]!.AsArray().Select(n => (string)n!));
        Assert.Equal("Bunny", (string)first["pet"]!);
        var pens = Pens(first).ToList();
        // Farmed: ten slimes' worth poured (a merged slime stands for the ones it was made of), a merge done,
        // the gun upgraded and the second pen bought with what the crystals fetched.
        Assert.True(pens.Sum(p => p.worth) >= 10, first.ToJsonString());
        Assert.True(pens.Sum(p => p.merges) >= 1, first.ToJsonString());
        Assert.True((int)first["gunLevel"]! > 1, first.ToJsonString());
        Assert.True(pens[1].purchased, $"second pen: {pens[1]}");

        // Half a second of the next start: the map opens on the saved game before the autopilot can change it.
        var second = run.second;
        Assert.Equal(0, (int)second["exceptions"]!);
        Assert.Equal((double)first["money"]!, (double)second["money"]!, 3);
        Assert.Equal((int)first["gunLevel"]!, (int)second["gunLevel"]!);
        Assert.Equal((int)first["bottleLevel"]!, (int)second["bottleLevel"]!);
        Assert.Equal(first["crystals"]!.ToJsonString(), second["crystals"]!.ToJsonString());
        Assert.Equal(pens.Select(p => (p.id, p.purchased, p.slimes, p.worth)), Pens(second).Select(p => (p.id, p.purchased, p.slimes, p.worth)));
        Assert.Equal("Bunny", (string)second["pet"]!);
    }
}
