using System.Diagnostics;
using Pebblequay.Game.Blob;

namespace Pebblequay.Benchmarks.Core;

/// <summary>
/// The late-work fan-out on the work it exists for: a scene of wobbling five-part slimes, each with its mesher (30³
/// lattice, a pass of a few hundred microseconds), so that every frame queues one meshing pass per slime. For 4, 8
/// and 16 slimes, the frame time's median and 99th percentile with the passes run on the main thread alone and with
/// 2, 3, 4, 6 and 11 workers besides it. The settings take turns in short blocks, several rounds, so a machine
/// whose load drifts weighs on them all alike.
/// dotnet bench/Pebblequay.Benchmarks/bin/Release/net10.0/Pebblequay.Benchmarks.dll late-work [rounds]
/// </summary>
internal static class LateWorkTimer
{
    private static readonly int[] Workers = [0, 2, 3, 4, 6, 11];

    public static void Run(int rounds)
    {
        Console.WriteLine("slimes  workers  p50_us  p99_us  mean_us");
        foreach (int count in new[] { 4, 8, 16 })
        {
            var runtime = new Runtime(3) { rethrowExceptions = true };
            runtime.Construct(() =>
            {
                for (int i = 0; i < count; i++) Slime(new Vector3(i * 2f, 0f, 0f), i);
                return 0;
            });
            runtime.MakeCurrent();
            for (int i = 0; i < 60; i++) runtime.Frame(1f / 60);

            const int block = 40;
            var times = Workers.Select(_ => new List<double>(rounds * block)).ToArray();
            for (int r = 0; r < rounds; r++)
                for (int w = 0; w < Workers.Length; w++)
                {
                    runtime.lateWorkers = Workers[w];
                    runtime.Frame(1f / 60); // the first frame of a block settles the change
                    for (int f = 0; f < block; f++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        runtime.Frame(1f / 60);
                        times[w].Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                    }
                }
            for (int w = 0; w < Workers.Length; w++)
            {
                var t = times[w];
                double mean = t.Average();
                t.Sort();
                Console.WriteLine($"{count,6} {Workers[w],8} {t[t.Count / 2],7:F0} {t[(int)(t.Count * 0.99)],7:F0} {mean,8:F0}");
            }
            runtime.lateWorkers = Runtime.DefaultLateWorkers;
            runtime.Dispose();
        }
    }

    private static void Slime(Vector3 at, int index)
    {
        var go = new GameObject("Slime");
        go.transform.position = at;
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var blob = go.AddComponent<MCBlob>();
        var parts = new Transform[5];
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var part = new GameObject("Part");
            part.transform.SetParent(go.transform, false);
            part.transform.localPosition = new Vector3(MathF.Cos(a) * 0.12f, 0f, MathF.Sin(a) * 0.12f);
            var c = part.AddComponent<SphereCollider>();
            c.radius = 0.08f;
            blob.BlobObjectsLocations.Add(c);
            parts[i] = part.transform;
        }
        var wobble = go.AddComponent<Wobble>();
        wobble.parts = parts;
        wobble.phase = index * 0.7f;
    }

    /// <summary>Moves the parts a little every frame, so each frame's pass meshes a new surface.</summary>
    private sealed class Wobble : Behaviour
    {
        public Transform[] parts = [];
        public float phase;
        private float t;

        public override void Update()
        {
            t += 1f / 60;
            for (int i = 0; i < parts.Length; i++)
            {
                float a = i * MathF.Tau / 5f;
                float s = 0.12f + 0.02f * MathF.Sin(3f * t + phase + i);
                parts[i].localPosition = new Vector3(MathF.Cos(a) * s, 0.02f * MathF.Sin(2f * t + i), MathF.Sin(a) * s);
            }
        }
    }
}
