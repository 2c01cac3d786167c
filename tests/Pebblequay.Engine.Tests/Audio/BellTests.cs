using Pebblequay.Engine.Audio;
using Pebblequay.Engine.Audio.Synth;

namespace Pebblequay.Engine.Tests.Audio;

/// <summary>
/// The bell is a frequency-modulated tone (modulator 3.5 times the pitch) built from its sidebands, so that the high
/// bells of the crystal chime and the coins keep no partial above the half sample rate, where it would fold back.
/// </summary>
public class BellTests
{
    private const float Sr = SoundClip.SampleRate;

    /// <summary>The bell as the plain modulation formula writes it, aliasing and all: the sound it must keep.</summary>
    private static float[] PlainBell(float f, float velocity, float decay)
    {
        int n = (int)(5.2f / decay * Sr);
        var o = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Sr;
            double index = 2.2 * Math.Exp(-t * decay * 1.4);
            double a = Math.Min(1.0, t / 0.003);
            o[i] = (float)(a * velocity * Math.Exp(-t * decay) * Math.Sin(2 * Math.PI * f * t + index * Math.Sin(2 * Math.PI * f * 3.5 * t)));
        }
        return Instruments.Edge(o);
    }

    /// <summary>The amplitude of one frequency over the first half second, through a Hann window.</summary>
    private static double Amplitude(float[] s, double hz)
    {
        int n = (int)(0.5f * Sr);
        double w = 2 * Math.PI * hz / Sr, re = 0, im = 0, win = 0;
        for (int i = 0; i < n; i++)
        {
            double h = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            re += h * s[i] * Math.Cos(w * i);
            im += h * s[i] * Math.Sin(w * i);
            win += h;
        }
        return 2 * Math.Sqrt(re * re + im * im) / win;
    }

    [Fact]
    public void A_low_bell_is_the_plain_modulated_tone()
    {
        // At 392 Hz every sideband with any weight lies far below the top partial: nothing is left out.
        var bell = Instruments.Bell(392f, 0.8f, 2.2f);
        var plain = PlainBell(392f, 0.8f, 2.2f);
        Assert.Equal(plain.Length, bell.Length);
        float worst = 0f;
        for (int i = 0; i < bell.Length; i++) worst = MathF.Max(worst, MathF.Abs(bell[i] - plain[i]));
        Assert.True(worst < 2e-3f, $"differs by {worst}");
    }

    /// <summary>The game's high bells, and how loud the plain tone's folded partials are beside its body.</summary>
    [Theory]
    [InlineData(1568f, 1e-3)]
    [InlineData(1976f, 1e-2)]
    [InlineData(2349f, 1e-2)]
    public void A_high_bell_folds_nothing_back_below_the_half_sample_rate(float f, double plainFoldsAtLeast)
    {
        var bell = Instruments.Bell(f, 0.8f, 3.5f);
        var plain = PlainBell(f, 0.8f, 3.5f);
        double body = Amplitude(bell, f);
        Assert.InRange(body / Amplitude(plain, f), 0.97, 1.03);

        // Where the plain tone's sidebands above the half sample rate land once folded.
        var folds = new List<double>();
        for (int k = -9; k <= 9; k++)
        {
            double hz = Math.Abs(f * (1 + 3.5 * k));
            if (hz > Sr / 2 && hz < Sr) folds.Add(Sr - hz);
        }
        Assert.NotEmpty(folds);
        double plainWorst = folds.Max(hz => Amplitude(plain, hz)), bellWorst = folds.Max(hz => Amplitude(bell, hz));
        // The plain tone's folded partials are there (loud enough to hear on the two highest); the bell's are not.
        Assert.True(plainWorst > plainFoldsAtLeast * body, $"plain {plainWorst / body:E2} of the body");
        Assert.True(bellWorst < 1e-4 * body, $"bell {bellWorst / body:E2} of the body");
        Assert.All(bell, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
    }
}
