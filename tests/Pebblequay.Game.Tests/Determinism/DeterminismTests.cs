using Pebblequay.Game.Tests.Smoke;

namespace Pebblequay.Game.Tests.Determinism;

/// <summary>
/// The same seed and the same inputs give the same run. The executable plays the first map with its autopilot in
/// two separate processes (each with its own hash seeds, addresses and thread timing); the state hash of the
/// player, the slimes, money and crystals agrees every second, and a different seed gives another run.
/// </summary>
[Collection(nameof(DeterminismTests))]
public class DeterminismTests
{
    private static List<string> StateHashes(int seed, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pebblequay-determinism-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var r = GameProcess.Run(TimeSpan.FromMinutes(3), new Dictionary<string, string> { ["PEBBLEQUAY_STATE_TRACE"] = "60" },
                "--headless", "--autoplay", "--data-dir", dir, "--frames", frames.ToString(inv), "--seed", seed.ToString(inv));
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stdout}{r.stderr}");
            return r.stderr.Split('\n').Where(l => l.StartsWith("[state ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TwoProcessesWithTheSameSeedReachTheSameStateHashEverySecond()
    {
        const int frames = 60 * 100;
        var runs = new[] { (seed: 4, id: 0), (seed: 4, id: 1), (seed: 9, id: 2) }
            .AsParallel().Select(r => (r.id, hashes: StateHashes(r.seed, frames))).OrderBy(r => r.id).Select(r => r.hashes).ToArray();
        var (first, second, other) = (runs[0], runs[1], runs[2]);
        Assert.Equal(frames / 60, first.Count);
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == second[i], $"the runs part at {first[i]} / {second[i]}");
        // The hash follows the play: it changes over the run, and another seed plays another game.
        Assert.True(first.Distinct().Count() > first.Count / 2, string.Join(" ", first.Take(10)));
        Assert.NotEqual(first[^1], other[^1]);
    }
}
