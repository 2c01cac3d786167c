namespace Pebblequay.Engine.Audio.Synth;

/// <summary>A small, fast, seeded noise source (xorshift): the same seed gives the same sound everywhere.</summary>
public struct Noise
{
    private uint state;

    public Noise(int seed) => state = (uint)seed * 2654435761u | 1u;

    /// <summary>Uniform in −1..1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>
/// Oscillators whose jumps are smoothed over the sample either side (a polynomial band-limited step), so that a
/// high note's harmonics above the half sample rate do not fold back down as tones of their own.
/// </summary>
public static class Oscillator
{
    /// <summary>
    /// A saw from −1 up to 1 at <paramref name="phase"/> (in cycles; only the fraction counts), for a pitch that
    /// moves <paramref name="step"/> cycles a sample.
    /// </summary>
    public static double Saw(double phase, double step)
    {
        double t = phase - Math.Floor(phase);
        return 2 * t - 1 - StepResidual(t, Math.Clamp(step, 1e-9, 0.5));
    }

    /// <summary>The difference between an ideal band-limited unit drop at t = 0 (mod 1) and the plain one.</summary>
    private static double StepResidual(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>A state-variable filter (the trapezoidal form): stable as its cutoff sweeps, with resonance 0..1.</summary>
public struct Svf
{
    private float ic1, ic2;

    private (float low, float band, float high) Tick(float x, float cutoff, float resonance)
    {
        float g = MathF.Tan(MathF.PI * MathF.Min(cutoff, SoundClip.SampleRate * 0.45f) / SoundClip.SampleRate);
        float k = 2f - 1.9f * Math.Clamp(resonance, 0f, 1f);
        float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return (v2, v1, x - k * v1 - v2);
    }

    public float LowPass(float x, float cutoff, float resonance = 0f) => Tick(x, cutoff, resonance).low;
    public float BandPass(float x, float cutoff, float resonance = 0f) => Tick(x, cutoff, resonance).band;
    public float HighPass(float x, float cutoff, float resonance = 0f) => Tick(x, cutoff, resonance).high;
}

/// <summary>A one-pole filter: a gentle low-pass, and the high-pass that is its remainder.</summary>
public struct OnePole
{
    private float z;

    public float LowPass(float x, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SoundClip.SampleRate);
        z += a * (x - z);
        return z;
    }

    public float HighPass(float x, float cutoff) => x - LowPass(x, cutoff);
}

/// <summary>
/// A tape sounds are laid onto at times in seconds. A looping tape wraps whatever runs past its end round to
/// its start, so a note or a bird call that rings over the loop point goes on where the loop begins again.
/// </summary>
public sealed class Tape
{
    public readonly float[] samples;
    public readonly bool loop;

    public Tape(float seconds, bool loop)
    {
        samples = new float[Math.Max(1, (int)MathF.Round(seconds * SoundClip.SampleRate))];
        this.loop = loop;
    }

    public int length => samples.Length;
    public float seconds => samples.Length / (float)SoundClip.SampleRate;

    public Tape Add(float[] sound, float atSeconds, float gain = 1f)
    {
        int start = (int)MathF.Round(atSeconds * SoundClip.SampleRate);
        int n = samples.Length;
        for (int i = 0; i < sound.Length; i++)
        {
            int j = start + i;
            if (loop) j = ((j % n) + n) % n;
            else if (j < 0 || j >= n) continue;
            samples[j] += sound[i] * gain;
        }
        return this;
    }

    public Tape Add(Sfx sfx, float atSeconds, float gain = 1f) => Add(sfx.Render(), atSeconds, gain);

    /// <summary>
    /// Runs a filter with memory over the loop as a circle: two laps warm it up, the third is kept, so the end
    /// of the loop flows into its start exactly as the filter's state would carry it.
    /// </summary>
    public Tape Process(Func<float, float> filter, int warmLaps = 2)
    {
        int n = samples.Length;
        if (loop)
            for (int lap = 0; lap < warmLaps; lap++)
                for (int i = 0; i < n; i++) filter(samples[i]);
        for (int i = 0; i < n; i++) samples[i] = filter(samples[i]);
        return this;
    }

    /// <summary>An echo (a feedback delay), circular on a loop.</summary>
    public Tape Echo(float delaySeconds, float feedback, float mix)
    {
        int d = Math.Max(1, (int)(delaySeconds * SoundClip.SampleRate));
        var line = new float[d];
        int k = 0;
        return Process(x =>
        {
            float y = line[k];
            line[k] = x + y * feedback;
            k = (k + 1) % d;
            return x + y * mix;
        }, warmLaps: loop ? 3 : 0);
    }

    /// <summary>Multiplies by a gain over time (seconds in, factor out).</summary>
    public Tape Shape(Func<float, float> gainAt)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gainAt(i / (float)SoundClip.SampleRate);
        return this;
    }

    /// <summary>A finished one-shot fades in and out over a few milliseconds so it never starts or stops on a step.</summary>
    public float[] Finish()
    {
        if (!loop)
        {
            int edge = Math.Min(samples.Length / 4, SoundClip.SampleRate / 400);
            for (int i = 0; i < edge; i++)
            {
                float g = i / (float)edge;
                samples[i] *= g;
                samples[^(i + 1)] *= g;
            }
        }
        return samples;
    }
}
