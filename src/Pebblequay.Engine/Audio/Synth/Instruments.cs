namespace Pebblequay.Engine.Audio.Synth;

/// <summary>The sequencer's instruments: each renders one note of a pitch, a length in seconds and a loudness.</summary>
public enum Instrument { Pluck, Marimba, Bell, Pad, Bass, Flute, Kick, Shaker, Wood }

public static class Instruments
{
    private const float Sr = SoundClip.SampleRate;

    public static float[] Note(Instrument instrument, float frequency, float seconds, float velocity, int seed)
        => instrument switch
        {
            Instrument.Pluck => Pluck(frequency, seconds, velocity, seed),
            Instrument.Marimba => Marimba(frequency, velocity),
            Instrument.Bell => Bell(frequency, velocity),
            Instrument.Pad => Pad(frequency, seconds, velocity, seed),
            Instrument.Bass => Bass(frequency, seconds, velocity),
            Instrument.Flute => Flute(frequency, seconds, velocity, seed),
            Instrument.Kick => Kick(velocity),
            Instrument.Shaker => Shaker(velocity, seed),
            _ => Wood(frequency, velocity),
        };

    /// <summary>A plucked string (a delay line of noise, averaged as it goes round).</summary>
    public static float[] Pluck(float f, float seconds, float velocity, int seed)
    {
        int n = (int)((seconds + 0.9f) * Sr);
        var o = new float[n];
        int period = Math.Max(2, (int)(Sr / f));
        var line = new float[period];
        var noise = new Noise(seed);
        var soft = new OnePole();
        for (int i = 0; i < period; i++) line[i] = soft.LowPass(noise.Next(), 3000f);
        int k = 0;
        float damp = 0.996f;
        for (int i = 0; i < n; i++)
        {
            int k1 = (k + 1) % period;
            float y = line[k];
            line[k] = damp * 0.5f * (line[k] + line[k1]);
            k = k1;
            float release = i < seconds * Sr ? 1f : MathF.Max(0f, 1f - (i - seconds * Sr) / (0.9f * Sr));
            o[i] = y * velocity * release;
        }
        return Edge(o);
    }

