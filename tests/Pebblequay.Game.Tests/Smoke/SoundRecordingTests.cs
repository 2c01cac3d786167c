using System.Diagnostics;
using System.Globalization;
using Pebblequay.Game.Tests.Audio;
using Xunit.Abstractions;

namespace Pebblequay.Game.Tests.Smoke;

/// <summary>
/// The real game in a real window, heard through a real audio server: the autopilot plays the first map while
/// the null sink's monitor is recorded. The recording must not be silent or clip, and its loudest moments must be
/// the big moments the game's cue log names (pours and sales, and upgrades and purchases when they come), once the
/// log's audio clock is lined up with the recording (the offset that best matches the recording's loudness to the
/// cue times; near each moment again, for a server that fell behind by up to <see cref="MaxDrift"/>). Skipped, with
/// the reason, where no X display or no audio server can be had. PEBBLEQUAY_RECORD_SECONDS sets the game time (45 s
/// unless told). The window has an X server of its own, as a window opened beside it would take its focus.
/// </summary>
[Collection(nameof(SoundRecordingTests))]
public sealed class SoundRecordingTests(PrivateDisplayServer x, SoundServer pulse, ITestOutputHelper output)
    : IClassFixture<PrivateDisplayServer>, IClassFixture<SoundServer>, IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pebblequay-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>How far the recording may fall behind the cue log's audio clock over a run: a sound server
    /// starved by a loaded machine plays silence the clock never counted, and the rest of the run comes later.</summary>
    private const double MaxDrift = 1.0;

    [SkippableFact]
    public void The_recording_of_a_played_map_is_loudest_at_its_pours_and_sales()
    {
        Skip.If(x.skipReason is not null, x.skipReason);
        Skip.If(pulse.skipReason is not null, pulse.skipReason);
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("PEBBLEQUAY_RECORD_SECONDS"), CultureInfo.InvariantCulture, out var s) ? s : 45;
        Directory.CreateDirectory(dir);
        string raw = Path.Combine(dir, "rec.raw"), cues = Path.Combine(dir, "cues.tsv");
        using var recorder = pulse.Record(raw);
        TestProcess.Result run;
        try
        {
            var environment = new Dictionary<string, string>(pulse.environment) { ["DISPLAY"] = x.display! };
            run = GameProcess.Run(TimeSpan.FromSeconds(seconds * 4 + 60), environment,
                "--scene", GameScenes.Map1, "--autoplay", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(dir, "data"), "--cue-log", cues);
        }
        finally
        {
            if (!recorder.HasExited) recorder.Kill();
            recorder.WaitForExit();
        }
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.True((run.stderr + run.stdout).Contains("Audio: 44100 Hz stereo", StringComparison.Ordinal), $"the game heard no audio server:\n{run.stdout}\n{run.stderr}");

        var stereo = ReadRaw(raw);
        double recorded = stereo.Length / 2.0 / AudioMixer.SampleRate;
        float level = ClipTools.Loudness(stereo);
        output.WriteLine($"recorded {recorded:0.0} s, loudness {level:0.0} dB, peak {ClipTools.PeakDb(stereo):0.0} dBFS");
        Assert.True(recorded > seconds * 0.8, $"only {recorded:0.0} s were recorded");
        Assert.True(level > -45f, $"the recording is nearly silent ({level:0.0} dB)");
        Assert.True(ClipTools.PeakDb(stereo) < -0.5f, "the recording clips");
        // Sound all the way through: music and beds fill every second, not only the moments of play.
        var seconds1 = Enumerable.Range(2, (int)recorded - 3).Select(i => ClipTools.Loudness(stereo.AsSpan(i * 2 * AudioMixer.SampleRate, 2 * AudioMixer.SampleRate))).ToArray();
        Assert.True(seconds1.Count(l => l > -50f) >= seconds1.Length * 0.9, "silent stretches: " + string.Join(' ', seconds1.Select(l => l.ToString("0", CultureInfo.InvariantCulture))));

        // What the mixer began to sound, on its audio clock (frames rendered); the big moments are the loud ones.
        var heard = File.ReadLines(cues).Where(l => l.StartsWith("audio\t", StringComparison.Ordinal)).Select(l => l.Split('\t'))
            .Select(f => (at: double.Parse(f[1], CultureInfo.InvariantCulture), name: f[3], big: f[4] == nameof(SoundClass.Big))).ToList();
        var big = heard.Where(c => c.big).Select(c => c.at).ToArray();
        Assert.True(heard.Any(c => c.name is Cues.Pour or Cues.SaleTick), "the autopilot poured or sold nothing in the run");
        double offset = Offset(stereo, big, 0, 10);
        output.WriteLine($"the cue log's audio clock starts {offset:0.00} s into the recording; {big.Length} big cues: "
            + string.Join(", ", heard.Where(c => c.big).GroupBy(c => c.name).Select(g => $"{g.Count()} {g.Key}")));

        // Each big cue lined up by the big cues near it: the recording may have fallen behind the clock since the
        // start, never ahead of it.
        double Local(double t)
        {
            var nearby = big.Where(b => Math.Abs(b + offset - t) < 15).ToArray();
            return nearby.Length > 0 ? Offset(stereo, nearby, offset - 0.05, offset + MaxDrift) : offset;
        }
        // As many loud moments as the big cues alone make when picked the same way (up to five, and within 6 dB of
        // the loudest): the recording kept only where a big cue sounds, from 0.15 s before it to 0.6 s after.
        var masked = new float[stereo.Length];
        foreach (var b in big)
        {
            double at = b + Local(b + offset);
            int from = Math.Max(0, (int)((at - 0.15) * AudioMixer.SampleRate)), to = Math.Min(stereo.Length / 2, (int)((at + 0.6) * AudioMixer.SampleRate));
            if (to > from) Array.Copy(stereo, 2 * from, masked, 2 * from, 2 * (to - from));
        }
        // Only the loud ones count: the tail of a run of pours, picked 1.5 s after its loudest window, is no moment.
        var bigMoments = AutoplaySoundTests.LoudestMoments(masked, 5, (float)Apart);
        int moments = bigMoments.Count(m => m.db > bigMoments[0].db - 6f);
        var loudest = AutoplaySoundTests.LoudestMoments(stereo, moments, (float)Apart);
        var faults = new List<string>();
        foreach (var (t, db) in loudest)
        {
            double local = Local(t);
            var near = heard.MinBy(c => Math.Abs(c.at + local - t));
            double since = big.Where(b => b + local <= t + 0.15).DefaultIfEmpty(double.NegativeInfinity).Max();
            var after = heard.Where(c => c.big && c.at == since).Select(c => c.name).FirstOrDefault() ?? "none";
            bool onBig = big.Any(b => t >= b + local - 0.15 && t <= b + local + 0.6);
            output.WriteLine($"loud at {t:0.00} s ({db:0.0} dB): {t - since - local:0.00} s after a big cue ({after}), the recording {local - offset:0.00} s behind; nearest cue {near.name} at {near.at + local:0.00} s");
            if (!onBig) faults.Add($"the loud moment at {t:0.00} s ({db:0.0} dB) is no big moment (nearest cue {near.name} at {near.at + local:0.00} s)");
        }
        // How far the everyday sounds stay under the big moments: the loudest moment with no big cue near it.
        var calm = AutoplaySoundTests.LoudestMoments(stereo, 60, 1f).FirstOrDefault(m => !big.Any(b => Math.Abs(b + offset - m.time) < 1.5));
        if (calm.db != 0) output.WriteLine($"the loudest moment away from every big cue: {calm.time:0.00} s ({calm.db:0.0} dB), {loudest.Min(m => m.db) - calm.db:0.0} dB under the quietest of the {moments} loudest");
        Assert.True(faults.Count == 0, string.Join("\n", faults) + $"\nthe game printed:\n{run.stdout}\n{run.stderr}");
    }

    private const double Apart = 1.5;

    private static float[] ReadRaw(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return samples;
    }

    /// <summary>
    /// Where the cue log's audio clock stands in the recording: the shift (in 10 ms steps, from
    /// <paramref name="from"/> to <paramref name="to"/> seconds) at which the recording's power over the 200 ms
    /// after each of the cues adds up to the most.
    /// </summary>
    private static double Offset(float[] stereo, double[] cueTimes, double from, double to)
    {
        const int step = AudioMixer.SampleRate / 100;
        int frames = stereo.Length / 2;
        var power = new double[frames / step];
        for (int k = 0; k < power.Length; k++)
        {
            double sum = 0;
            for (int i = k * step; i < (k + 1) * step; i++) sum += stereo[2 * i] * (double)stereo[2 * i] + stereo[2 * i + 1] * (double)stereo[2 * i + 1];
            power[k] = sum;
        }
        int best = Math.Max(0, (int)Math.Round(from * 100));
        double bestScore = -1;
        for (int shift = best; shift <= (int)Math.Round(to * 100); shift++)
        {
            double score = 0;
            foreach (var t in cueTimes)
            {
                int k = (int)(t * 100) + shift;
                for (int j = Math.Max(0, k); j < k + 20 && j < power.Length; j++) score += power[j];
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = shift;
            }
        }
        return best / 100.0;
    }
}

/// <summary>The recording runs alone once every other test is done: a sound server starved by a busy machine falls behind.</summary>
[CollectionDefinition(nameof(SoundRecordingTests), DisableParallelization = true)]
public sealed class SoundRecordingAlone;
