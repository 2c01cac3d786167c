using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Pebblequay.Desktop;

/// <summary>
/// What each frame of a run cost the machine: its whole time, the time of each of its phases, the scene it ran in,
/// what the main thread allocated and whether a collection ran during it; and the autopilot's thinking beside it.
/// At the end it gives the report's summaries: percentiles for the whole run and per scene, and per phase how long
/// it takes and how much of the slowest frames it holds, so a run tells what its slowest frames are made of.
/// </summary>
public sealed class FrameStats
{
    private const int PhaseCount = FramePhaseTimes.Count;

    private readonly List<float> total = new(1 << 16);
    private readonly List<float> phases = new(PhaseCount << 16);
    private readonly List<int> phaseBytes = new(PhaseCount << 16);
    private readonly List<int> scene = new(1 << 16);
    private readonly List<int> allocated = new(1 << 16);
    private readonly List<sbyte> collected = new(1 << 16);
    private readonly List<float> autopilot = new(1 << 16);
    private readonly List<string> sceneNames = [];
    private string? lastScene;
    private int lastSceneIndex = -1;
    private long allocatedBefore;
    private readonly int[] collectionsBefore = new int[3];

    /// <summary>The frames' whole times, in milliseconds, in order (the report's "frameMs").</summary>
    public IReadOnlyList<float> frameMs => total;

    /// <summary>Called just before a frame runs: notes the scene it runs in and the counters it starts from.</summary>
    public void BeginFrame(string? sceneName)
    {
        if (!ReferenceEquals(sceneName, lastScene))
        {
            lastScene = sceneName;
            var name = sceneName ?? "";
            lastSceneIndex = sceneNames.IndexOf(name);
            if (lastSceneIndex < 0)
            {
                lastSceneIndex = sceneNames.Count;
                sceneNames.Add(name);
            }
        }
        allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int g = 0; g < 3; g++) collectionsBefore[g] = GC.CollectionCount(g);
    }

    /// <summary>Called just after the frame with its whole time and the runtime's phase times for it.</summary>
    public void EndFrame(double ms, FramePhaseTimes times)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        sbyte gen = -1;
        for (int g = 2; g >= 0 && gen < 0; g--)
            if (GC.CollectionCount(g) != collectionsBefore[g]) gen = (sbyte)g;
        total.Add((float)ms);
        for (int p = 0; p < PhaseCount; p++)
        {
            phases.Add((float)times.Milliseconds((FramePhaseTimes.Phase)p));
            phaseBytes.Add((int)Math.Min(int.MaxValue, times.AllocatedBytes((FramePhaseTimes.Phase)p)));
        }
        scene.Add(lastSceneIndex);
        allocated.Add((int)Math.Min(int.MaxValue, bytes));
        collected.Add(gen);
    }

    /// <summary>Adds time spent outside the runtime's frame (the window's buffer swap) to the last frame and its drawing.</summary>
    public void AddToLastFrame(double ms)
    {
        if (total.Count == 0) return;
        total[^1] += (float)ms;
        phases[phases.Count - PhaseCount + (int)FramePhaseTimes.Phase.Draw] += (float)ms;
    }

    /// <summary>The autopilot's time before a frame (outside the frame's own time).</summary>
    public void AddAutopilot(double ms) => autopilot.Add((float)ms);

    /// <summary>p50, p99 and max of <paramref name="values"/> (empty when there are none).</summary>
    public static JsonObject Percentiles(IEnumerable<float> values)
    {
        var sorted = values.ToArray();
        if (sorted.Length == 0) return new JsonObject();
        Array.Sort(sorted);
        return new JsonObject { ["p50"] = Round(Quantile(sorted, 0.50)), ["p99"] = Round(Quantile(sorted, 0.99)), ["max"] = Round(sorted[^1]) };
    }

    /// <summary>The value at quantile <paramref name="q"/> of sorted values: the smallest that at least that share of them do not exceed.</summary>
    public static float Quantile(float[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Round(double v) => Math.Round(v, 3);

    /// <summary>"frameMsByScene": per scene, its frames, their percentiles and what they are made of.</summary>
    public JsonObject ByScene()
    {
        var o = new JsonObject();
        for (int s = 0; s < sceneNames.Count; s++)
        {
            var frames = new List<int>();
            for (int i = 0; i < scene.Count; i++) if (scene[i] == s) frames.Add(i);
            var summary = Percentiles(frames.Select(i => total[i]));
            summary.Insert(0, "frames", frames.Count);
            o[sceneNames[s]] = Breakdown(frames, summary);
        }
        return o;
    }

    /// <summary>The whole run's breakdown, as <see cref="ByScene"/> gives it per scene.</summary>
    public JsonObject Whole() => Breakdown(Enumerable.Range(0, total.Count).ToList(), new JsonObject());

    /// <summary>The autopilot's thinking per frame, which the frame times leave out.</summary>
    public JsonObject Autopilot() => Percentiles(autopilot);

    /// <summary>
    /// Of <paramref name="frames"/>: each phase's mean and p99, its mean over the slowest 1% of those frames (the
    /// phases' means there add up to about the slowest frames' mean) and what the main thread allocates in it; the
    /// main thread's allocations per frame;
    /// and how many of the slowest frames held a collection of each generation. Added to <paramref name="o"/>.
    /// </summary>
    private JsonObject Breakdown(List<int> frames, JsonObject o)
    {
        if (frames.Count == 0) return o;
        var slowest = frames.OrderByDescending(i => total[i]).Take(Math.Max(1, (int)Math.Ceiling(frames.Count * 0.01))).ToList();
        o["slowestFrames"] = slowest.Count;
        o["slowestMeanMs"] = Round(slowest.Average(i => total[i]));
        var byPhase = new JsonObject();
        for (int p = 0; p < PhaseCount; p++)
        {
            var values = frames.Select(i => phases[i * PhaseCount + p]).ToArray();
            double mean = values.Average();
            Array.Sort(values);
            if (values[^1] <= 0) continue; // a phase that never ran here (no drawing headless)
            byPhase[FramePhaseTimes.names[p]] = new JsonObject
            {
                ["mean"] = Round(mean),
                ["p99"] = Round(Quantile(values, 0.99)),
                ["max"] = Round(values[^1]),
                ["meanInSlowest"] = Round(slowest.Average(i => phases[i * PhaseCount + p])),
                ["allocatedBytesMean"] = Math.Round(frames.Average(i => (double)phaseBytes[i * PhaseCount + p]), 1),
            };
        }
        o["phasesMs"] = byPhase;
        var bytes = frames.Select(i => (float)allocated[i]).ToArray();
        Array.Sort(bytes);
        o["allocatedBytesPerFrame"] = new JsonObject
        {
            ["p50"] = Quantile(bytes, 0.5),
            ["mean"] = Math.Round(bytes.Average(), 1),
            ["max"] = bytes[^1],
        };
        var gcs = new JsonObject();
        for (int g = 0; g < 3; g++)
        {
            int gen = g;
            gcs["gen" + g] = frames.Count(i => collected[i] == gen);
            gcs["gen" + g + "InSlowest"] = slowest.Count(i => collected[i] == gen);
        }
        o["framesWithCollection"] = gcs;
        return o;
    }
}
