namespace Pebblequay.Engine.Audio;

/// <summary>Measuring and finishing rendered sounds: loudness, peak, normalisation, and the check of a loop's seam.</summary>
public static class ClipTools
{
    /// <summary>The ceiling every sound is finished under: −1 dB of the full scale.</summary>
    public const float PeakCeilingDb = -1f;

    private const int Window = SoundClip.SampleRate / 20; // 50 ms

    public static float Db(double linear) => (float)(20.0 * Math.Log10(Math.Max(linear, 1e-12)));

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    public static float PeakDb(ReadOnlySpan<float> s) => Db(Peak(s));

    /// <summary>
    /// Loudness in dB of the full scale: the mean power of the 50 ms windows that are no more than 30 dB below the
    /// loudest one, so a short sound is not judged quieter for its silent tail, and a loop by all of itself.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return -240f;
        int count = Math.Max(1, (s.Length + Window - 1) / Window);
        Span<double> power = count <= 4096 ? stackalloc double[count] : new double[count];
        double loudest = 0;
        for (int w = 0; w < count; w++)
        {
            int a = w * Window, b = Math.Min(s.Length, a + Window);
            double sum = 0;
            for (int i = a; i < b; i++) sum += s[i] * (double)s[i];
            power[w] = sum / Math.Max(1, b - a);
            loudest = Math.Max(loudest, power[w]);
        }
        double gate = loudest * 1e-3, total = 0;
        int kept = 0;
        foreach (var p in power)
        {
            if (p < gate) continue;
            total += p;
            kept++;
        }
        return kept == 0 ? -240f : (float)(10.0 * Math.Log10(Math.Max(total / kept, 1e-24)));
    }

    /// <summary>
    /// The level of the loudest 100 ms of a sound, in dB of the full scale (windows a quarter apart). A bell is heard
    /// by its strike, not by its long tail: this is what stands out in a mix, where <see cref="Loudness"/> is what
    /// the sound weighs as a whole.
    /// </summary>
    public static float Momentary(ReadOnlySpan<float> s)
    {
        const int w = SoundClip.SampleRate / 10;
        if (s.Length == 0) return -240f;
        if (s.Length <= w) return Db(Rms(s));
        double loudest = 0;
        for (int at = 0; at + w <= s.Length; at += w / 4) loudest = Math.Max(loudest, Rms(s.Slice(at, w)));
        return Db(loudest);
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// Brings a sound to <paramref name="targetDb"/> loudness with its peak under −1 dB: gain, then a soft limiter
    /// on the few peaks that stick out, then gain again, a few times over. A loop is limited around its seam as
    /// around any other sample, so it stays seamless. With <paramref name="momentaryCeilingDb"/>, the loudest
    /// 100 ms are held under that level too (see <see cref="Ride"/>), so a sound with a sharp strike does not stand
    /// out of its class in a mix.
    /// </summary>
    public static void Normalise(float[] s, float targetDb, bool loop, float? momentaryCeilingDb = null)
    {
        float ceiling = MathF.Pow(10f, PeakCeilingDb / 20f) * 0.985f;
        for (int pass = 0; pass < 6; pass++)
        {
            float loud = Loudness(s);
            if (loud < -200f) return;
            float gain = MathF.Pow(10f, (targetDb - loud) / 20f);
            for (int i = 0; i < s.Length; i++) s[i] *= gain;
            bool strikes = momentaryCeilingDb is { } m && Momentary(s) > m + 0.25f;
            if (strikes) Ride(s, momentaryCeilingDb!.Value, loop);
            else if (Peak(s) <= ceiling) return;
            if (Peak(s) > ceiling) Limit(s, ceiling, loop);
        }
        // What the rider left over its ceiling goes by plain gain: the strike is what is heard.
        if (momentaryCeilingDb is { } top && Momentary(s) > top + 0.25f)
        {
            float g = MathF.Pow(10f, (top - Momentary(s)) / 20f);
            for (int i = 0; i < s.Length; i++) s[i] *= g;
        }
        // Whatever the limiter left over the ceiling goes by plain gain.
        float peak = Peak(s);
        if (peak > ceiling)
        {
            float g = ceiling / peak;
            for (int i = 0; i < s.Length; i++) s[i] *= g;
        }
    }

    /// <summary>
    /// A slow level rider: where the sound's 100 ms level rises over <paramref name="ceilingDb"/>, the gain falls to
    /// bring it there (beginning 20 ms ahead, coming back over 150 ms), so a strike is tamed without its shape
    /// being flattened the way a peak limiter would.
    /// </summary>
    public static void Ride(float[] s, float ceilingDb, bool loop)
    {
        int n = s.Length;
        if (n == 0) return;
        const int w = SoundClip.SampleRate / 10;
        float ceilingPower = MathF.Pow(10f, ceilingDb / 10f);
        // Power over a centred 100 ms window, from running sums (round the loop for a loop).
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + s[i] * (double)s[i];
        var need = new float[n];
        for (int i = 0; i < n; i++)
        {
            int a = i - w / 2, b = i + w / 2;
            // Past the ends of a one-shot is silence; a loop goes on round.
            double sum = loop ? Wrapped(prefix, a, b, n) : prefix[Math.Min(n, b)] - prefix[Math.Max(0, a)];
            double power = sum / w;
            need[i] = power > ceilingPower ? (float)Math.Sqrt(ceilingPower / power) : 1f;
        }
        ApplyGain(s, need, SoundClip.SampleRate / 50, 0.15f, loop);

        static double Wrapped(double[] prefix, int a, int b, int n)
        {
            double sum = 0;
            for (int lo = a; lo < b;)
            {
                int k = ((lo % n) + n) % n;
                int take = Math.Min(b - lo, n - k);
                sum += prefix[k + take] - prefix[k];
                lo += take;
            }
            return sum;
        }
    }

    /// <summary>A look-ahead peak limiter: the gain falls ahead of a peak over 2 ms and comes back over 60 ms.</summary>
    public static void Limit(float[] s, float ceiling, bool loop)
    {
        int n = s.Length;
        if (n == 0) return;
        var need = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Abs(s[i]);
            need[i] = a > ceiling ? ceiling / a : 1f;
        }
        ApplyGain(s, need, SoundClip.SampleRate / 500, 0.06f, loop);
    }

    /// <summary>
    /// Multiplies the sound by a gain that never exceeds <paramref name="need"/>: a backward pass spreads each dip
    /// <paramref name="ahead"/> samples ahead of where it is needed, a forward pass lets it recover over
    /// <paramref name="releaseSeconds"/>. A loop takes each pass twice round, so its ends agree.
    /// </summary>
    private static void ApplyGain(float[] s, float[] need, int ahead, float releaseSeconds, bool loop)
    {
        int n = s.Length;
        float release = 1f - MathF.Exp(-1f / (releaseSeconds * SoundClip.SampleRate));
        var gain = new float[n];
        int laps = loop ? 2 : 1;
        float g = 1f;
        for (int lap = 0; lap < laps; lap++)
            for (int i = n - 1; i >= 0; i--)
            {
                g = MathF.Min(need[i], g + (1f - g) / ahead);
                gain[i] = lap == 0 ? g : MathF.Min(gain[i], g);
            }
        g = 1f;
        for (int lap = 0; lap < laps; lap++)
            for (int i = 0; i < n; i++)
            {
                g = MathF.Min(gain[i], g + (1f - g) * release);
                gain[i] = g;
            }
        for (int i = 0; i < n; i++) s[i] *= gain[i];
    }

    /// <summary>
    /// How much a loop jumps where it wraps, against its own sample-to-sample motion: the step from the last sample
    /// to the first divided by the root mean square of all steps. A seamless loop scores like any other place in it.
    /// </summary>
    public static float SeamJump(ReadOnlySpan<float> s)
    {
        if (s.Length < 2) return 0f;
        double sum = 0;
        for (int i = 1; i < s.Length; i++)
        {
            double d = s[i] - s[i - 1];
            sum += d * d;
        }
        double rms = Math.Sqrt(sum / (s.Length - 1));
        return (float)(Math.Abs(s[0] - s[^1]) / Math.Max(rms, 1e-9));
    }

    /// <summary>
    /// How a loop's level changes across its seam compared with inside it, in dB: the change between the 50 ms
    /// before and after the seam, and the change it is measured against. Without <paramref name="barSeconds"/>
    /// that is the change found at 95 % of the 50 ms boundaries inside the loop (a bed hardly changes anywhere);
    /// with it, the largest change across the loop's other bar lines (music strikes its loudest notes there, and
    /// the seam is a bar line too).
    /// </summary>
    public static (float seam, float inside) SeamLevelChange(ReadOnlySpan<float> s, float barSeconds = 0f)
    {
        int count = s.Length / Window;
        if (count < 4) return (0f, 0f);
        float seam = MathF.Abs(Rms(s[^Window..]) - Rms(s[..Window]));
        if (barSeconds > 0f)
        {
            int bar = (int)MathF.Round(barSeconds * SoundClip.SampleRate);
            float largest = 0f;
            for (int at = bar; at + Window <= s.Length && at - Window >= 0; at += bar)
                largest = MathF.Max(largest, MathF.Abs(Rms(s.Slice(at, Window)) - Rms(s.Slice(at - Window, Window))));
            return (seam, largest);
        }
        var level = new float[count];
        for (int w = 0; w < count; w++) level[w] = Rms(s.Slice(w * Window, Window));
        var inside = new float[count - 1];
        for (int w = 1; w < count; w++) inside[w - 1] = MathF.Abs(level[w] - level[w - 1]);
        Array.Sort(inside);
        return (seam, inside[(int)(0.95f * (inside.Length - 1))]);

        static float Rms(ReadOnlySpan<float> x)
        {
            double sum = 0;
            foreach (var v in x) sum += v * (double)v;
            return Db(Math.Sqrt(sum / x.Length));
        }
    }
}
