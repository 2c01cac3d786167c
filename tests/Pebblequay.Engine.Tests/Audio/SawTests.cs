using Pebblequay.Engine.Audio;
using Pebblequay.Engine.Audio.Synth;

namespace Pebblequay.Engine.Tests.Audio;

/// <summary>
/// The saws of the pad and of the effects are band-limited: a high note's harmonics above the half sample rate must
/// not fold back down as tones of their own, and the note must keep its body and loudness.
/// </summary>
public class SawTests
{
    private const float Sr = SoundClip.SampleRate;

    /// <summary>The amplitude of one frequency over <paramref name="n"/> samples from <paramref name="from"/>, through a Hann window.</summary>
    private static double Amplitude(float[] s, double hz, int from, int n)
    {
        double w = 2 * Math.PI * hz / Sr, re = 0, im = 0, win = 0;
        for (int i = 0; i < n; i++)
        {
            double h = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            re += h * s[from + i] * Math.Cos(w * i);
            im += h * s[from + i] * Math.Sin(w * i);
            win += h;
        }
        return 2 * Math.Sqrt(re * re + im * im) / win;
    }

    /// <summary>Where a saw's harmonics between the half and the whole sample rate land once folded, below <paramref name="below"/> Hz.</summary>
    private static List<double> Folds(double f, double below)
    {
        var folds = new List<double>();
        for (int k = 1; k * f < Sr; k++)
            if (k * f > Sr / 2 && Sr - k * f < below) folds.Add(Sr - k * f);
        return folds;
    }

    private static float[] Saw(double f, int n, bool plain)
    {
        var o = new float[n];
        double phase = 0.3, step = f / Sr;
        for (int i = 0; i < n; i++)
        {
            phase += step;
            double t = phase - Math.Floor(phase);
            o[i] = (float)(plain ? 2 * t - 1 : Oscillator.Saw(phase, step));
        }
        return o;
    }

    /// <summary>The plain saw's folds under 8 kHz against the band-limited one's, each beside its own fundamental.</summary>
    [Theory]
    [InlineData(440.0, 50.0)]
    [InlineData(1760.0, 45.0)]
    [InlineData(3520.0, 45.0)]
    public void A_saw_keeps_its_body_and_folds_little_back(double f, double foldsBelowBodyDb)
    {
        int n = (int)(0.5f * Sr);
        var saw = Saw(f, n, plain: false);
        var plain = Saw(f, n, plain: true);
        double body = Amplitude(saw, f, 0, n);
        // A saw from -1 to 1 has a fundamental of 2 / pi.
        Assert.InRange(body / (2 / Math.PI), 0.95, 1.01);
        var folds = Folds(f, 8000);
        Assert.NotEmpty(folds);
        double worst = folds.Max(hz => Amplitude(saw, hz, 0, n)) / body;
        double plainWorst = folds.Max(hz => Amplitude(plain, hz, 0, n)) / Amplitude(plain, f, 0, n);
        double db = 20 * Math.Log10(worst), plainDb = 20 * Math.Log10(plainWorst);
        Assert.True(db < -foldsBelowBodyDb, $"folds {db:0.0} dB under the body (the plain saw {plainDb:0.0} dB)");
        Assert.True(db < plainDb - 20, $"folds {db:0.0} dB, the plain saw {plainDb:0.0} dB");
        Assert.All(saw, s => Assert.True(MathF.Abs(s) <= 1f));
    }

    [Theory]
    [InlineData(1046.5f)]
    [InlineData(2093f)]
    public void A_high_pad_chord_note_folds_nothing_audible(float f)
    {
        var pad = Instruments.Pad(f, 2.5f, 0.8f, 7);
        // Past the fade in, with the three saws all sounding.
        int from = (int)(0.7f * Sr), n = (int)(0.3f * Sr);
        double body = Amplitude(pad, f, from, n);
        double worst = Folds(f, Sr).Max(hz => Amplitude(pad, hz, from, n));
        Assert.True(worst < 1e-3 * body, $"the loudest fold is {20 * Math.Log10(worst / body):0.0} dB under the body");
    }
}