    /// <summary>A soft mallet on a wooden bar: the tone and its bright fourth partial, both dying away.</summary>
    public static float[] Marimba(float f, float velocity)
    {
        int n = (int)(1.2f * Sr);
        var o = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float a = MathF.Min(1f, t / 0.002f);
            o[i] = a * velocity * (MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t * 4.5f)
                + 0.25f * MathF.Sin(2f * MathF.PI * f * 3.93f * t) * MathF.Exp(-t * 18f));
        }
        return Edge(o);
    }

    /// <summary>
    /// A small bell: a frequency-modulated tone (carrier f, modulator 3.5 f) whose brightness fades faster than its
    /// body. It dies away at <paramref name="decay"/> per second and lasts until it is about 45 dB down.
    /// The tone is built from its sidebands one by one (sin(c + I sin m) is the sum over k of J_k(I) sin(c + k m)),
    /// so a sideband that would land above <see cref="BellTopPartial"/> is simply left out: a high bell keeps its
    /// sparkle without partials folding back under the half sample rate as a metallic whistle.
    /// </summary>
    public static float[] Bell(float f, float velocity, float decay = 2.2f)
    {
        const float ratio = 3.5f, peakIndex = 2.2f;
        const int control = 32;
        int n = (int)(5.2f / decay * Sr);
        var o = new float[n];
        // Sidebands k = -K..K; past K the Bessel weights of an index of 2.2 are below 1e-5.
        const int K = 9;
        // Only the sidebands the bell keeps are worked out, each with its gain and its phasor (re, im) turning by (cr, ci).
        Span<int> live = stackalloc int[2 * K + 1];
        Span<double> gain = stackalloc double[2 * K + 1];
        Span<double> re = stackalloc double[2 * K + 1], im = stackalloc double[2 * K + 1];
        Span<double> cr = stackalloc double[2 * K + 1], ci = stackalloc double[2 * K + 1];
        int count = 0;
        for (int k = -K; k <= K; k++)
        {
            double hz = f * (1.0 + ratio * k);
            // A negative frequency is the same partial with its sign turned: sin(-x) = -sin(x).
            double g = BandGain(Math.Abs(hz));
            if (g <= 0) continue;
            double w = 2 * Math.PI * hz / Sr;
            live[count] = k + K;
            gain[count] = g;
            re[count] = 1;
            im[count] = 0;
            cr[count] = Math.Cos(w);
            ci[count] = Math.Sin(w);
            count++;
        }
        Span<double> all = stackalloc double[2 * K + 1];
        Span<double> weightNow = stackalloc double[2 * K + 1], weightNext = stackalloc double[2 * K + 1];
        SidebandWeights(peakIndex, K, all);
        for (int j = 0; j < count; j++) weightNow[j] = gain[j] * all[live[j]];
        for (int block = 0; block < n; block += control)
        {
            int end = Math.Min(n, block + control);
            float tNext = end / Sr;
            SidebandWeights(peakIndex * MathF.Exp(-tNext * decay * 1.4f), K, all);
            for (int j = 0; j < count; j++) weightNext[j] = gain[j] * all[live[j]];
            for (int i = block; i < end; i++)
            {
                float t = i / Sr;
                double u = (i - block) / (double)(end - block);
                double sum = 0;
                for (int j = 0; j < count; j++)
                {
                    sum += (weightNow[j] + (weightNext[j] - weightNow[j]) * u) * im[j];
                    // Advance the sideband's phasor by one sample.
                    double r = re[j] * cr[j] - im[j] * ci[j];
                    im[j] = re[j] * ci[j] + im[j] * cr[j];
                    re[j] = r;
                }
                float a = MathF.Min(1f, t / 0.003f);
                o[i] = a * velocity * MathF.Exp(-t * decay) * (float)sum;
            }
            weightNext[..count].CopyTo(weightNow);
            // Keep the phasors on the unit circle over a long note.
            for (int j = 0; j < count; j++)
            {
                double m = 1.0 / Math.Sqrt(re[j] * re[j] + im[j] * im[j]);
                re[j] *= m;
                im[j] *= m;
            }
        }
        return Edge(o);
    }

    /// <summary>The highest partial a bell keeps, in Hz: full up to here, fading out over the next 2 kHz.</summary>
    public const float BellTopPartial = 18000f;

    private static double BandGain(double hz) => Math.Clamp((BellTopPartial + 2000.0 - hz) / 2000.0, 0.0, 1.0);

    /// <summary>J_k(index) for k = -K..K, into <paramref name="into"/> (index k + K).</summary>
    private static void SidebandWeights(float index, int K, Span<double> into)
    {
        for (int k = 0; k <= K; k++)
        {
            double j = BesselJ(k, index);
            into[K + k] = j;
            // J_-k = (-1)^k J_k
            into[K - k] = (k & 1) == 0 ? j : -j;
        }
    }

    /// <summary>The Bessel function of the first kind of whole order, by its power series (small arguments only).</summary>
    internal static double BesselJ(int k, double x)
    {
        double half = x / 2, term = 1;
        for (int i = 1; i <= k; i++) term *= half / i;
        double sum = 0, q = half * half;
        for (int m = 0; m < 30; m++)
        {
            sum += term;
            term *= -q / ((m + 1) * (m + 1 + k));
            if (Math.Abs(term) < 1e-14) break;
        }
        return sum;
    }

    /// <summary>A warm pad: three gently detuned band-limited saws through a low-pass, slow in and slow out.</summary>
    public static float[] Pad(float f, float seconds, float velocity, int seed)
    {
        const float attack = 0.6f, release = 1.2f;
        int n = (int)((seconds + release) * Sr);
        var o = new float[n];
        var lp = new Svf();
        var noise = new Noise(seed);
        double p1 = noise.Unit(), p2 = noise.Unit(), p3 = noise.Unit();
        double d1 = f * 0.996 / Sr, d2 = f / Sr, d3 = f * 1.004 / Sr;
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            p1 += d1;
            p2 += d2;
            p3 += d3;
            // Each saw from 0 up to 1, as the three add up; band-limited, so a high chord does not alias.
            float x = (float)((Oscillator.Saw(p1, d1) + Oscillator.Saw(p2, d2) + Oscillator.Saw(p3, d3)) * 0.5) * 0.5f;
            x = lp.LowPass(x, 900f + 300f * MathF.Sin(t * 0.7f), 0.1f);
            float env = MathF.Min(1f, t / attack) * (t < seconds ? 1f : MathF.Max(0f, 1f - (t - seconds) / release));
            o[i] = x * env * velocity;
        }
        return Edge(o);
    }

    /// <summary>A round bass: a sine with a little triangle, plucked.</summary>
    public static float[] Bass(float f, float seconds, float velocity)
    {
        int n = (int)((seconds + 0.25f) * Sr);
        var o = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            phase += f / Sr;
            float p = (float)(phase % 1);
            float tri = p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
            float x = MathF.Sin(2f * MathF.PI * p) + 0.3f * tri;
            float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * 1.6f) * (t < seconds ? 1f : MathF.Max(0f, 1f - (t - seconds) / 0.25f));
            o[i] = x * env * velocity;
        }
        return Edge(o);
    }

    /// <summary>A breathy flute: a sine with a slow vibrato and a little filtered breath.</summary>
    public static float[] Flute(float f, float seconds, float velocity, int seed)
    {
        int n = (int)((seconds + 0.3f) * Sr);
        var o = new float[n];
        var noise = new Noise(seed);
        var bp = new Svf();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float vib = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5f * t) * MathF.Min(1f, t / 0.4f);
            phase += f * vib / Sr;
            float x = MathF.Sin((float)(2 * Math.PI * (phase % 1))) + 0.15f * MathF.Sin((float)(4 * Math.PI * (phase % 1)));
            x += 0.12f * bp.BandPass(noise.Next(), f * 2f, 0.5f);
            float env = MathF.Min(1f, t / 0.08f) * (t < seconds ? 1f : MathF.Max(0f, 1f - (t - seconds) / 0.3f));
            o[i] = x * env * velocity;
        }
        return Edge(o);
    }

    /// <summary>A soft kick: a sine that drops from 110 to 45 Hz.</summary>
    public static float[] Kick(float velocity)
    {
        int n = (int)(0.35f * Sr);
        var o = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            phase += (45 + 65 * Math.Exp(-t * 30)) / Sr;
            o[i] = MathF.Sin((float)(2 * Math.PI * phase)) * MathF.Exp(-t * 9f) * MathF.Min(1f, t / 0.002f) * velocity;
        }
        return Edge(o);
    }

    /// <summary>A shaker: a short burst of high noise.</summary>
    public static float[] Shaker(float velocity, int seed)
    {
        int n = (int)(0.09f * Sr);
        var o = new float[n];
        var noise = new Noise(seed);
        var hp = new Svf();
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 45f);
            o[i] = hp.HighPass(noise.Next(), 6000f) * env * velocity * 0.5f;
        }
        return Edge(o);
    }

    /// <summary>A wood block: a short, hollow knock at the note's pitch.</summary>
    public static float[] Wood(float f, float velocity)
    {
        int n = (int)(0.15f * Sr);
        var o = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            o[i] = velocity * MathF.Exp(-t * 40f) * (MathF.Sin(2f * MathF.PI * f * t) + 0.4f * MathF.Sin(2f * MathF.PI * f * 2.7f * t));
        }
        return Edge(o);
    }

    /// <summary>Two milliseconds of fade at each end, so no note starts or stops on a step.</summary>
    internal static float[] Edge(float[] o)
    {
        int e = Math.Min(o.Length / 4, (int)(0.002f * Sr));
        for (int i = 0; i < e; i++)
        {
            float g = i / (float)e;
            o[i] *= g;
            o[^(i + 1)] *= g;
        }
        return o;
    }
}
