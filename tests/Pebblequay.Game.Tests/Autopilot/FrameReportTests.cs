using System.Text.Json.Nodes;

namespace Pebblequay.Game.Tests.Autopilot;

/// <summary>
/// The report's account of where a run's time went, read from the five minutes of autoplay: every frame is counted
/// under the scene it ran in, and the phases of the slowest frames add up to those frames.
/// </summary>
[Collection(FiveMinutesOfAutoplay.Collection)]
public class FrameReportTests(FiveMinutesOfAutoplay run)
{
    private static double D(JsonNode? n) => (double)n!;

    [Fact]
    public void Every_frame_is_counted_once_under_the_scene_it_ran_in()
    {
        var r = run.first;
        var byScene = r["frameMsByScene"]!.AsObject();
        var visited = r["scenesVisited"]!.AsArray().Select(n => (string)n!).Distinct();
        Assert.Equal(visited.Order(), byScene.Select(s => s.Key).Order());
        Assert.Equal((int)r["frames"]!, byScene.Sum(s => (int)s.Value!["frames"]!));
        // The map is where the five minutes are spent; the comic and the start scenes last seconds.
        Assert.True((int)byScene[GameScenes.Map1]!["frames"]! > 250 * 60, byScene.ToJsonString());
        // The whole run's slowest frame is the slowest of some scene's.
        Assert.Equal(D(r["frameMs"]!["max"]), byScene.Max(s => D(s.Value!["max"])), 3);
        foreach (var (name, s) in byScene)
            Assert.True(D(s!["p50"]) <= D(s["p99"]) && D(s["p99"]) <= D(s["max"]), $"{name}: {s.ToJsonString()}");
    }

    [Fact]
    public void The_phases_of_the_slowest_frames_add_up_to_those_frames_and_the_allocations_to_the_frames_allocations()
    {
        var map = run.first["frameMsByScene"]![GameScenes.Map1]!;
        var phases = map["phasesMs"]!.AsObject();
        // Headless: nothing draws, so there is no drawing phase; a map steps physics and meshes its slimes.
        Assert.Null(phases["draw"]);
        Assert.True(D(phases["physics"]!["mean"]) > 0 && D(phases["lateWork"]!["mean"]) > 0, phases.ToJsonString());
        double slowest = D(map["slowestMeanMs"]);
        double sum = phases.Sum(p => D(p.Value!["meanInSlowest"]));
        // Each phase's figure is rounded to a microsecond; the clock's own reads are the only time outside them.
        Assert.InRange(sum, slowest * 0.98 - 0.01, slowest + 0.01);
        Assert.True(slowest >= D(map["p99"]), map.ToJsonString());
        foreach (var (name, p) in phases)
            Assert.True(D(p!["mean"]) <= D(p["max"]) && D(p["p99"]) <= D(p["max"]), $"{name}: {p.ToJsonString()}");

        var gc = map["framesWithCollection"]!;
        Assert.True((int)gc["gen0InSlowest"]! <= (int)gc["gen0"]! && (int)gc["gen2InSlowest"]! <= (int)map["slowestFrames"]!, gc.ToJsonString());
        // What the phases allocate is what the frames allocate (each mean is rounded to a tenth of a byte).
        var allocated = map["allocatedBytesPerFrame"]!;
        Assert.Equal(D(allocated["mean"]), phases.Sum(p => D(p.Value!["allocatedBytesMean"])), 0.1 * phases.Count + 0.1);
        Assert.True(D(allocated["max"]) >= D(allocated["mean"]), allocated.ToJsonString());
        // The autopilot's thinking is timed beside the frames, not in them.
        Assert.True(D(run.first["autopilotMs"]!["max"]) > 0);
    }
}
