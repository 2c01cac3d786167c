using Pebblequay.Engine.Audio.Synth;

namespace Pebblequay.Game.Audio;

/// <summary>
/// The ambient beds: sea, wind, birds, autumn leaves and a misty shore. Each is a loop built on a circle: its
/// noise is filtered round the loop, its swells repeat a whole number of times per loop, and its calls that ring
/// over the end carry on at the start, so it loops without a seam. The loops are of different lengths, so
/// beds played together never line up the same way twice in a row.
/// </summary>
public static class Beds
{
    internal static void Register()
    {
        SoundBank.Define(Cues.BedSea, SoundClass.Bed, Sea);
        SoundBank.Define(Cues.BedWind, SoundClass.Bed, Wind);
        SoundBank.Define(Cues.BedBirds, SoundClass.Bed, Birds);
        SoundBank.Define(Cues.BedLeaves, SoundClass.Bed, Leaves);
        SoundBank.Define(Cues.BedMistyShore, SoundClass.Bed, MistyShore);
    }

    private const float Tau = 2f * MathF.PI;

    private static Tape NoiseLoop(float seconds, int seed)
    {
        var c = new Tape(seconds, loop: true);
        var noise = new Noise(seed);
        for (int i = 0; i < c.length; i++) c.samples[i] = noise.Next();
        return c;
    }

    /// <summary>A swell repeating <paramref name="times"/> a loop: 0 in its troughs, 1 at its crests.</summary>
    private static float Swell(float t, float loop, int times, float phase = 0f)
        => MathF.Pow(0.5f - 0.5f * MathF.Cos(Tau * (t * times / loop + phase)), 1.5f);

    /// <summary>Waves rolling in on a shore: a deep rumble swelling three times a loop, a bright wash after each crest.</summary>
    public static float[] Sea()
    {
        const float L = 16f;
        var body = NoiseLoop(L, 61);
        var lp = new OnePole();
        var lp2 = new OnePole();
        body.Process(x => lp2.LowPass(lp.LowPass(x, 500f), 700f) * 6f);
        var wash = NoiseLoop(L, 62);
        var band = new Svf();
        wash.Process(x => band.BandPass(x, 3500f, 0.2f));
        for (int i = 0; i < body.length; i++)
        {
            float t = i / (float)SoundClip.SampleRate;
            body.samples[i] = body.samples[i] * (0.35f + 0.65f * Swell(t, L, 3))
                + wash.samples[i] * 0.6f * Swell(t, L, 3, -0.12f) * Swell(t, L, 3, -0.12f);
        }
        return body.samples;
    }

    /// <summary>Wind: noise through a band that wanders, rising and falling in gusts.</summary>
    public static float[] Wind()
    {
        const float L = 20f;
        var c = NoiseLoop(L, 71);
        var band = new Svf();
        int i = 0;
        int n = c.length;
        c.Process(x =>
        {
            float t = (i++ % n) / (float)SoundClip.SampleRate;
            float gust = 0.5f + 0.3f * MathF.Sin(Tau * 2f * t / L) + 0.2f * MathF.Sin(Tau * 5f * t / L + 1f);
            return band.BandPass(x, 350f + 500f * gust, 0.65f) * (0.3f + 0.7f * gust);
        });
        return c.samples;
    }

    /// <summary>Birds: soft air with little calls of two to four chirps scattered over the loop.</summary>
    public static float[] Birds()
    {
        const float L = 24f;
        var c = NoiseLoop(L, 81);
        var lp = new OnePole();
        c.Process(x => lp.LowPass(x, 800f) * 0.15f);
        var pick = new Noise(82);
        for (int call = 0; call < 14; call++)
        {
            float at = pick.Unit() * L;
            float pitch = 2400f + 2600f * pick.Unit();
            int chirps = 2 + (int)(pick.Unit() * 3f);
            float gain = 0.4f + 0.6f * pick.Unit();
            for (int k = 0; k < chirps; k++)
            {
                var chirp = new Sfx
                {
                    wave = Wave.Sine,
                    frequency = pitch * (1f + 0.1f * k),
                    slide = pick.Next() * 6f,
                    vibratoDepth = 1.5f,
                    vibratoRate = 30f + 20f * pick.Unit(),
                    attack = 0.01f,
                    sustain = 0.02f + 0.03f * pick.Unit(),
                    decay = 0.04f,
                };
                c.Add(chirp, at + k * (0.09f + 0.05f * pick.Unit()), gain);
            }
        }
        return c.samples;
    }

    /// <summary>Autumn leaves: a dry rustle that comes and goes, with leaves crackling as they skitter.</summary>
    public static float[] Leaves()
    {
        const float L = 18f;
        var c = NoiseLoop(L, 91);
        var hp = new Svf();
        int i = 0;
        int n = c.length;
        c.Process(x =>
        {
            float t = (i++ % n) / (float)SoundClip.SampleRate;
            return hp.HighPass(x, 2500f) * (0.05f + 0.25f * Swell(t, L, 4) * Swell(t, L, 3, 0.3f));
        });
        var pick = new Noise(92);
        for (int k = 0; k < 160; k++)
        {
            var crackle = new Sfx
            {
                wave = Wave.WhiteNoise,
                attack = 0.001f,
                sustain = 0.003f,
                decay = 0.01f + 0.02f * pick.Unit(),
                lowPass = 3000f + 4000f * pick.Unit(),
                resonance = 0.5f,
                highPass = 900f,
                seed = 1000 + k,
            };
            c.Add(crackle, pick.Unit() * L, 0.2f + 0.5f * pick.Unit());
        }
        return c.samples;
    }

    /// <summary>A misty shore: slow, far-off waves under the fog and a buoy's bell tolling across the water.</summary>
    public static float[] MistyShore()
    {
        const float L = 24f;
        var c = NoiseLoop(L, 101);
        var lp = new OnePole();
        var lp2 = new OnePole();
        c.Process(x => lp2.LowPass(lp.LowPass(x, 260f), 400f) * 8f);
        for (int i = 0; i < c.length; i++)
        {
            float t = i / (float)SoundClip.SampleRate;
            c.samples[i] *= 0.4f + 0.6f * Swell(t, L, 3);
        }
        c.Add(Instruments.Bell(523f, 0.25f), 3f).Add(Instruments.Bell(392f, 0.2f), 15f);
        c.Echo(0.45f, 0.45f, 0.5f);
        return c.samples;
    }
}
