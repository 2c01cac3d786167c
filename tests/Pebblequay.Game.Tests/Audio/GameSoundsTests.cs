using System.Diagnostics;
using Xunit.Abstractions;

namespace Pebblequay.Game.Tests.Audio;

/// <summary>Every sound the game names renders as it should: audible, unclipped, of a sensible length, even in loudness, loops without a seam.</summary>
public sealed class GameSoundsTests(ITestOutputHelper output)
{
    static GameSoundsTests() => GameSounds.Register();

    public static TheoryData<string> AllCues()
    {
        var data = new TheoryData<string>();
        foreach (var c in Cues.All) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCues))]
    public void Every_cue_renders_audible_unclipped_and_at_its_class_loudness(string cue)
    {
        Assert.True(SoundBank.IsDefined(cue), $"no sound defined for {cue}");
        var watch = Stopwatch.StartNew();
        var clip = SoundBank.Get(cue);
        watch.Stop();
        var s = clip.samples;
        float peak = ClipTools.PeakDb(s), loud = ClipTools.Loudness(s), target = SoundClasses.TargetLoudness(clip.soundClass);
        float strike = ClipTools.Momentary(s);
        output.WriteLine($"{cue}: {clip.soundClass}, {clip.seconds:0.000} s, peak {peak:0.0} dBFS, loudness {loud:0.0} dB (target {target}), loudest 100 ms {strike:0.0} dB, rendered in {watch.ElapsedMilliseconds} ms");

        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.True(peak <= ClipTools.PeakCeilingDb + 0.01f, $"{cue} peaks at {peak:0.00} dBFS");
        Assert.InRange(loud, target - 3f, target + 3f);
        // No everyday sound strikes up to a big moment: its loudest 100 ms stay under its class's bound.
        if (SoundClasses.MomentaryCeiling(clip.soundClass) is { } top) Assert.True(strike <= top + 0.3f, $"{cue} strikes at {strike:0.0} dB, over {top} dB");
        if (clip.loop)
        {
            Assert.InRange(clip.seconds, 1f, 60f);
        }
        else
        {
            Assert.InRange(clip.seconds, 0.03f, 3f);
            // A one-shot ends: its last 5 ms are near silence, so cutting it off there is inaudible.
            Assert.True(ClipTools.Peak(s.AsSpan(s.Length - SoundClip.SampleRate / 200)) < 0.05f, $"{cue} is still sounding at its end");
        }
        // Non-silent across most of its length, not a click followed by nothing (a short sound may be all attack).
        int audible = 0, windows = 0;
        for (int i = 0; i + 441 <= s.Length; i += 441, windows++)
            if (ClipTools.Peak(s.AsSpan(i, 441)) > 0.003f) audible++;
        Assert.True(audible >= Math.Max(1, windows / 3), $"{cue} is audible in only {audible} of {windows} 10 ms windows");
    }

    [Theory]
    [MemberData(nameof(AllCues))]
    public void Loops_wrap_without_a_jump_or_a_change_of_level(string cue)
    {
        var clip = SoundBank.Get(cue);
        if (!clip.loop) return;
        float jump = ClipTools.SeamJump(clip.samples);
        float bar = Themes.ByCue.TryGetValue(cue, out var theme) ? theme.barSeconds : 0f;
        var (seam, inside) = ClipTools.SeamLevelChange(clip.samples, bar);
        output.WriteLine($"{cue}: seam step {jump:0.00} × the loop's typical step, level change {seam:0.00} dB (inside: {inside:0.00} dB)");
        Assert.True(jump < 4f, $"{cue} jumps {jump:0.00}× its typical step where it wraps");
        Assert.True(seam <= inside + 1f, $"{cue} changes level by {seam:0.00} dB across its seam, against {inside:0.00} dB inside");
    }

    [Fact]
    public void The_seam_check_sees_a_loop_cut_in_the_wrong_place()
    {
        // A sine cut a third of a period short: the seam jumps though every sample is fine.
        var s = new float[44100];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2f * MathF.PI * 220.33f * i / 44100f);
        Assert.True(ClipTools.SeamJump(s) > 4f);
        var whole = new float[44100];
        for (int i = 0; i < whole.Length; i++) whole[i] = 0.5f * MathF.Sin(2f * MathF.PI * 220f * i / 44100f);
        Assert.True(ClipTools.SeamJump(whole) < 1.5f);
    }
}
