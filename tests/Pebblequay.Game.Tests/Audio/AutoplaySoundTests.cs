using Xunit.Abstractions;

namespace Pebblequay.Game.Tests.Audio;

/// <summary>
/// Two minutes of the autopilot on the first map, headless, with the mixer rendering in step with the frames:
/// the cues of pumping, pouring, selling and upgrading come in the very frames those things happen, every cue
/// raised has a sound, and the loudest moments of the mix are the pours and the sales.
/// </summary>
public sealed class AutoplaySoundTests(ITestOutputHelper output)
{
    private const float Dt = 1f / 60f;
    private const int SamplesPerFrame = AudioMixer.SampleRate / 60;

    [Fact]
    public void The_autopilot_hears_pumping_pouring_selling_and_upgrading_as_they_happen()
    {
        using var g = new GameRuntime(seed: 0, frameTime: Dt);
        // As the game runs it: the same seed plays the same game.
        Physics.deterministic = true;
        GameScenes.Register(g.rt);
        var mixer = new AudioMixer();
        g.rt.audio.sink = mixer;
        g.rt.LoadSceneNow(GameScenes.Map1);
        var player = Object.FindObjectOfType<PlayerController>()!;
        var pilot = g.Autoplay(new Pebblequay.Game.Tooling.Autopilot(seed: 0));
        var log = g.rt.audio.log;
        var mix = new float[(int)(120 / Dt) * SamplesPerFrame * 2];
        int pumpStarts = 0, pours = 0, sales = 0, upgrades = 0;
        var missing = new List<string>();
        for (int frame = 0; frame < (int)(120 / Dt); frame++)
        {
            var state = player.currentState;
            float parts = player.partsInBottle, money = player.money, gun = player.speedPumping;
            int capacity = player.capacity;
            int logged = log.Entries.Count;
            g.Frame();
            mixer.Render(mix.AsSpan(frame * SamplesPerFrame * 2, SamplesPerFrame * 2));
            var now = log.Entries.Skip(logged).ToList();
            bool Raised(string cue, CueKind kind = CueKind.Play) => now.Any(e => e.name == cue && e.kind == kind);
            void Expect(bool happened, string cue, CueKind kind, ref int count)
            {
                if (!happened) return;
                count++;
                if (!Raised(cue, kind)) missing.Add($"{frame * Dt:0.00}s: {cue} {kind}");
            }
            var after = player.currentState;
            Expect(after == PlayerController.PlayerState.SlimeCollect && state != after, Cues.Pump, CueKind.LoopStart, ref pumpStarts);
            Expect(player.partsInBottle < parts && after == PlayerController.PlayerState.SlimeToFerm, Cues.Pour, CueKind.Play, ref pours);
            bool upgraded = player.speedPumping > gun || player.capacity > capacity;
            Expect(player.money > money, Cues.SaleTick, CueKind.Play, ref sales);
            Expect(upgraded, Cues.Upgrade, CueKind.Play, ref upgrades);
            // And the other way round: no pour sound without a pour, no coin without money coming in.
            if (Raised(Cues.Pour) && !(player.partsInBottle < parts)) missing.Add($"{frame * Dt:0.00}s: a pour sound without a pour");
            if (Raised(Cues.SaleTick) && !(player.money > money)) missing.Add($"{frame * Dt:0.00}s: a coin without a sale");
        }
        output.WriteLine($"pump starts {pumpStarts}, pour parts {pours}, sale frames {sales}, upgrades {upgrades}; {log.Entries.Count} cues");
        Assert.Empty(missing);
        Assert.True(pumpStarts > 0 && pours > 0 && sales > 0 && upgrades > 0, "two minutes of play pump, pour, sell and upgrade");
        Assert.All(log.Entries.Where(e => e.kind is CueKind.Play or CueKind.LoopStart).Select(e => e.name).Distinct(),
            name => Assert.True(SoundBank.IsDefined(name), $"the cue {name} has no sound"));

        // The loudest moments of what was heard: each lies on a pour or a sale.
        var pourOrSale = log.Entries.Where(e => e.name is Cues.Pour or Cues.SaleTick).Select(e => e.time).ToArray();
        var loudest = LoudestMoments(mix, 6, 1.5f);
        foreach (var (t, db) in loudest)
        {
            double after = pourOrSale.Where(p => p <= t + 0.15).DefaultIfEmpty(double.NegativeInfinity).Max();
            var near = log.Entries.MinBy(e => Math.Abs(e.time - t));
            output.WriteLine($"loud at {t:0.00}s ({db:0.0} dB): {t - after:0.00}s after a pour or sale; nearest cue {near.name} at {near.time:0.00}s");
        }
        Assert.All(loudest, m => Assert.Contains(pourOrSale, p => m.time >= p - 0.15 && m.time <= p + 0.6));
        Assert.True(ClipTools.Peak(mix) <= 1f, "the mix never clips");
    }

    /// <summary>The centres of the loudest 100 ms windows of a stereo mix, at least <paramref name="apart"/> seconds apart.</summary>
    internal static List<(double time, float db)> LoudestMoments(ReadOnlySpan<float> stereo, int count, float apart)
    {
        const int w = AudioMixer.SampleRate / 10;
        var windows = new List<(double time, float db)>();
        for (int at = 0; at + w <= stereo.Length / 2; at += w / 2)
        {
            double sum = 0;
            for (int i = at; i < at + w; i++) sum += stereo[2 * i] * (double)stereo[2 * i] + stereo[2 * i + 1] * (double)stereo[2 * i + 1];
            windows.Add(((at + w / 2) / (double)AudioMixer.SampleRate, ClipTools.Db(Math.Sqrt(sum / (2 * w)))));
        }
        var chosen = new List<(double time, float db)>();
        foreach (var c in windows.OrderByDescending(x => x.db))
        {
            if (chosen.Count == count) break;
            if (chosen.All(x => Math.Abs(x.time - c.time) >= apart)) chosen.Add(c);
        }
        return chosen;
    }
}
