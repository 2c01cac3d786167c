namespace Pebblequay.Engine.Audio.Synth;

public enum Wave { Square, Saw, Sine, Triangle, Noise, WhiteNoise, BrownNoise }

/// <summary>
/// One synthesised effect in the manner of the classic little effect generators: an oscillator whose pitch slides,
/// wobbles and jumps, an attack–sustain–decay envelope with a punch, and a resonant low-pass and a high-pass
/// filter that sweep. Times in seconds, pitches in hertz, slides in octaves per second.
/// </summary>
public sealed record Sfx
{
    public Wave wave = Wave.Square;
    public float frequency = 440f;
    public float slide;
    public float slideAccel;
    public float duty = 0.5f;
    public float dutySweep;
    public float vibratoDepth;   // semitones
    public float vibratoRate = 6f;
    public float attack = 0.005f;
    public float sustain = 0.05f;
    public float punch;
    public float decay = 0.2f;
    public float decayCurve = 2f;
    public float lowPass;        // 0: open
    public float lowPassSweep;
    public float resonance;      // 0..1
    public float highPass;       // 0: none
    public float highPassSweep;
    public float arpeggioTime;   // 0: none
    public float arpeggioRatio = 1f;
    public float tremoloDepth;
    public float tremoloRate = 8f;
    public float gain = 1f;
    public int seed = 1;

    public float seconds => attack + sustain + decay;

    /// <summary>Renders the effect at <see cref="SoundClip.SampleRate"/>.</summary>
    public float[] Render()
    {
        const float sr = SoundClip.SampleRate;
        int n = Math.Max(1, (int)(seconds * sr));
        var o = new float[n];
        var noise = new Noise(seed);
        var lp = new Svf();
        var hp = new OnePole();
        double phase = 0;
        float held = noise.Next(), brown = 0f;
        int lastHalf = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / sr;
            double octaves = slide * t + 0.5 * slideAccel * t * t;
            double f = frequency * Math.Pow(2, octaves);
            if (arpeggioTime > 0f && t >= arpeggioTime) f *= arpeggioRatio;
            if (vibratoDepth != 0f) f *= Math.Pow(2, vibratoDepth / 12.0 * Math.Sin(2 * Math.PI * vibratoRate * t));
            f = Math.Clamp(f, 10, 20000);
            double step = f / sr;
            phase += step;
            float p = (float)(phase - Math.Floor(phase));
            float x;
            switch (wave)
            {
                case Wave.Square:
                    float d = Math.Clamp(duty + dutySweep * t, 0.05f, 0.95f);
                    x = p < d ? 0.6f : -0.6f;
                    break;
                case Wave.Saw: x = 0.7f * (float)Oscillator.Saw(phase, step); break;
                case Wave.Sine: x = MathF.Sin(2f * MathF.PI * p); break;
                case Wave.Triangle: x = p < 0.5f ? 4f * p - 1f : 3f - 4f * p; break;
                case Wave.Noise:
                    // Pitched noise: a new random value every half period.
                    int half = (int)(phase * 2);
                    if (half != lastHalf)
                    {
                        lastHalf = half;
                        held = noise.Next();
                    }
                    x = held;
                    break;
                case Wave.BrownNoise:
                    brown = Math.Clamp(brown * 0.995f + noise.Next() * 0.08f, -1f, 1f);
                    x = brown * 2f;
                    break;
                default: x = noise.Next(); break;
            }
            if (lowPass > 0f) x = lp.LowPass(x, (float)Math.Clamp(lowPass * Math.Pow(2, lowPassSweep * t), 20, 18000), resonance);
            if (highPass > 0f) x = hp.HighPass(x, (float)Math.Clamp(highPass * Math.Pow(2, highPassSweep * t), 10, 16000));
            float env;
            if (t < attack) env = t / MathF.Max(attack, 1e-5f);
            else if (t < attack + sustain) env = 1f + punch * (1f - (t - attack) / MathF.Max(sustain, 1e-5f));
            else env = MathF.Pow(MathF.Max(0f, 1f - (t - attack - sustain) / MathF.Max(decay, 1e-5f)), decayCurve);
            if (tremoloDepth > 0f) env *= 1f - tremoloDepth * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * tremoloRate * t));
            o[i] = x * env * gain;
        }
        // The last sample is silent: the sound ends where it began.
        o[^1] = 0f;
        return o;
    }
}
